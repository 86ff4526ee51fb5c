using System.Globalization;
using System.Text.RegularExpressions;
using Rondu.Platform.Storage;
using Rondu.TestSupport;

namespace Rondu.Desktop.Tests;

/// <summary>
/// The calibration screen as a player meets it: the real window, the calibration track on the sound server, the
/// bot pressing start, striking every calibration note late and pressing decide; the proposal is saved.
/// </summary>
[Collection(RealTimeAudioCollection.Name)]
public sealed partial class CalibrationEndToEndTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("rondu-calib-e2e-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [GeneratedRegex(@"TimingSettingView: run ended; proposal (-?\d+) ms")]
    private static partial Regex Proposal();

    [SoundServerFact]
    public void The_bot_hits_every_note_late_and_its_lateness_is_proposed_and_saved()
    {
        var display = DisplayServer.GetPrivate() ?? DisplayServer.Get();
        Assert.True(display is not null, "a display was expected (DISPLAY or Xvfb) but none could be had");
        var data = Path.Combine(_dir, "data");
        const int late = 40;

        var run = DesktopProcess.Run(["--screen", "TimingSetting", "--autoplay", "--bot", $"late:{late}", "--frames", "2400",
                "--data-dir", data],
            new Dictionary<string, string?> { ["DISPLAY"] = display!.Display, ["WAYLAND_DISPLAY"] = null }, timeoutSeconds: 300);
        var log = run.Output + run.Error;
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{log}");
        Assert.Contains("audio on the raylib output", log);

        var proposal = Proposal().Match(log);
        Assert.True(proposal.Success, log);
        long proposed = long.Parse(proposal.Groups[1].Value, CultureInfo.InvariantCulture);
        // Each strike carries the song time it was made at, so the proposal is the bot's lateness to the millisecond.
        Assert.Equal(late, proposed);
        Assert.Contains("ViewManager: MusicSelect is up", log);

        using var store = FilePreferencesStore.Open(data);
        Assert.True(store.TryGetInt("OptionData._notePosition", out var saved), "the offset was not saved");
        Assert.Equal(proposed, saved);
    }
}
