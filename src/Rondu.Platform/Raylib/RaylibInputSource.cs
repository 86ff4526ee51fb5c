using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rondu.Platform.Audio;
using Rondu.Platform.Diagnostics;
using Rondu.Platform.Input;
using Rondu.Platform.Input.X11;
using RL = Raylib_cs.Raylib;

namespace Rondu.Platform.Raylib;

/// <summary>
/// Input from the Raylib window. The window library reads its events when it is polled: at the end of each
/// drawn frame, and, through <see cref="Pump"/>, while the frame loop waits between frames (a thousand times a
/// second or more) and around the frame's drawing. Every key press and pointer contact is stamped with the time
/// of the poll that read it, and joins the next frame's state in the order read.
///
/// On X11 a press thread of our own (<see cref="X11PressThread"/>) reads each key and mouse-button press as the
/// server sends it, so a press that comes while the frame thread is busy keeps the time it came, not the time the
/// frame ended: <see cref="PressStampMatcher"/> gives the window's report of a press its twin's stamp. Touch points
/// and gamepads keep the poll's time. Without the thread (another system, no display, an old server) every press
/// keeps the poll's time.
///
/// Keys come from the library's press queue, so a key pressed and released within one frame is still
/// seen as pressed; held state and operating-system repeats are sampled per key. The mouse's left button
/// is finger 0, sampled at every poll, so a click shorter than a frame is seen as a press and a release.
/// Further touch points, where the platform has them, become fingers 1 and up. Positions are converted to
/// the game's screen area, origin at its bottom-left corner.
/// </summary>
public sealed class RaylibInputSource : IInputSource, IInputPump, IDisposable
{
    private const int MaxExtraTouches = 10;
    private const int MaxPending = 256;

    private const int MaxPads = 4;
    private const int PadButtons = 18;

    private enum Kind : byte { KeyPress, KeyRepeat, PointerDown, PointerMove, PointerUp, PadPress }

    private struct Pending
    {
        public Kind Kind;
        public Key Key;
        public int FingerId;
        public Vector2 Position;
        public long Timestamp;
    }

    private readonly InputFrameBuilder _builder = new();
    private readonly Func<PixelRect> _screenArea;
    private readonly Pending[] _pending = new Pending[MaxPending];
    private int _pendingCount;
    private readonly Key[] _held = new Key[32];
    private int _heldCount;
    private readonly bool[] _padDown = new bool[MaxPads * PadButtons];
    private bool _mouseDown;
    private float _wheel;
    private Vector2 _mousePosition;
    private PixelRect _screen;
    private readonly int[] _activeTouchIds = new int[MaxExtraTouches];
    private readonly Vector2[] _activeTouchPositions = new Vector2[MaxExtraTouches];
    private int _activeTouchCount;
    private readonly int[] _seenTouchIds = new int[MaxExtraTouches];
    private readonly Vector2[] _seenTouchPositions = new Vector2[MaxExtraTouches];
    private readonly X11PressThread? _pressThread;
    private readonly PressStampMatcher _matcher = new(Stopwatch.Frequency);
    // When the last pump's read of the window's events started: a press read later came after it.
    private long _readFloor;

    /// <param name="screenArea">Where the game's screen sits in the window; the whole window when null.</param>
    /// <param name="pressThread">Whether to read presses on a thread of our own where the system allows.</param>
    public RaylibInputSource(Func<PixelRect>? screenArea = null, bool pressThread = true)
    {
        _screenArea = screenArea ?? (() => new PixelRect(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight()));
        // Escape is the game's back key, not a way out of the program.
        RL.SetExitKey(KeyboardKey.Null);
        _screen = _screenArea();
        if (!pressThread) return;
        _pressThread = X11PressThread.TryStart(out var how);
        if (_pressThread is null) Log.Info($"input: presses are stamped when the window's events are read ({how})");
        else Log.Info($"input: a press thread stamps key and mouse-button presses as they come ({how})");
    }

    /// <summary>Whether presses are stamped by the press thread.</summary>
    public bool HasPressThread => _pressThread is not null;

    public long PressThreadWakes => _pressThread?.Wakes ?? 0;
    public long PressThreadCpuNanoseconds => _pressThread?.CpuNanoseconds ?? 0;

