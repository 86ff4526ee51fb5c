using System.Numerics;

namespace Rondu.Platform.Input;

/// <summary>
/// One frame of input: the touch list, key edges, the screen's size and the window's focus, minimise and
/// close state. Written only by <see cref="InputFrameBuilder"/>; nothing in it allocates per frame.
/// </summary>
public sealed class InputState
{
    internal const int MaxTouches = 16;

    internal readonly Touch[] TouchList = new Touch[MaxTouches];
    internal readonly bool[] Down = new bool[Keys.CodeLimit];
    internal readonly bool[] Pressed = new bool[Keys.CodeLimit];
    internal readonly bool[] Released = new bool[Keys.CodeLimit];
    internal readonly bool[] Repeated = new bool[Keys.CodeLimit];
    internal readonly Key[] PressOrder = new Key[64];
    internal readonly long[] PressTimes = new long[64];
    internal readonly PadPress[] PadPressList = new PadPress[32];
    internal int PadPressCount;
    internal int PressCount;

    /// <summary>Fingers in this frame's list, ended and cancelled ones included (they stay one frame).</summary>
    public int TouchCount { get; internal set; }

    /// <summary>The touch at <paramref name="index"/> in list order (0 ≤ index &lt; <see cref="TouchCount"/>).</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return TouchList[index];
    }

    public ReadOnlySpan<Touch> Touches => TouchList.AsSpan(0, TouchCount);

    /// <summary>The key is held now.</summary>
    public bool IsKeyDown(Key key) => Index(key) is var i && i >= 0 && Down[i];

    /// <summary>
    /// The key went down this frame (a real press, never an operating-system repeat). A press and release
    /// that both fell inside one frame still counts.
    /// </summary>
    public bool WasKeyPressed(Key key) => Index(key) is var i && i >= 0 && Pressed[i];

    /// <summary>The key came up this frame (including a press and release inside this frame).</summary>
    public bool WasKeyReleased(Key key) => Index(key) is var i && i >= 0 && Released[i];

    /// <summary>The operating system repeated the held key this frame; drum keys ignore these.</summary>
    public bool WasKeyRepeated(Key key) => Index(key) is var i && i >= 0 && Repeated[i];

    /// <summary>Keys pressed this frame, in the order they went down.</summary>
    public ReadOnlySpan<Key> PressedKeys => PressOrder.AsSpan(0, PressCount);

    /// <summary>Gamepad buttons that went down this frame, in the order read (sources that read pads only).</summary>
    public ReadOnlySpan<PadPress> PadPresses => PadPressList.AsSpan(0, PadPressCount);

    /// <summary>When each of <see cref="PressedKeys"/> was read (the source's clock ticks; 0: at the frame).</summary>
    public ReadOnlySpan<long> PressedKeyTimes => PressTimes.AsSpan(0, PressCount);

    /// <summary>The back key (Escape) was pressed this frame.</summary>
    public bool BackPressed => WasKeyPressed(Keys.Back);

    /// <summary>The game's screen area in pixels: the window minus any letterbox bars.</summary>
    public int ScreenWidth => Screen.Width;
    public int ScreenHeight => Screen.Height;

    /// <summary>Where the game's screen area sits in the window (window pixels, origin top-left).</summary>
    public PixelRect Screen { get; internal set; } = new(0, 0, 640, 1136);

    /// <summary>The whole window's client area in pixels.</summary>
    public int WindowWidth { get; internal set; } = 640;
    public int WindowHeight { get; internal set; } = 1136;

    /// <summary>The mouse position in the same pixels as touches, pressed or not.</summary>
    public Vector2 PointerPosition { get; internal set; }

    /// <summary>Mouse wheel notches turned this frame: positive away from the user (up), negative towards.</summary>
    public float WheelDelta { get; internal set; }

    public bool IsFocused { get; internal set; } = true;

    /// <summary>True in a frame whose focus differs from the previous frame's, and in the very first frame.</summary>
    public bool FocusChanged { get; internal set; }

    /// <summary>The window is minimised: the game treats this as paused.</summary>
    public bool IsMinimized { get; internal set; }

    /// <summary>True in a frame whose minimise state differs from the previous frame's.</summary>
    public bool MinimizedChanged { get; internal set; }

    /// <summary>The user asked the window to close (its close button). Stays set once raised.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>Frames polled so far, this one included.</summary>
    public long FrameIndex { get; internal set; }

    private static int Index(Key key) => (uint)key < Keys.CodeLimit ? (int)key : -1;
}
