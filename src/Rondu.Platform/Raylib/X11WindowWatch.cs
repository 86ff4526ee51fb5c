using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Rondu.Platform.Diagnostics;

namespace Rondu.Platform.Raylib;

/// <summary>
/// Watches the game window on X11 for being taken away by another program: destroyed outright, or its
/// connection cut by the X server (a window manager's "kill"). Left alone, the X library ends the process
/// with exit code 1 on the first request that names the vanished window, before any save is flushed; and
/// the software renderer, told to carry on, reads the size of a window that is not there and crashes.
///
/// So the X library's error handlers report to this watch instead of exiting, and a frame goes on screen
/// only after <see cref="BeginPresent"/> has found the window still there. With a software renderer
/// (which asks the X server about the window while it presents) the server is held for that short span,
/// so the window cannot vanish between the check and the present; a hardware driver presents without
/// such questions and is not held. Once the window is gone <see cref="Lost"/> is raised once, nothing more
/// is drawn into it and the window library is not asked to destroy it.
/// </summary>
internal sealed unsafe partial class X11WindowWatch
{
    private const string XLib = "libX11.so.6";
    private const string GlLib = "libGL.so.1";
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;
    private const int GlRenderer = 0x1F01;
    private const nint XaCardinal = 6;

    // The X library keeps one set of error handlers for the process; they reach the window through this.
    private static X11WindowWatch? _current;

    private readonly nint _display;
    private readonly nuint _window;
    private readonly bool _holdServer;
    private bool _held;
    private int _lost;

    private X11WindowWatch(nint display, nuint window, bool holdServer)
    {
        _display = display;
        _window = window;
        _holdServer = holdServer;
    }

    /// <summary>Raised once, on the thread that found it, when the window is gone; the argument says how.</summary>
    public event Action<string>? Lost;

    public bool IsLost => Volatile.Read(ref _lost) != 0;

    /// <summary>Whether the server is held while a frame is presented (software renderer).</summary>
    public bool HoldsServerToPresent => _holdServer;

