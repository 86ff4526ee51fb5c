/*
 * Declares the native calls and memory layouts through which X11PressThread receives raw presses.
 * The thread opens its own display, checks the input extension and its version, selects raw events
 * on the root window, then waits in Poll on the connection and a wake pipe. Each wake drains
 * Xlib's queue: XNextEvent fills an XEvent, which is reread as an XGenericEventCookie whose Data
 * leads to the XIRawEvent. The structs must match the native layouts byte for byte, since native
 * code reads and writes them directly.
 */
using System.Runtime.InteropServices;

namespace Rondu.Platform.Input.X11;

/// <summary>
/// The few Xlib, XInput2 and libc entry points the press thread uses, with the event layouts it reads
/// (64-bit Linux: pointers and longs are 8 bytes).
/// </summary>
internal static unsafe partial class X11Native
{
    private const string Xlib = "libX11.so.6";
    private const string XInput = "libXi.so.6";

    public const int MappingNotify = 34;
    public const int GenericEvent = 35;

    public const int XIAllMasterDevices = 1;
    public const int XIRawKeyPress = 13;
    public const int XIRawButtonPress = 15;
    /// <summary>
    /// A bit in XIRawEvent.Flags; ReadQueued skips key presses that carry it, so a held key counts
    /// once.
    /// </summary>
    public const int XIKeyRepeat = 1 << 16;

    public const short PollIn = 0x001;
    public const int Interrupted = 4; // EINTR
    public const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    /// <summary>XEvent is a union of 24 longs; the generic-event cookie overlays its start.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    public struct XEvent
    {
        public int Type;
    }

    /// <summary>XGenericEventCookie.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 56)]
    public struct XGenericEventCookie
    {
        [FieldOffset(0)] public int Type;
        /// <summary>
        /// Offset 32 follows from 8-byte alignment: type at 0, serial at 8, send flag at 16,
        /// display pointer at 24.
        /// </summary>
        [FieldOffset(32)] public int Extension;
        [FieldOffset(36)] public int EvType;
        /// <summary>
        /// Valid only between a successful XGetEventData and the matching XFreeEventData.
        /// </summary>
        [FieldOffset(48)] public XIRawEvent* Data;
    }

    /// <summary>The leading fields of XIRawEvent.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 64)]
    public struct XIRawEvent
    {
        [FieldOffset(36)] public int EvType;
        [FieldOffset(40)] public ulong Time;
        [FieldOffset(48)] public int DeviceId;
        /// <summary>
        /// The keycode for a key press, the button number for a button press.
        /// </summary>
        [FieldOffset(56)] public int Detail;
        [FieldOffset(60)] public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int DeviceId;
        /// <summary>
        /// Counted in bytes. Event n is bit n &amp; 7 of byte n &gt;&gt; 3, so 13 sets bit 5 of
        /// byte 1.
        /// </summary>
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct PollFd
    {
        public int Fd;
        public short Events;
        public short ReturnedEvents;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    public static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(Xlib)]
    public static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Xlib)]
    public static partial int XConnectionNumber(IntPtr display);

    [LibraryImport(Xlib)]
    public static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    /// <summary>
    /// Xlib may already hold events that Poll on the socket would not signal, so the queue is
    /// drained to zero before each wait.
    /// </summary>
    [LibraryImport(Xlib)]
    public static partial int XPending(IntPtr display);

    /// <summary>
    /// Blocks when the queue is empty, hence the XPending check before it.
    /// </summary>
    [LibraryImport(Xlib)]
    public static partial int XNextEvent(IntPtr display, XEvent* ev);

    [LibraryImport(Xlib)]
    public static partial int XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport(Xlib)]
    public static partial void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport(Xlib)]
    public static partial int XRefreshKeyboardMapping(XEvent* ev);

    [LibraryImport(Xlib)]
    public static partial int XSync(IntPtr display, int discard);

    [LibraryImport(Xlib)]
    public static partial ulong XkbKeycodeToKeysym(IntPtr display, byte keycode, int group, int level);

    [LibraryImport(Xlib)]
    public static partial int XDisplayKeycodes(IntPtr display, out int minKeycode, out int maxKeycode);

    /// <summary>
    /// The caller passes in the version it supports and gets back the server's; 0 means success.
    /// </summary>
    [LibraryImport(XInput)]
    public static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(XInput)]
    public static partial int XISelectEvents(IntPtr display, ulong window, XIEventMask* masks, int count);

    [LibraryImport("libc", EntryPoint = "poll", SetLastError = true)]
    public static partial int Poll(PollFd* fds, ulong count, int timeoutMs);

    [LibraryImport("libc", EntryPoint = "pipe", SetLastError = true)]
    public static partial int Pipe(int* fds);

    [LibraryImport("libc", EntryPoint = "write")]
    public static partial nint Write(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "close")]
    public static partial int Close(int fd);

    /// <summary>
    /// Measures the calling thread, so the press thread must call it itself.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    public static partial int ClockGetTime(int clock, TimeSpec* time);
}
