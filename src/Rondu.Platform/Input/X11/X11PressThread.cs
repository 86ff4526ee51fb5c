using System.Diagnostics;
using Rondu.Platform.Diagnostics;
using static Rondu.Platform.Input.X11.X11Native;

namespace Rondu.Platform.Input.X11;

/// <summary>
/// A thread of our own that reads every key and button press on the X display the moment the server sends it,
/// and stamps it then, however long the frame thread is busy. It has its own connection and listens to the
/// input extension's raw presses on the root window: that takes nothing from any window (the game's window still
/// gets its events from the window library); it blocks in <c>poll</c> on the connection between presses. The
/// stamps go to the frame thread through a <see cref="RawPressQueue"/>; nothing is allocated per press.
/// </summary>
internal sealed unsafe class X11PressThread : IDisposable
{
    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly int _wakeRead;
    private readonly int _wakeWrite;
    private readonly Key[] _keys = new Key[256];
    private readonly Thread _thread;
    private volatile bool _stopping;
    private long _wakes;
    private long _presses;
    private long _cpuNanoseconds;
    private readonly int[] _delayBuckets = new int[DelayBuckets + 1];

    /// <summary>Buckets of <see cref="CopyServerDelays"/>: 0.1 ms each up to 50 ms, then one for the rest.</summary>
    public const int DelayBuckets = 500;

    private X11PressThread(IntPtr display, int opcode, int wakeRead, int wakeWrite)
    {
        _display = display;
        _opcode = opcode;
        _wakeRead = wakeRead;
        _wakeWrite = wakeWrite;
        ReadKeyMap();
        _thread = new Thread(Run) { IsBackground = true, Name = "press reader" };
    }

    public RawPressQueue Queue { get; } = new();

    /// <summary>Times the thread woke, presses it read, and the processor time it used (all since it started).</summary>
    public long Wakes => Volatile.Read(ref _wakes);
    public long Presses => Volatile.Read(ref _presses);
    public long CpuNanoseconds => Volatile.Read(ref _cpuNanoseconds);

    /// <summary>
    /// How long after the server made each press the thread stamped it, in 0.1 ms buckets (the server's time is whole
    /// milliseconds of the same monotonic clock, so each is up to 1 ms high). A read-out for measurements.
    /// </summary>
    public int[] CopyServerDelays()
    {
        var copy = new int[_delayBuckets.Length];
        for (int i = 0; i < copy.Length; i++) copy[i] = Volatile.Read(ref _delayBuckets[i]);
        return copy;
    }

