using System.Numerics;

namespace Rondu.Platform.Input;

/// <summary>
/// Turns what a source saw during one frame (pointer downs, moves and ups, key presses, repeats and the
/// held-key state, window facts) into <see cref="InputState"/>. A source calls <see cref="BeginFrame"/>,
/// reports events in the order they happened, then calls <see cref="EndFrame"/>.
///
/// Touch phases follow the usual rules, with two guarantees the game relies on: a finger that went down
/// and up inside one frame is listed as Began in that frame and Ended in the next (so its touch-down and
/// touch-up are never in the same frame), and a finger that lifted and went down again inside one frame
/// is Ended in that frame and Began again in the next.
/// </summary>
public sealed class InputFrameBuilder
{
    private struct Track
    {
        public int FingerId;
        public TouchPhase Phase;
        public Vector2 Position;
        public long Timestamp;           // when the current contact began
        public bool PendingEnd;          // went down and up in the same frame: Ended next frame
        public Vector2 PendingEndPosition;
        public bool PendingBegin;        // went down again after ending this frame: Began next frame
        public Vector2 PendingBeginPosition;
        public long PendingBeginTimestamp;
        public bool PendingBeginThenEnd; // ...and up again as well
    }

    private readonly Track[] _tracks = new Track[InputState.MaxTouches];
    private int _trackCount;
    private readonly bool[] _previousDown = new bool[Keys.CodeLimit];
    private bool _firstFrame = true;
    private bool _previousFocused = true;
    private bool _previousMinimized;

    public InputState State { get; } = new();

    public void BeginFrame()
    {
        var s = State;
        s.FrameIndex++;
        Array.Copy(s.Down, _previousDown, Keys.CodeLimit);
        Array.Clear(s.Pressed);
        Array.Clear(s.Released);
        Array.Clear(s.Repeated);
        s.PressCount = 0;
        s.WheelDelta = 0f;
        s.PadPressCount = 0;

        var kept = 0;
        for (var i = 0; i < _trackCount; i++)
        {
            var t = _tracks[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                if (!t.PendingBegin) continue; // gone
                t.Phase = TouchPhase.Began;
                t.Position = t.PendingBeginPosition;
                t.Timestamp = t.PendingBeginTimestamp;
                t.PendingBegin = false;
                t.PendingEnd = t.PendingBeginThenEnd;
                t.PendingEndPosition = t.PendingBeginPosition;
                t.PendingBeginThenEnd = false;
            }
            else if (t.PendingEnd)
            {
                t.Phase = TouchPhase.Ended;
                t.Position = t.PendingEndPosition;
                t.PendingEnd = false;
            }
            else
            {
                t.Phase = TouchPhase.Stationary;
            }
            _tracks[kept++] = t;
        }
        _trackCount = kept;
    }