    /// <summary>
    /// Takes over the X library's error handling for the window just opened on this thread (its GL context
    /// current); null, with a log line, where there is no X11 window to watch.
    /// </summary>
    public static X11WindowWatch? Attach(string title)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        try
        {
            var display = glXGetCurrentDisplay();
            if (display == 0)
            {
                Log.Warning("window: no X11 display behind the GL context; a window closed from outside is not watched");
                return null;
            }
            // Ours already while looking: a window of another program may vanish during the walk.
            var previousError = XSetErrorHandler(&OnError);
            var previousIoError = XSetIOErrorHandler(&OnIoError);
            var window = FindWindow(display, Environment.ProcessId, title);
            if (window == 0)
            {
                XSetErrorHandler((delegate* unmanaged<nint, XErrorEvent*, int>)previousError);
                XSetIOErrorHandler((delegate* unmanaged<nint, int>)previousIoError);
                Log.Warning("window: the game window was not found on the X11 display; a window closed from outside is not watched");
                return null;
            }
            var renderer = Marshal.PtrToStringUTF8(glGetString(GlRenderer)) ?? "";
            var software = renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
                || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);
            var watch = new X11WindowWatch(display, window, software);
            _current = watch;
            // Without an exit handler of ours the X library ends the process when the connection breaks.
            if (NativeLibrary.TryLoad(XLib, out var lib) && NativeLibrary.TryGetExport(lib, "XSetIOErrorExitHandler", out var setExit))
                ((delegate* unmanaged<nint, delegate* unmanaged<nint, nint, void>, nint, void>)setExit)(display, &OnIoErrorExit, 0);
            else
                Log.Warning("window: this X library cannot survive a lost connection; a window killed from outside ends the game at once");
            Log.Info($"window: watching X11 window 0x{window:x} ({renderer}{(software ? "; the server is held while a frame is presented" : "")})");
            return watch;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"window: X11 is not reachable ({e.Message}); a window closed from outside is not watched");
            return null;
        }
    }

    /// <summary>
    /// Call just before drawing into the window and presenting: true when the window is there to take the
    /// frame (then <see cref="EndPresent"/> must follow the present), false when it is gone.
    /// </summary>
    public bool BeginPresent()
    {
        if (IsLost) return false;
        if (_holdServer)
        {
            _ = XGrabServer(_display);
            _held = true;
        }
        var attributes = stackalloc byte[256]; // XWindowAttributes is 136 bytes on 64-bit systems
        var there = XGetWindowAttributes(_display, _window, attributes) != 0;
        if (there && !IsLost) return true;
        EndPresent();
        MarkLost("the window was destroyed by another program");
        return false;
    }

    /// <summary>Lets the server go again after the present (nothing when it was not held).</summary>
    public void EndPresent()
    {
        if (!_held) return;
        _held = false;
        _ = XUngrabServer(_display); // on a broken connection the X library does nothing
        _ = XFlush(_display);
    }

    /// <summary>The window is being closed in order: errors about it no longer mean it was taken away.</summary>
    public void Detach()
    {
        if (ReferenceEquals(_current, this)) _current = null;
    }

    private void MarkLost(string how)
    {
        if (Interlocked.Exchange(ref _lost, 1) != 0) return;
        try { Lost?.Invoke(how); }
        catch (Exception e) { Log.Exception("window: lost handler", e); }
    }

    private static nuint FindWindow(nint display, int pid, string title)
    {
        var pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
        if (pidAtom == 0) return 0;
        var root = XDefaultRootWindow(display);
        // A reparenting window manager puts the window inside a frame of its own: look one level down too.
        return FindIn(display, root, pidAtom, pid, title, depth: 2);
    }

    private static nuint FindIn(nint display, nuint parent, nint pidAtom, int pid, string title, int depth)
    {
        nuint rootReturn, parentReturn;
        nuint* children;
        uint count;
        if (XQueryTree(display, parent, &rootReturn, &parentReturn, &children, &count) == 0 || children is null) return 0;
        try
        {
            for (var i = 0; i < count; i++)
                if (HasPid(display, children[i], pidAtom, pid) && HasTitle(display, children[i], title)) return children[i];
            if (depth <= 1) return 0;
            for (var i = 0; i < count; i++)
                if (FindIn(display, children[i], pidAtom, pid, title, depth - 1) is var found and not 0) return found;
            return 0;
        }
        finally
        {
            _ = XFree(children);
        }
    }

    private static bool HasPid(nint display, nuint window, nint pidAtom, int pid)
    {
        nint type;
        int format;
        nuint items, after;
        byte* data;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, XaCardinal, &type, &format, &items, &after, &data) != 0) return false;
        if (data is null) return false;
        try
        {
            // Format-32 properties come back as C longs.
            return format == 32 && items == 1 && *(long*)data == pid;
        }
        finally
        {
            _ = XFree(data);
        }
    }

    private static bool HasTitle(nint display, nuint window, string title)
    {
        byte* name;
        if (XFetchName(display, window, &name) == 0 || name is null) return false;
        try
        {
            return Marshal.PtrToStringUTF8((nint)name) == title;
        }
        finally
        {
            _ = XFree(name);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    private static int _otherErrors;

    [UnmanagedCallersOnly]
    private static int OnError(nint display, XErrorEvent* error)
    {
        var watch = _current;
        if (watch is not null && display == watch._display && error->ResourceId == watch._window
            && error->ErrorCode is BadWindow or BadDrawable)
        {
            watch.MarkLost("the window was destroyed by another program");
            return 0;
        }
        // Any other protocol error: the default handler would end the game for it; a line is enough.
        if (Interlocked.Increment(ref _otherErrors) <= 20)
            Log.Warning($"window: X error {error->ErrorCode} on request {error->RequestCode}.{error->MinorCode} for resource 0x{error->ResourceId:x}");
        return 0;
    }

    [UnmanagedCallersOnly]
    private static int OnIoError(nint display)
    {
        var watch = _current;
        if (watch is not null && display == watch._display) watch.MarkLost("the connection to the X server was cut (the window was killed from outside)");
        else Log.Error("window: an X connection broke");
        return 0;
    }

    [UnmanagedCallersOnly]
    private static void OnIoErrorExit(nint display, nint data)
    {
        // Returning leaves the connection dead but the process alive: the game then quits in order.
    }

    [LibraryImport(GlLib)]
    private static partial nint glXGetCurrentDisplay();

    [LibraryImport(GlLib)]
    private static partial nint glGetString(int name);

    [LibraryImport(XLib)]
    private static partial nint XSetErrorHandler(delegate* unmanaged<nint, XErrorEvent*, int> handler);

    [LibraryImport(XLib)]
    private static partial nint XSetIOErrorHandler(delegate* unmanaged<nint, int> handler);

    [LibraryImport(XLib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(XLib)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(XLib)]
    private static partial int XQueryTree(nint display, nuint window, nuint* root, nuint* parent, nuint** children, uint* count);

    [LibraryImport(XLib)]
    private static partial int XGetWindowProperty(nint display, nuint window, nint property, nint offset, nint length, int delete,
        nint requestedType, nint* actualType, int* actualFormat, nuint* items, nuint* bytesAfter, byte** data);

    [LibraryImport(XLib)]
    private static partial int XFetchName(nint display, nuint window, byte** name);

    [LibraryImport(XLib)]
    private static partial int XFree(void* data);

    [LibraryImport(XLib)]
    private static partial int XGetWindowAttributes(nint display, nuint window, byte* attributes);

    [LibraryImport(XLib)]
    private static partial int XGrabServer(nint display);

    [LibraryImport(XLib)]
    private static partial int XUngrabServer(nint display);

    [LibraryImport(XLib)]
    private static partial int XFlush(nint display);
}
