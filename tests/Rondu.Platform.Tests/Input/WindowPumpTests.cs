using System.Diagnostics;
using Rondu.Platform.Input;
using Rondu.Platform.Loop;
using Rondu.Platform.Raylib;
using Rondu.Platform.UI;
using Rondu.TestSupport;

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
        PrivateDisplay.Use();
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

    /// <summary>
    /// A key or the left button pressed through XTest while the frame thread is busy for 100 ms (no pump, as in a
    /// slow frame): the press thread's stamp is the moment it was sent, not the end of the frame. Without the thread
    /// (<c>pressThread: false</c>, the way other systems run) the stamp is the read after the frame: the row that
    /// shows the fault the thread mends.
    /// </summary>
    [Theory]
    [InlineData("key", true)]
    [InlineData("button", true)]
    [InlineData("key", false)]
    public void A_press_during_a_busy_frame_keeps_the_time_it_was_sent(string device, bool pressThread)
    {
        var window = Window();
        XDoTool($"search --sync --name \"{Title}\" mousemove --window %1 320 300");
        var source = pressThread ? window.Input : new RaylibInputSource(() => window.ScreenArea, pressThread: false);
        if (pressThread) Assert.True(source.HasPressThread, "no press thread on this display");
        using var xtest = new XTestInput();
        const ulong KeysymF = 0x66;

        // settle: whatever earlier tests left is read and forgotten
        for (int i = 0; i < 20; i++) { source.Pump(); Thread.Sleep(2); }
        source.Poll();

        long sent = 0;
        var sender = new Thread(() =>
        {
            Thread.Sleep(20);
            Volatile.Write(ref sent, Stopwatch.GetTimestamp());
            if (device == "key")
            {
                // the press queue keeps a tap that is over before anything reads it
                xtest.Key(KeysymF, true);
                xtest.Key(KeysymF, false);
            }
            else
            {
                // the button is sampled: it is released after the frame, as a click held over a frame
                xtest.Button(1, true);
            }
            xtest.Sync();
        });
        sender.Start();
        Thread.Sleep(100); // the frame's own work: nothing reads the window meanwhile
        sender.Join();
        long frameEnd = Stopwatch.GetTimestamp();

        long stamp = 0;
        var deadline = Stopwatch.GetTimestamp() + 2 * Stopwatch.Frequency;
        while (stamp == 0 && Stopwatch.GetTimestamp() < deadline)
        {
            source.Pump();
            source.Poll();
            var s = source.State;
            if (device == "key")
            {
                for (int i = 0; i < s.PressedKeys.Length; i++)
                    if (s.PressedKeys[i] == Key.F) stamp = s.PressedKeyTimes[i];
            }
            else
            {
                foreach (var t in s.Touches)
                    if (t.FingerId == 0 && t.Phase == TouchPhase.Began) stamp = t.Timestamp;
            }
            Thread.Sleep(1);
        }
        if (device == "button")
        {
            xtest.Button(1, false);
            xtest.Sync();
            for (int i = 0; i < 5; i++) { source.Pump(); source.Poll(); Thread.Sleep(2); }
        }
        Assert.NotEqual(0, stamp);
        double ms = 1000.0 / Stopwatch.Frequency;
        double afterSend = (stamp - sent) * ms, beforeEnd = (frameEnd - stamp) * ms;
        if (pressThread)
        {
            // far nearer the moment it was sent than the frame's end (~80 ms later); no tight bound on a busy machine
            Assert.True(afterSend >= 0 && afterSend < beforeEnd, $"stamped {afterSend:0.0} ms after it was sent, {beforeEnd:0.0} ms before the frame ended");
        }
        else
        {
            Assert.True(stamp >= frameEnd, $"stamped {beforeEnd:0.0} ms before the frame ended, without a press thread");
        }
    }
}