    /// <param name="timestamp">When the contact was read (the source's clock ticks; 0: at the frame).</param>
    public void PointerDown(int fingerId, Vector2 position, long timestamp = 0)
    {
        var i = Find(fingerId);
        if (i < 0)
        {
            if (_trackCount == _tracks.Length) return; // more fingers than anyone has
            _tracks[_trackCount++] = new Track { FingerId = fingerId, Phase = TouchPhase.Began, Position = position, Timestamp = timestamp };
            return;
        }
        ref var t = ref _tracks[i];
        if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            t.PendingBegin = true;
            t.PendingBeginPosition = position;
            t.PendingBeginTimestamp = timestamp;
            t.PendingBeginThenEnd = false;
        }
        else if (t.PendingEnd)
        {
            // Down, up and down again in one frame: the first touch ends next frame; a third contact is
            // folded into that one rather than lost as a stuck finger.
            t.PendingEndPosition = position;
        }
        else
        {
            PointerMove(fingerId, position);
        }
    }

    public void PointerMove(int fingerId, Vector2 position)
    {
        var i = Find(fingerId);
        if (i < 0) return;
        ref var t = ref _tracks[i];
        switch (t.Phase)
        {
            case TouchPhase.Began:
                if (t.PendingEnd) t.PendingEndPosition = position;
                else t.Position = position;
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (t.Position != position)
                {
                    t.Phase = TouchPhase.Moved;
                    t.Position = position;
                }
                break;
            default:
                if (t.PendingBegin)
                {
                    if (t.PendingBeginThenEnd) break;
                    t.PendingBeginPosition = position;
                }
                break;
        }
    }

    public void PointerUp(int fingerId, Vector2 position)
    {
        var i = Find(fingerId);
        if (i < 0) return;
        ref var t = ref _tracks[i];
        switch (t.Phase)
        {
            case TouchPhase.Began:
                t.PendingEnd = true;
                t.PendingEndPosition = position;
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                t.Phase = TouchPhase.Ended;
                t.Position = position;
                break;
            default:
                if (t.PendingBegin) t.PendingBeginThenEnd = true;
                break;
        }
    }

    /// <summary>The system took the finger away (for example the window lost it); the game sees Canceled.</summary>
    public void PointerCancel(int fingerId)
    {
        var i = Find(fingerId);
        if (i < 0) return;
        ref var t = ref _tracks[i];
        t.Phase = TouchPhase.Canceled;
        t.PendingBegin = t.PendingEnd = t.PendingBeginThenEnd = false;
    }

    public bool IsPointerActive(int fingerId)
    {
        var i = Find(fingerId);
        return i >= 0 && _tracks[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled) && !_tracks[i].PendingEnd;
    }

    /// <summary>A real key press (from the window's press queue, so presses shorter than a frame are kept).</summary>
    /// <param name="timestamp">When it was read (the source's clock ticks; 0: at the frame).</param>
    public void KeyPressed(Key key, long timestamp = 0)
    {
        var k = (int)key;
        if ((uint)k >= Keys.CodeLimit) return;
        var s = State;
        if (!s.Pressed[k] && s.PressCount < s.PressOrder.Length)
        {
            s.PressTimes[s.PressCount] = timestamp;
            s.PressOrder[s.PressCount++] = key;
        }
        s.Pressed[k] = true;
        s.Down[k] = true;
    }

    /// <summary>A gamepad button went down.</summary>
    public void PadPressed(int pad, int button, long timestamp = 0)
    {
        var s = State;
        if (s.PadPressCount < s.PadPressList.Length) s.PadPressList[s.PadPressCount++] = new PadPress(pad, button, timestamp);
    }

    /// <summary>The key is no longer held.</summary>
    public void KeyReleased(Key key)
    {
        var k = (int)key;
        if ((uint)k < Keys.CodeLimit) State.Down[k] = false;
    }

    /// <summary>The operating system repeated a held key.</summary>
    public void KeyRepeated(Key key)
    {
        var k = (int)key;
        if ((uint)k < Keys.CodeLimit) State.Repeated[k] = true;
    }

    /// <summary>For sources that sample: whether the key is held at the end of this frame.</summary>
    public void SetKeyDown(Key key, bool down)
    {
        var k = (int)key;
        if ((uint)k < Keys.CodeLimit) State.Down[k] = down;
    }

    public void SetWindow(int windowWidth, int windowHeight, PixelRect screen)
    {
        State.WindowWidth = windowWidth;
        State.WindowHeight = windowHeight;
        State.Screen = screen;
    }

    public void SetPointerPosition(Vector2 position) => State.PointerPosition = position;

    /// <summary>Adds wheel notches turned during the frame.</summary>
    public void AddWheel(float notches) => State.WheelDelta += notches;

    public void SetFocused(bool focused) => State.IsFocused = focused;

    public void SetMinimized(bool minimized) => State.IsMinimized = minimized;

    public void RequestQuit() => State.QuitRequested = true;

    public void EndFrame()
    {
        var s = State;
        for (var k = 0; k < Keys.CodeLimit; k++)
            s.Released[k] = (_previousDown[k] || s.Pressed[k]) && !s.Down[k];

        for (var i = 0; i < _trackCount; i++)
        {
            ref readonly var t = ref _tracks[i];
            s.TouchList[i] = new Touch(t.FingerId, t.Phase, t.Position, t.Timestamp);
        }
        s.TouchCount = _trackCount;

        if (_firstFrame)
        {
            // The game hears "focused" once at start, whatever the window manager says in the first frame.
            _firstFrame = false;
            s.IsFocused = true;
            s.FocusChanged = true;
            s.MinimizedChanged = s.IsMinimized;
        }
        else
        {
            s.FocusChanged = s.IsFocused != _previousFocused;
            s.MinimizedChanged = s.IsMinimized != _previousMinimized;
        }
        _previousFocused = s.IsFocused;
        _previousMinimized = s.IsMinimized;
    }

    private int Find(int fingerId)
    {
        for (var i = 0; i < _trackCount; i++)
            if (_tracks[i].FingerId == fingerId) return i;
        return -1;
    }
}
