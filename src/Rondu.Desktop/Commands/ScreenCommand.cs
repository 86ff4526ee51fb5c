namespace Rondu.Desktop.Commands;

/// <summary>--screen NAME: once start-up has shown the title, change to that screen (development and tests).</summary>
public static class ScreenCommand
{
    public static readonly HostOption Option = new("--screen", "NAME",
        "After start-up change to this screen: Title, TimingSetting, MusicSelect, MusicPlay, Result or EndGame.",
        (run, v) =>
        {
            var id = Parse(v);
            GameStartup.FirstScreenOverride = id;
            // The calibration screen with --autoplay: the bot runs it, striking late by --bot late:MS (default 0).
            if (id == ViewId.TimingSetting)
                run.Setup.Add(context =>
                {
                    if (context.Run.Values.ContainsKey(PlayRulesCommands.AutoplayKey))
                        TimingSettingView.Autoplay = CalibrationBotLateness(context.Run.Values.GetValueOrDefault("--bot"));
                });
        });

    /// <summary>The bot's lateness from --bot: perfect (or none) is 0, late:MS is MS.</summary>
    public static int CalibrationBotLateness(string? bot)
    {
        if (string.IsNullOrEmpty(bot) || bot == "perfect") return 0;
        if (bot.StartsWith("late:", StringComparison.Ordinal) &&
            int.TryParse(bot.AsSpan(5), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var ms)
            && ms is > -400 and < 400)
            return ms;
        throw new UsageException($"--bot on the calibration screen needs perfect or late:MS (-399 to 399), not '{bot}'");
    }

    public static ViewId Parse(string? value)
    {
        if (Enum.TryParse<ViewId>(value, ignoreCase: false, out var id) && id != ViewId.None && Enum.IsDefined(id)
            && !int.TryParse(value, out _))
            return id;
        throw new UsageException($"--screen needs one of {string.Join(", ", Enum.GetNames<ViewId>().Where(n => n != nameof(ViewId.None)))}, not '{value}'");
    }
}
