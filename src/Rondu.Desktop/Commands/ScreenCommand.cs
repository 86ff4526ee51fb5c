namespace Rondu.Desktop.Commands;

/// <summary>--screen NAME: once start-up has shown the title, change to that screen (development and tests).</summary>
public static class ScreenCommand
{
    public static readonly HostOption Option = new("--screen", "NAME",
        "After start-up change to this screen: Title, TimingSetting, MusicSelect, MusicPlay, Result or EndGame.",
        (_, v) => GameStartup.FirstScreenOverride = Parse(v));

    public static ViewId Parse(string? value)
    {
        if (Enum.TryParse<ViewId>(value, ignoreCase: false, out var id) && id != ViewId.None && Enum.IsDefined(id)
            && !int.TryParse(value, out _))
            return id;
        throw new UsageException($"--screen needs one of {string.Join(", ", Enum.GetNames<ViewId>().Where(n => n != nameof(ViewId.None)))}, not '{value}'");
    }
}
