namespace Rondu.Desktop.Commands;

/// <summary>
/// Every option the executable understands, in the order --help lists them. A new command lives in its own
/// file in this folder and is added here with one line.
/// </summary>
public static class CommandRegistry
{
    public static readonly IReadOnlyList<HostOption> Options =
    [
        CoreOptions.Help,
        CoreOptions.Headless,
        CoreOptions.Frames,
        CoreOptions.Screenshot,
        CoreOptions.DataDir,
        CoreOptions.Stats,
        CoreOptions.Font,
        ServerOption.Option,
        .. EventClockOptions.All,
        LogEndpointOption.Option,
        ToastOption.Option,
        DemoCommand.Option,
        PlayRulesCommands.ValidateChart,
        PlayRulesCommands.Autoplay,
        PlayRulesCommands.Chart,
        PlayRulesCommands.Song,
        PlayRulesCommands.Difficulty,
        .. PlayRulesCommands.AutoplaySettings,
        ScreenCommand.Option,
        .. AudioCommands.All,
        PlayScreenCommand.Option,
        PlayScreenCommand.ExitAtResult,
        PlayScreenCommand.CaptureAt,
        MusicSelectTourCommand.Option,
        ExitAtCommand.Option,
        ResultDemoCommand.Option,
        CaptureEveryCommand.Option,
    ];
}