    /// <summary>Starts the thread; null with the reason when this system cannot have it.</summary>
    public static X11PressThread? TryStart(out string reason)
    {
        if (!OperatingSystem.IsLinux())
        {
            reason = "not an X11 system";
            return null;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            reason = "no X display";
            return null;
        }
        IntPtr display = IntPtr.Zero;
        try
        {
            display = XOpenDisplay(null);
            if (display == IntPtr.Zero)
            {
                reason = "the X display could not be opened";
                return null;
            }
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0)
            {
                reason = "the X server has no input extension";
                _ = XCloseDisplay(display);
                return null;
            }
            // From 2.1 on, raw presses come during grabs too and for the master devices.
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2)
            {
                reason = $"the X server's input extension is {major}.{minor}, raw presses need 2.0";
                _ = XCloseDisplay(display);
                return null;
            }
            byte* mask = stackalloc byte[4];
            mask[XIRawKeyPress >> 3] |= 1 << (XIRawKeyPress & 7);
            mask[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            var eventMask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
            if (XISelectEvents(display, XDefaultRootWindow(display), &eventMask, 1) != 0)
            {
                reason = "the X server refused to send raw presses";
                _ = XCloseDisplay(display);
                return null;
            }
            _ = XSync(display, 0);

            int* pipe = stackalloc int[2];
            if (X11Native.Pipe(pipe) != 0)
            {
                reason = "no wake pipe";
                _ = XCloseDisplay(display);
                return null;
            }
            var thread = new X11PressThread(display, opcode, pipe[0], pipe[1]);
            thread._thread.Start();
            reason = $"raw presses from the X server's input extension {major}.{minor}";
            return thread;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            if (display != IntPtr.Zero) _ = XCloseDisplay(display);
            reason = $"no X libraries ({e.Message})";
            return null;
        }
    }

    private void ReadKeyMap()
    {
        Array.Clear(_keys);
        XDisplayKeycodes(_display, out int min, out int max);
        for (int code = Math.Max(min, 8); code <= Math.Min(max, 255); code++)
        {
            // The unshifted symbol names the key; the keypad's digits are on its second level.
            for (int level = 0; level < 2 && _keys[code] == Key.None; level++)
                _keys[code] = X11KeyMap.FromKeysym(XkbKeycodeToKeysym(_display, (byte)code, 0, level));
        }
    }

    private void Run()
    {
        XEvent ev;
        PollFd* fds = stackalloc PollFd[2];
        fds[0] = new PollFd { Fd = XConnectionNumber(_display), Events = PollIn };
        fds[1] = new PollFd { Fd = _wakeRead, Events = PollIn };
        try
        {
            ReadQueued(&ev, Stopwatch.GetTimestamp());
            while (!_stopping)
            {
                fds[0].ReturnedEvents = fds[1].ReturnedEvents = 0;
                if (X11Native.Poll(fds, 2, -1) < 0) continue; // a signal; look again
                // The moment the server's bytes are there: everything this wake reads came by now.
                long stamp = Stopwatch.GetTimestamp();
                if (_stopping || fds[1].ReturnedEvents != 0) break;
                if ((fds[0].ReturnedEvents & ~PollIn) != 0 && (fds[0].ReturnedEvents & PollIn) == 0)
                {
                    Log.Warning("input: the press thread's X connection closed; presses are stamped when the window reads them");
                    break;
                }
                ReadQueued(&ev, stamp);
                Interlocked.Increment(ref _wakes);
                TimeSpec cpu;
                if (ClockGetTime(ThreadCpuClock, &cpu) == 0) Volatile.Write(ref _cpuNanoseconds, cpu.Seconds * 1_000_000_000 + cpu.Nanoseconds);
            }
        }
        catch (Exception e)
        {
            Log.Error($"input: the press thread stopped: {e.Message}");
        }
        finally
        {
            // Closing at the thread's end has no failure to act on (XCloseDisplay always returns 0).
            _ = XCloseDisplay(_display);
            _ = X11Native.Close(_wakeRead);
        }
    }

    private void ReadQueued(XEvent* ev, long stamp)
    {
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, ev);
            if (ev->Type == MappingNotify)
            {
                _ = XRefreshKeyboardMapping(ev);
                ReadKeyMap();
                continue;
            }
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            try
            {
                var raw = cookie->Data;
                if (cookie->EvType == XIRawKeyPress && (raw->Flags & XIKeyRepeat) == 0)
                {
                    var key = _keys[raw->Detail & 0xff];
                    if (key != Key.None) Write(RawPressDevice.Key, (int)key, stamp, raw->Time);
                }
                else if (cookie->EvType == XIRawButtonPress && raw->Detail is >= 1 and <= 3)
                {
                    Write(RawPressDevice.Button, raw->Detail, stamp, raw->Time);
                }
            }
            finally
            {
                XFreeEventData(_display, cookie);
            }
        }
    }

    private void Write(RawPressDevice device, int code, long stamp, ulong serverMs)
    {
        Queue.TryWrite(new RawPress(device, code, stamp));
        Interlocked.Increment(ref _presses);
        double delayMs = stamp * 1000.0 / Stopwatch.Frequency - serverMs;
        if (delayMs >= 0) Interlocked.Increment(ref _delayBuckets[Math.Min(DelayBuckets, (int)(delayMs * 10))]);
    }

    public void Dispose()
    {
        if (_stopping) return;
        _stopping = true;
        byte one = 1;
        X11Native.Write(_wakeWrite, &one, 1);
        if (!_thread.Join(TimeSpan.FromSeconds(1))) Log.Warning("input: the press thread did not stop in time");
        _ = X11Native.Close(_wakeWrite);
    }
}