    /// <summary>The press thread's server-to-stamp delays (see <see cref="X11PressThread.CopyServerDelays"/>); empty without one.</summary>
    public int[] CopyPressThreadServerDelays() => _pressThread?.CopyServerDelays() ?? [];

    /// <summary>Presses stamped by the press thread, and presses that kept the poll's time (keys and mouse button).</summary>
    public long PressesStampedByThread => _matcher.Matched;
    public long PressesStampedByPoll => _matcher.Unmatched;

    public InputState State => _builder.State;

    public IHighResolutionClock? Clock => StopwatchClock.Instance;

    /// <summary>Runs after each poll with the new state (the window's own shortcuts, such as F11).</summary>
    public Action<InputState>? AfterPoll { get; set; }

    public event PressReadHandler? PressRead;

    public long PumpCount { get; private set; }
    public long PumpTicks { get; private set; }
    public long PumpAllocatedBytes { get; private set; }

    public void Pump()
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        // What the last poll (perhaps the frame's own, at the end of drawing) left in the library's queues...
        Drain(start);
        // ...then what arrived since.
        RL.PollInputEvents();
        long polled = Stopwatch.GetTimestamp();
        Drain(polled);
        _readFloor = start;
        PumpCount++;
        PumpTicks += Stopwatch.GetTimestamp() - start;
        PumpAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
    }

    public void Poll()
    {
        // The screen area moves only with the window; reading it once a frame keeps the pumps light.
        _screen = _screenArea();
        Drain(Stopwatch.GetTimestamp());
        var b = _builder;
        b.BeginFrame();
        for (int i = 0; i < _pendingCount; i++)
        {
            ref readonly var p = ref _pending[i];
            switch (p.Kind)
            {
                case Kind.KeyPress: b.KeyPressed(p.Key, p.Timestamp); break;
                case Kind.KeyRepeat: b.KeyRepeated(p.Key); break;
                case Kind.PointerDown: b.PointerDown(p.FingerId, p.Position, p.Timestamp); break;
                case Kind.PointerMove: b.PointerMove(p.FingerId, p.Position); break;
                case Kind.PointerUp: b.PointerUp(p.FingerId, p.Position); break;
                case Kind.PadPress: b.PadPressed(p.FingerId, (int)p.Key, p.Timestamp); break;
            }
        }
        _pendingCount = 0;

        foreach (var key in Keys.All)
            b.SetKeyDown(key, RL.IsKeyDown((KeyboardKey)(int)key));

        b.SetWindow(RL.GetScreenWidth(), RL.GetScreenHeight(), _screen);
        b.SetPointerPosition(_mousePosition);
        b.AddWheel(_wheel);
        _wheel = 0f;
        b.SetFocused(RL.IsWindowFocused());
        b.SetMinimized(RL.IsWindowMinimized());
        if (RL.WindowShouldClose()) b.RequestQuit();
        b.EndFrame();
        AfterPoll?.Invoke(b.State);
    }

    /// <summary>Takes what the library has read into the pending list, stamped <paramref name="at"/>.</summary>
    private void Drain(long at)
    {
        if (_pressThread is { } thread)
        {
            while (thread.Queue.TryRead(out var raw)) _matcher.Add(raw);
            _matcher.BeginDrain(_readFloor, at);
        }
        int code;
        while ((code = RL.GetKeyPressed()) != 0)
        {
            var key = (Key)code;
            long stamp = Stamp(RawPressDevice.Key, code, at);
            Add(Kind.KeyPress, key, 0, default, stamp);
            if (_heldCount < _held.Length && Array.IndexOf(_held, key, 0, _heldCount) < 0) _held[_heldCount++] = key;
            PressRead?.Invoke(new PressRead(key, -1, default, stamp));
        }
        // Repeats are flagged only until the library's next poll: look at the keys held now.
        for (int i = 0; i < _heldCount; i++)
        {
            var k = (KeyboardKey)(int)_held[i];
            if (RL.IsKeyPressedRepeat(k)) Add(Kind.KeyRepeat, _held[i], 0, default, at);
            if (!RL.IsKeyDown(k)) _held[i--] = _held[--_heldCount];
        }

        // The wheel's movement, too, lasts only until the library's next poll.
        _wheel += RL.GetMouseWheelMove();
        var mouse = ToScreen(RL.GetMousePosition(), _screen);
        var down = RL.IsMouseButtonDown(MouseButton.Left);
        if (down && !_mouseDown)
        {
            long stamp = Stamp(RawPressDevice.Button, 1, at);
            Add(Kind.PointerDown, Key.None, 0, mouse, stamp);
            PressRead?.Invoke(new PressRead(Key.None, 0, mouse, stamp));
        }
        else if (down && mouse != _mousePosition) Add(Kind.PointerMove, Key.None, 0, mouse, at);
        else if (!down && _mouseDown) Add(Kind.PointerUp, Key.None, 0, mouse, at);
        _mouseDown = down;
        _mousePosition = mouse;

        DrainExtraTouches(at);
        DrainPads(at);
    }

    private long Stamp(RawPressDevice device, int code, long at) =>
        _pressThread is null ? at : _matcher.StampFor(device, code, at);

    // Pads are read at every poll too: the library's own "pressed" flag lasts only until its next poll.
    private void DrainPads(long at)
    {
        for (int pad = 0; pad < MaxPads; pad++)
        {
            if (!RL.IsGamepadAvailable(pad))
            {
                Array.Clear(_padDown, pad * PadButtons, PadButtons);
                continue;
            }
            for (int button = 1; button < PadButtons; button++)
            {
                bool down = RL.IsGamepadButtonDown(pad, (GamepadButton)button);
                ref bool was = ref _padDown[pad * PadButtons + button];
                if (down && !was)
                {
                    // (the button rides in the key field of the pending entry)
                    Add(Kind.PadPress, (Key)button, pad, default, at);
                    PressRead?.Invoke(new PressRead(Key.None, -1, default, at, pad, button));
                }
                was = down;
            }
        }
    }

    private void Add(Kind kind, Key key, int fingerId, Vector2 position, long at)
    {
        // A frame that never comes (a window being dragged) must not grow the list: the oldest moves are dropped first.
        if (_pendingCount == MaxPending && !DropOldestMove()) return;
        _pending[_pendingCount++] = new Pending { Kind = kind, Key = key, FingerId = fingerId, Position = position, Timestamp = at };
    }

    private bool DropOldestMove()
    {
        for (int i = 0; i < _pendingCount; i++)
        {
            if (_pending[i].Kind != Kind.PointerMove) continue;
            Array.Copy(_pending, i + 1, _pending, i, _pendingCount - i - 1);
            _pendingCount--;
            return true;
        }
        return false;
    }

    // On the desktop the library reports the mouse as touch point 0; any further points are real fingers.
    private void DrainExtraTouches(long at)
    {
        var seen = 0;
        var count = RL.GetTouchPointCount();
        for (var i = 1; i < count && seen < MaxExtraTouches; i++)
        {
            _seenTouchIds[seen] = 1 + RL.GetTouchPointId(i);
            _seenTouchPositions[seen] = ToScreen(RL.GetTouchPosition(i), _screen);
            seen++;
        }
        for (var i = 0; i < _activeTouchCount; i++)
        {
            var id = _activeTouchIds[i];
            if (Array.IndexOf(_seenTouchIds, id, 0, seen) < 0) Add(Kind.PointerUp, Key.None, id, _activeTouchPositions[i], at);
        }
        for (var i = 0; i < seen; i++)
        {
            var id = _seenTouchIds[i];
            if (Array.IndexOf(_activeTouchIds, id, 0, _activeTouchCount) < 0)
            {
                Add(Kind.PointerDown, Key.None, id, _seenTouchPositions[i], at);
                PressRead?.Invoke(new PressRead(Key.None, id, _seenTouchPositions[i], at));
            }
            else if (_activeTouchPositions[Array.IndexOf(_activeTouchIds, id, 0, _activeTouchCount)] != _seenTouchPositions[i])
            {
                Add(Kind.PointerMove, Key.None, id, _seenTouchPositions[i], at);
            }
        }
        Array.Copy(_seenTouchIds, _activeTouchIds, seen);
        Array.Copy(_seenTouchPositions, _activeTouchPositions, seen);
        _activeTouchCount = seen;
    }

    public void Dispose() => _pressThread?.Dispose();

    private static Vector2 ToScreen(Vector2 window, PixelRect screen) =>
        new(window.X - screen.X, screen.Y + screen.Height - window.Y);
}
