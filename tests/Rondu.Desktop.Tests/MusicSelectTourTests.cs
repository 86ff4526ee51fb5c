using Rondu.TestSupport;

namespace Rondu.Desktop.Tests;

/// <summary>
/// Music select in the real window on a display, with the sound device and the embedded HTTPS server: the
/// tour walks through its states and saves each, the ranking popups carrying the server's answers.
/// </summary>
public sealed class MusicSelectTourTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("rondu-select-tour-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static readonly string[] Shots =
    [
        "01_hidden_chart", "02_maniac", "03_carousel_sliding", "04_carousel_song2", "05_difficulty_hard",
        "06_difficulty_extreme", "07_difficulty_normal", "08_options_a", "08b_how_to_play", "09_options_b", "10_drum_page1",
        "11_drum_page2", "12_drum_page3", "13_post_panel", "14_ranking", "15_ranking_final", "16_back_prompt",
    ];

    [SoundServerFact]
    public void Every_state_of_music_select_is_drawn_and_the_rankings_come_from_the_server()
    {
        var display = DisplayServer.GetPrivate() ?? DisplayServer.Get();
        Assert.True(display is not null, "a display was expected (DISPLAY or Xvfb) but none could be had");
        var shots = Path.Combine(_dir, "shots");
        var run = DesktopProcess.Run(["--music-select-tour", shots, "--data-dir", Path.Combine(_dir, "data")],
            new Dictionary<string, string?> { ["DISPLAY"] = display!.Display, ["WAYLAND_DISPLAY"] = null }, timeoutSeconds: 300);
        var log = run.Output + run.Error;
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{log}");
        Assert.Contains("ViewManager: MusicSelect is up", log);
        Assert.DoesNotContain("tour: no all-charts ranking came back", log);
        Assert.DoesNotContain("[Error]", log);
        Assert.Contains("audio on the raylib output", log);
        // The settled song's preview played on the device, and a moved slider changed the music's level at once.
        Assert.Matches(@"tour: preview bgm_music02_select at [1-9]\d* ms", log);
        Assert.Contains("tour: music volume 0.30", log);
        foreach (var name in Shots)
        {
            var path = Path.Combine(shots, name + ".png");
            Assert.True(File.Exists(path), $"{name} was not saved\n{log}");
            Assert.True(new FileInfo(path).Length > 20_000, $"{name} looks empty");
        }
    }
}
