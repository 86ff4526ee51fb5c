/*
 * Starts the built game as a child process on a temporary data directory and judges it by what it
 * leaves behind: the exit code, its log file and a screenshot. One test runs without a display and
 * checks the order of two log lines. The other needs a display and compares pixel detail in two
 * bands of a single picture. xUnit builds a new instance for each test, so neither sees the
 * other's directory.
 */
using SkiaSharp;

namespace Rondu.Desktop.Tests;

/// <summary>The real executable with --screen: start-up shows the title, then the asked-for screen comes up.</summary>
public sealed class ScreenOptionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("rondu-screen-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void Headless_start_up_opens_the_title_and_then_the_asked_for_screen()
    {
        var data = Path.Combine(_dir, "data");
        var run = DesktopProcess.Run(["--headless", "--frames", "240", "--screen", "MusicSelect", "--data-dir", data], NoDisplay);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        var log = File.ReadAllText(Path.Combine(data, "logs", "rondu.log"));
        var title = log.IndexOf("ViewManager: Title is up", StringComparison.Ordinal);
        var select = log.IndexOf("ViewManager: MusicSelect is up", StringComparison.Ordinal);
        Assert.True(title >= 0, log);
        // IndexOf gives -1 for a missing line, so with title at 0 or more this proves both that
        // MusicSelect came up and that it came up later.
        Assert.True(select > title, log);
    }

    // How much neighbouring pixels differ over a band of the picture (from and to in percent of its height).
    private static double Detail(string png, int from, int to)
    {
        using var image = SKBitmap.Decode(png);
        Assert.NotNull(image);
        double sum = 0;
        var count = 0;
        // Integer percentages with an exclusive end: for a height of 720, 28 to 45 covers rows 201
        // to 323. Columns stop one short of the width because each pixel is compared with its
        // right neighbour.
        for (var y = image.Height * from / 100; y < image.Height * to / 100; y++)
            for (var x = 0; x < image.Width - 1; x++)
            {
                var a = image.GetPixel(x, y);
                var b = image.GetPixel(x + 1, y);
                sum += Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);
                count++;
            }
        // The mean lets bands of different height be compared. A flat band gives 0, and the
        // largest possible value is 765, three channels of 255.
        return sum / count;
    }

    [DisplayFact]
    public void Music_select_blurs_the_world_behind_the_sharp_interface()
    {
        var display = DisplayServer.Get();
        Assert.True(display is not null, "a display was expected (DISPLAY or Xvfb) but none could be had");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display!.Display, ["WAYLAND_DISPLAY"] = null };
        var select = Path.Combine(_dir, "select.png");

        var b = DesktopProcess.Run(["--frames", "240", "--screen", "MusicSelect", "--screenshot", select, "--data-dir", Path.Combine(_dir, "b")], env);
        Assert.True(b.ExitCode == 0, b.Error);
        var log = File.ReadAllText(Path.Combine(_dir, "b", "logs", "rondu.log"));
        Assert.Contains("ViewManager: MusicSelect is up", log);

        // The band under the jackets and above the title shows only the background; the jackets are interface.
        var sharp = Detail(select, 28, 45);
        var blurred = Detail(select, 55, 62);
        // The limit is relative to the same picture: with 10 on the jackets, the background has to
        // stay under 3.
        Assert.True(blurred < sharp * 0.3, $"background detail {blurred:F2} against {sharp:F2} on the jackets");
        // A plain black or single-coloured backdrop would pass the check above with 0, so a little
        // detail is demanded too.
        Assert.True(blurred > 0.05, "the blurred backdrop still shows something");
    }
}
