using System.Runtime.InteropServices;

namespace Rondu.TestSupport;

/// <summary>Presses keys and mouse buttons on the X display through the XTest extension, as a keyboard or mouse would (own connection).</summary>
internal sealed partial class XTestInput : IDisposable
{
    private readonly IntPtr _display;

    public XTestInput()
    {
        _display = XOpenDisplay(null);
        if (_display == IntPtr.Zero) throw new InvalidOperationException("XTest: the display could not be opened");
    }

    /// <summary>Presses (or releases) the key with X keysym <paramref name="keysym"/> and flushes at once.</summary>
    public void Key(ulong keysym, bool press)
    {
        uint code = XKeysymToKeycode(_display, keysym);
        if (XTestFakeKeyEvent(_display, code, press ? 1 : 0, 0) == 0)
            throw new InvalidOperationException($"the X server refused a synthetic key event (keysym {keysym:x})");
        _ = XFlush(_display);
    }

    /// <summary>Presses (or releases) mouse button <paramref name="button"/> (1: left) where the pointer is, and flushes at once.</summary>
    public void Button(uint button, bool press)
    {
        if (XTestFakeButtonEvent(_display, button, press ? 1 : 0, 0) == 0)
            throw new InvalidOperationException($"the X server refused a synthetic button event (button {button})");
        _ = XFlush(_display);
    }

    /// <summary>Returns once the server has handled everything sent so far.</summary>
    public void Sync() => _ = XSync(_display, 0);

    public void Dispose() => _ = XCloseDisplay(_display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(IntPtr display, ulong keysym);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
}
