using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Rondu.TestSupport;

namespace Rondu.Desktop.Tests;

/// <summary>
/// <c>--play</c> as a player runs it: the real window on a display, the song on the sound server, the autoplay bot
/// striking against the song clock, through the result screen, which the bot taps through to music select. The song clock and the bot's strikes are timed
/// against the device, so a starved frame loop shows as lost goods: it runs with the real-time tests.
/// </summary>
[Collection(RealTimeAudioCollection.Name)]
public sealed partial class PlayScreenEndToEndTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("rondu-play-e2e-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [GeneratedRegex(@"chart end at song time (-?\d+) ms \(music playback (-?\d+) ms\)")]
    private static partial Regex ChartEnd();

    [GeneratedRegex(@"Result: song 2 Normal score (\d+) good (\d+) ok (\d+) bad (\d+) miss (\d+) max combo (\d+) full combo (\w+)")]
    private static partial Regex ResultLine();

    [SoundServerFact]
    public void Autoplay_plays_song_two_on_the_audio_device_to_a_full_combo_of_goods()
    {
        var display = DisplayServer.GetPrivate() ?? DisplayServer.Get();
        Assert.True(display is not null, "a display was expected (DISPLAY or Xvfb) but none could be had");
        var stats = Path.Combine(_dir, "stats.json");

        // From a fresh data directory: the title, the play, the result tapped through by the bot, then music select.
        var run = DesktopProcess.Run(["--play", "2", "--difficulty", "Normal", "--autoplay", "--exit-at", "MusicSelect",
                "--stats", stats, "--data-dir", Path.Combine(_dir, "data")],
            new Dictionary<string, string?> { ["DISPLAY"] = display!.Display, ["WAYLAND_DISPLAY"] = null }, timeoutSeconds: 600);
        var log = run.Output + run.Error;
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{log}");
        Assert.Contains("audio on the raylib output", log);

        // The song clock followed the music's playback on the device right to the chart's end row (118.8 s).
        var end = ChartEnd().Match(log);
        Assert.True(end.Success, log);
        long songTime = long.Parse(end.Groups[1].Value, CultureInfo.InvariantCulture);
        long playback = long.Parse(end.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.InRange(playback, 118_800, 120_300);
        Assert.InRange(songTime - playback, -50, 50);

        var result = ResultLine().Match(log);
        Assert.True(result.Success, log);
        int Group(int i) => int.Parse(result.Groups[i].Value, CultureInfo.InvariantCulture);
        Assert.Equal((0, 0, 0, "yes"), (Group(3), Group(4), Group(5), result.Groups[7].Value));
        Assert.True(Group(2) > 200, $"only {Group(2)} notes were judged");
        Assert.Equal(Group(2), Group(6));

        // The result reached the server and then the saved records: the song's best is the play's score.
        Assert.Contains("ViewManager: Result is up", log);
        Assert.Contains("exit-at: MusicSelect is up", log);
        Assert.DoesNotContain("result refused", log);
        var saved = new DataManager(Rondu.Platform.Storage.FilePreferencesStore.Open(Path.Combine(_dir, "data")));
        saved.InitManager();
        var record = saved._musicPlayDataList[1];
        Assert.Equal((Group(1), 2, 1), (record._normalScore, record._normalClear, record._normalClearCount));
        Assert.False(saved._userData.HasPendingResult);
        Assert.Equal(2, saved._userData._tutorial);
        saved.Shutdown();

        using var json = JsonDocument.Parse(File.ReadAllText(stats));
        var song = json.RootElement.GetProperty("song");
        // From one second into the song to its end nothing is allocated, in any frame.
        Assert.True(song.GetProperty("frames").GetInt32() > 1000, song.ToString());
        var allocated = song.GetProperty("allocatedBytesPerFrame");
        Assert.True(allocated.GetProperty("total").GetInt64() == 0, song.ToString());
    }
    [GeneratedRegex(@"Result: song (\d+) (\w+) score (\d+) good (\d+) ok (\d+) bad (\d+) miss (\d+) max combo (\d+)")]
    private static partial Regex AnyResultLine();

    // The densest chart (the longest drumrolls and the most notes on the lane at once) and a battle song, each
    // measured from its first second with no play before it: what a song does once must not allocate either.
    [SoundServerFact]
    public void The_densest_chart_allocates_nothing_per_frame_from_its_first_second() => PlayAllocatesNothing(15, "Extreme");

    [SoundServerFact]
    public void A_battle_song_allocates_nothing_per_frame_from_its_first_second() => PlayAllocatesNothing(1, "Normal");

    private void PlayAllocatesNothing(int song, string difficulty)
    {
        var display = DisplayServer.GetPrivate() ?? DisplayServer.Get();
        Assert.True(display is not null, "a display was expected (DISPLAY or Xvfb) but none could be had");
        var stats = Path.Combine(_dir, $"stats-{song}.json");
        var run = DesktopProcess.Run(["--play", song.ToString(CultureInfo.InvariantCulture), "--difficulty", difficulty, "--autoplay",
                "--exit-at-result", "--stats", stats, "--data-dir", Path.Combine(_dir, $"data-{song}")],
            new Dictionary<string, string?> { ["DISPLAY"] = display!.Display, ["WAYLAND_DISPLAY"] = null }, timeoutSeconds: 600);
        var log = run.Output + run.Error;
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{log}");
        var result = AnyResultLine().Match(log);
        Assert.True(result.Success, log);
        Assert.Equal((song.ToString(CultureInfo.InvariantCulture), difficulty), (result.Groups[1].Value, result.Groups[2].Value));
        Assert.True(int.Parse(result.Groups[4].Value, CultureInfo.InvariantCulture) > 200, result.Value);

        using var json = JsonDocument.Parse(File.ReadAllText(stats));
        var frames = json.RootElement.GetProperty("song");
        Assert.True(frames.GetProperty("frames").GetInt32() > 1000, frames.ToString());
        Assert.True(frames.GetProperty("allocatedBytesPerFrame").GetProperty("total").GetInt64() == 0, frames.ToString());
        // the whole stage, the lane and the bubbles come from shared pages: a handful of draw calls a frame
        var calls = json.RootElement.GetProperty("probes").EnumerateArray()
            .Single(p => p.GetProperty("name").GetString() == Host.FrameProbes.SongFrameDrawCalls);
        Assert.True(calls.GetProperty("max").GetInt64() <= 12, calls.ToString());
    }
}
