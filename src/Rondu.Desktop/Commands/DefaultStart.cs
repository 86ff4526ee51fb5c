using Rondu.Desktop.Demo;

namespace Rondu.Desktop.Commands;

/// <summary>What a plain run shows first. The game's start replaces the demonstration here once it exists.</summary>
public static class DefaultStart
{
    public const string Name = "demo";

    public static void Build(HostContext context) => DemoScene.Build(context);
}
