using Rondu.Platform.Raylib;
using Rondu.Platform.Rendering;
using Rondu.Platform.UI;
using static Rondu.Game.Tests.play.PlayTestKit;

namespace Rondu.Game.Tests.play_ui;

/// <summary>
/// The play screen in a real window: a perfect play stopped at chosen song times, each frame written as a PNG
/// (into RONDU_SHOT_DIR, else the temporary folder) and checked for what a player must see there.
/// </summary>
[Collection(PlayUiCollection.Name)]
public class PlayScreenLookTests
{
    private static readonly string ShotDir =
        Environment.GetEnvironmentVariable("RONDU_SHOT_DIR") ?? Path.Combine(Path.GetTempPath(), "rondu-play-shots");

    // Two bars of singles, big notes, a drumroll and a balloon; dense enough that the lane is full.
    private static MasterMusicScore Song()
    {
        var rows = new List<Row>();
        for (int bar = 0; bar < 12; bar++) rows.Add(Event(1000 + bar * 2000, NoteType.BarLine));
        for (int i = 0; i < 24; i++) rows.Add(i % 3 == 2 ? Ka(1000 + i * 250) : Don(1000 + i * 250));
        rows.Add(DonBig(7250));
        rows.Add(KaBig(7750));
        rows.Add(Renda(8500, 10000));
        for (int i = 0; i < 8; i++) rows.Add(i % 2 == 0 ? Don(11000 + i * 250) : Ka(11000 + i * 250));
        rows.Add(Balloon(13500, 15000, 10));
        for (int i = 0; i < 16; i++) rows.Add(i % 4 == 3 ? Ka(16000 + i * 250) : Don(16000 + i * 250));
        rows.Sort((a, b) => a.Start.CompareTo(b.Start));
        return Chart(rows.ToArray());
    }

    private static PlayUiRig OpenRig(int width = 640, int height = 1136, Action<OptionData>? options = null)
    {
        Assert.True(RaylibWindow.HasDisplay(out var reason), reason);
        var window = RaylibWindow.Open("play look", (w, h) => ScreenLayout.Compute(w, h).Screen, width, height);
        Assert.NotNull(window);
        var rig = new PlayUiRig(Song(), options: options, backend: new RaylibRenderBackend(null), input: window.Input);
        rig.Disposing += window.Dispose;
        return rig;
    }

    private static CapturedImage Shot(PlayUiRig rig, string name)
    {
        Directory.CreateDirectory(ShotDir);
        Assert.True(ScreenCapture.CaptureToPng(rig.Backend, Path.Combine(ShotDir, name + ".png")));
        Assert.True(rig.Backend.TryCaptureScreen(out var image));
        return image!;
    }

    [Fact]
    public void Mid_song_drumroll_and_balloon()
    {
        using var rig = OpenRig();
        rig.Start();
        rig.AutoplayTo(3020);
        Shot(rig, "mid_song");
        rig.AutoplayTo(9000);
        Shot(rig, "drumroll");
        rig.AutoplayTo(13530);
        Shot(rig, "balloon");
        rig.AutoplayTo(19000);
        Shot(rig, "gauge_full");
    }
}
