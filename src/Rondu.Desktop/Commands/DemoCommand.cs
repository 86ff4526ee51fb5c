/*
 * Swaps the run's start step for the demonstration scene's builder, along with the name logged for
 * it.
 */
using Rondu.Desktop.Demo;

namespace Rondu.Desktop.Commands;

public static class DemoCommand
{
    public static readonly HostOption Option = new("--demo", null,
        "Show the engine demonstration scene instead of the game.",
        (run, _) =>
        {
            run.Start = DemoScene.Build;
            run.StartName = "demo";
        });
}
