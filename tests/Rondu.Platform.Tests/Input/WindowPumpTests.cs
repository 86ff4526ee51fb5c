using System.Diagnostics;
using Rondu.Platform.Input;
using Rondu.Platform.Loop;
using Rondu.Platform.Raylib;
using Rondu.Platform.UI;

namespace Rondu.Platform.Tests.Input;

/// <summary>
/// The real window on a display, driven by xdotool as a user would: the frame loop's wait pumps the window's
/// events, so edges that fall inside one frame are all seen, each stamped when it was read.
/// </summary>
public class WindowPumpTests
{
    private const string Title = "Rondu pump test";
    // Frames of a quarter second: the press and the release both fall inside one frame's wait.
    private const double FrameSeconds = 0.25;

    // One window for the process: a window opened after another was closed in the same process can crash the driver.
    private static RaylibWindow? _window;

    private static RaylibWindow Window()
    {
        Assert.True(RaylibWindow.HasDisplay(out var reason), reason);
        _window ??= RaylibWindow.Open(Title, (w, h) => ScreenLayout.Compute(w, h).Screen, 640, 1136);
        Assert.NotNull(_window);
        return _window!;
    }

    private static void XDoTool(string args)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardError = true })!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {args}: {p.StandardError.ReadToEnd()}");
    }

    /// <summary>Runs frames (poll, then the paced wait that pumps) while <paramref name="act"/> runs beside them; returns the polled states' facts.</summary>
    private static List<(int Began, int Ended, int KeyF, long KeyTime, long TouchTime)> Frames(RaylibWindow window, int count, Action act)
    {
        var clock = Stopwatch.StartNew();
        var seen = new List<(int, int, int, long, long)>();
        var actor = new Thread(() => act());
        double next = 0;
        for (int f = 0; f < count; f++)
        {
            window.Input.Poll();
            var s = window.Input.State;
            int began = 0, ended = 0;
            long touchTime = 0;
            foreach (var t in s.Touches)
            {
                if (t.Phase == TouchPhase.Began) { began++; touchTime = t.Timestamp; }
                if (t.Phase == TouchPhase.Ended) ended++;
            }
            int keyF = 0;
            long keyTime = 0;
            for (int i = 0; i < s.PressedKeys.Length; i++)
                if (s.PressedKeys[i] == Key.F) { keyF++; keyTime = s.PressedKeyTimes[i]; }
            seen.Add((began, ended, keyF, keyTime, touchTime));
            if (f == 1) actor.Start();
            next += FrameSeconds;
            FrameWait.Until(clock, next, window.Input);
        }
        actor.Join();
        return seen;
    }

    [Fact]
    public void A_click_and_a_key_tap_inside_one_frame_are_each_seen_once_and_stamped_inside_that_frame()
    {
        var window = Window();
        XDoTool($"search --sync --name \"{Title}\" mousemove --window %1 320 300");
        long sentFrom = 0, sentTo = 0;
        var frames = Frames(window, 8, () =>
        {
            Thread.Sleep(40);
            sentFrom = Stopwatch.GetTimestamp();
            XDoTool($"search --name \"{Title}\" mousemove --window %1 320 900 mousedown 1 sleep 0.06 mouseup 1 key f");
            sentTo = Stopwatch.GetTimestamp();
        });

        Assert.Equal(1, frames.Sum(f => f.Began));
        Assert.Equal(1, frames.Sum(f => f.Ended));
        Assert.Equal(1, frames.Sum(f => f.KeyF));
        var touch = frames.Single(f => f.Began == 1);
        var key = frames.Single(f => f.KeyF == 1);
        // stamped when read between the frames, not at the poll of the frame that sees them
        Assert.InRange(touch.TouchTime, sentFrom, sentTo);
        Assert.InRange(key.KeyTime, touch.TouchTime, sentTo);
        Assert.True(window.Input.PumpCount > 100, $"only {window.Input.PumpCount} pumps");
    }
}
