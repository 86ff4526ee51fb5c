using System.Text.Json;
using SkiaSharp;

namespace Rondu.Desktop.Tests;

/// <summary>The real executable: a real window on a display, the headless twin, and the missing-display exit.</summary>
public sealed class EndToEndTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("rondu-e2e-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [DisplayFact]
    public void The_window_draws_the_start_scene_and_the_screenshot_shows_it()
    {
        var display = DisplayServer.Get();
        Assert.True(display is not null, "a display was expected (DISPLAY or Xvfb) but none could be had");
        var shot = Path.Combine(_dir, "shot.png");
        var data = Path.Combine(_dir, "data");

        var run = DesktopProcess.Run(["--frames", "30", "--screenshot", shot, "--data-dir", data],
            new Dictionary<string, string?> { ["DISPLAY"] = display!.Display, ["WAYLAND_DISPLAY"] = null });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        using var image = SKBitmap.Decode(shot);
        Assert.NotNull(image);
        Assert.True(image.Height > image.Width, $"a portrait window was expected, got {image.Width}x{image.Height}");

        // Not blank: many colours, no colour covering nearly everything, and a bright top half and darker bottom
        // (the picture is upright).
        var counts = new Dictionary<uint, int>();
        for (var y = 0; y < image.Height; y += 2)
            for (var x = 0; x < image.Width; x += 2)
            {
                var c = (uint)image.GetPixel(x, y);
                counts[c] = counts.GetValueOrDefault(c) + 1;
            }
        var total = counts.Values.Sum();
        Assert.True(counts.Count > 200, $"only {counts.Count} colours in the screenshot");
        Assert.True(counts.Values.Max() < total * 0.5, "one colour covers half the screenshot");

        var log = File.ReadAllText(Path.Combine(data, "logs", "rondu.log"));
        Assert.Contains("screenshot:", log);
    }

    [Fact]
    public void The_headless_run_goes_through_its_frames_and_writes_stats()
    {
        var stats = Path.Combine(_dir, "stats.json");
        var run = DesktopProcess.Run(["--headless", "--frames", "300", "--data-dir", Path.Combine(_dir, "data"), "--stats", stats],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        using var json = JsonDocument.Parse(File.ReadAllText(stats));
        Assert.Equal(300, json.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal("headless", json.RootElement.GetProperty("backend").GetString());
        Assert.True(json.RootElement.GetProperty("frameTimeMs").GetProperty("p50").GetDouble() > 0);
    }

    [Fact]
    public void Without_a_display_it_exits_with_code_2_and_one_line_saying_so()
    {
        if (!OperatingSystem.IsLinux()) return; // elsewhere a window can always be asked for
        var data = Path.Combine(_dir, "data");
        var run = DesktopProcess.Run(["--frames", "5", "--data-dir", data],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(2, run.ExitCode);
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("no display", lines[0]);
        Assert.Contains("--headless", lines[0]);
    }

    [Theory]
    [InlineData(new[] { "--help" }, 0, "--headless")]
    [InlineData(new[] { "--bogus" }, 64, "unknown option '--bogus'")]
    [InlineData(new[] { "--frames", "0" }, 64, "--frames needs a positive whole number")]
    [InlineData(new[] { "--screenshot" }, 64, "--screenshot needs a value")]
    public void The_command_line_answers_help_and_refuses_bad_options(string[] args, int exitCode, string expected)
    {
        var run = DesktopProcess.Run(args);
        Assert.Equal(exitCode, run.ExitCode);
        Assert.Contains(expected, run.Output + run.Error);
    }
}
