using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Rondu.Desktop.Tests;

/// <summary>
/// Another program on the game's X display, doing to its window what a window manager or a tool can:
/// destroy it, or have the server cut the connection of the client that owns it.
/// </summary>
public sealed unsafe partial class OutsideX11Client : IDisposable
{
    private const string XLib = "libX11.so.6";
    private readonly nint _display;

    static OutsideX11Client()
    {
        // A window that vanishes while we look would otherwise end the test process (the default handler exits).
        XSetErrorHandler(&IgnoreError);
    }

    public OutsideX11Client(string display)
    {
        _display = XOpenDisplay(display);
        if (_display == 0) throw new InvalidOperationException($"X display {display} could not be opened");
    }

    /// <summary>The top-level window the process with <paramref name="pid"/> put up, or 0 while there is none.</summary>
    public nuint FindWindowOf(int pid)
    {
        var pidAtom = XInternAtom(_display, "_NET_WM_PID", 1);
        if (pidAtom == 0) return 0;
        nuint root, parent;
        nuint* children;
        uint count;
        if (XQueryTree(_display, XDefaultRootWindow(_display), &root, &parent, &children, &count) == 0 || children is null) return 0;
        try
        {
            for (var i = 0; i < count; i++)
            {
                nint type;
                int format;
                nuint items, after;
                byte* data;
                if (XGetWindowProperty(_display, children[i], pidAtom, 0, 1, 0, 6, &type, &format, &items, &after, &data) != 0 || data is null) continue;
                var match = format == 32 && items == 1 && *(long*)data == pid;
                _ = XFree(data);
                if (match && IsViewable(children[i])) return children[i];
            }
            return 0;
        }
        finally
        {
            _ = XFree(children);
        }
    }

    private bool IsViewable(nuint window)
    {
        var attributes = stackalloc byte[256];
        // map_state sits at byte 92 of XWindowAttributes on 64-bit systems; 2 is IsViewable.
        return XGetWindowAttributes(_display, window, attributes) != 0 && *(int*)(attributes + 92) == 2;
    }

    /// <summary>Destroys the window, as a tool closing it from outside does.</summary>
    public void Destroy(nuint window)
    {
        _ = XDestroyWindow(_display, window);
        _ = XSync(_display, 0);
    }

    /// <summary>Has the server cut the owner's connection, as a window manager's "kill" does.</summary>
    public void KillOwner(nuint window)
    {
        _ = XKillClient(_display, window);
        _ = XSync(_display, 0);
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint error) => 0;

    [LibraryImport(XLib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(XLib)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(XLib)]
    private static partial nint XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);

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
    private static partial int XGetWindowAttributes(nint display, nuint window, byte* attributes);

    [LibraryImport(XLib)]
    private static partial int XFree(void* data);

    [LibraryImport(XLib)]
    private static partial int XDestroyWindow(nint display, nuint window);

    [LibraryImport(XLib)]
    private static partial int XKillClient(nint display, nuint resource);

    [LibraryImport(XLib)]
    private static partial int XSync(nint display, int discard);
}
