using Rondu.Desktop.Commands;

namespace Rondu.Desktop.Demo;

/// <summary>A small scene that shows the engine's pieces working together.</summary>
public static class DemoScene
{
    public static void Build(HostContext context)
    {
        var root = context.Engine.CreateRootObject("DemoRoot");
        _ = root;
    }
}
