/*
 * Follows the platform's touches from frame to frame and calls subscribed handlers as each one
 * goes down, is held, swipes and is released. Each update first links platform touches to slots by
 * finger id, then steps every slot's state, and only then raises events, so a handler for one slot
 * already sees the new state of the others. Three arrays share the slot index: the link to the
 * platform, the checked state, and the object handed to handlers. Updates do nothing until
 * InitManager has filled those arrays.
 */
using System.Numerics;
using Rondu.Platform.Input;

namespace Rondu;

/// <summary>
/// Turns the platform's touch list (the mouse is finger 0) into five stable finger slots and raises touch-down,
/// move, up and swipe events in game units: 640 wide, origin at the screen centre, y up. The root calls the
/// per-frame work before the current screen's, so every touch event of a frame precedes the screen's tick.
/// </summary>
public sealed class TouchManager : IManagerTicks
{
    public const int ScreenWidth = 640;
    /// <summary>
    /// Only gives the pixel size assumed before the first refresh. The visible height in game units
    /// follows the window's aspect: about 1138 on a 1080 by 1920 screen.
    /// </summary>
    public const int ScreenHeight = 1280;
    public const int FingerMaxCount = 5;
    /// <summary>
    /// Horizontal travel from the touch-down point in game units, so it is 100/640 of the screen
    /// width at every resolution.
    /// </summary>
    public const int SwipeDistance = 100;

    public static TouchManager? Instance { get; private set; }

    public bool _isInit;
    public bool _enableMultiTouch;
    public bool _isPinchPropertyOver;
    public readonly TouchHandlerList<Action<TouchParam>> _eventTouchDown = new();
    /// <summary>
    /// Raised on every frame a finger is held after its first, whether or not it moved.
    /// </summary>
    public readonly TouchHandlerList<Action<TouchParam>> _eventTouch = new();
    public readonly TouchHandlerList<Action<TouchParam>> _eventTouchUp = new();
    /// <summary>Kept for receivers that subscribe to it; the manager never raises a pinch.</summary>
    public readonly TouchHandlerList<Action<float>> _eventPinch = new();
    /// <summary>
    /// Asked once per touch, before the touch-down handlers; the last subscriber's answer decides.
    /// </summary>
    public readonly TouchHandlerList<Func<TouchParam, bool>> _eventStartSwipe = new();
    public readonly TouchHandlerList<Action<TouchParam, SwipeDirection>> _eventSwipe = new();
    public float _scaleFactor = 1f;
    /// <summary>
    /// Slots in state Down or Touch after the last update; released ones are not counted.
    /// </summary>
    public int _touchCount;
    /// <summary>
    /// Slots linked to a platform touch, including one whose phase is already Ended, so it can
    /// exceed _touchCount.
    /// </summary>
    public int _systemTouchCount;
    public readonly SystemInputParam[] _systemInputParams;
    public readonly TouchCheckParam[] _touchCheckParams;
    public readonly TouchParam[] _touchParams;
    public bool _touchUI;

    private readonly InputState _input;
    private Vector2 _screenPixels = new(ScreenWidth, ScreenHeight);

    /// <param name="input">The platform's per-frame input; the same object every frame.</param>
    public TouchManager(InputState input)
    {
        _input = input;
        _isPinchPropertyOver = true;
        _systemInputParams = new SystemInputParam[FingerMaxCount];
        _touchCheckParams = new TouchCheckParam[FingerMaxCount];
        _touchParams = new TouchParam[FingerMaxCount];
    }

    /// <summary>
    /// Publishes the manager before its slots exist; InitManager must follow before an update has
    /// any effect.
    /// </summary>
    public static TouchManager CreateInstance(InputState input) => Instance = new TouchManager(input);

    /// <summary>The game's manager over the running engine's input, made and set up.</summary>
    public static TouchManager StartUp()
    {
        var engine = Rondu.Platform.Loop.Engine.Current ?? throw new InvalidOperationException("The touch manager needs a running engine.");
        var manager = CreateInstance(engine.InputState);
        manager.InitManager();
        return manager;
    }

    /// <summary>Forgets the process-wide manager (tests).</summary>
    public static void ClearInstance() => Instance = null;

    /// <summary>The screen size in device pixels as of the last update.</summary>
    public Vector2 ScreenPixels => _screenPixels;

    public void InitManager()
    {
        if (_isInit) return;
        RefreshScreen();
        for (int i = 0; i < FingerMaxCount; i++)
        {
            _systemInputParams[i] = new SystemInputParam();
            _touchCheckParams[i] = new TouchCheckParam();
            _touchParams[i] = new TouchParam();
        }
        // Forced, because the flag is already false and the call would otherwise skip the slot
        // reset.
        SetMultiTouchEnable(false, true, true);
        _isInit = true;
    }

    /// <summary>
    /// Switches multi-touch. A change (or <paramref name="force"/>) puts every slot back to None without raising
    /// touch-up events. With multi-touch off only the first touch of the platform's list is followed.
    /// </summary>
    public void SetMultiTouchEnable(bool enable, bool isPinchPropertyOver, bool force)
    {
        // A finger held across the reset takes a slot again at the next update, but stays silent
        // until it is pressed anew, because only the phase Began leads to Down.
        if (enable != _enableMultiTouch || force)
        {
            _enableMultiTouch = enable;
            for (int i = 0; i < FingerMaxCount; i++)
            {
                // The null tests let this be called before InitManager has made the slots.
                if (_touchCheckParams[i] is { } check) check.state = TouchState.None;
                if (_systemInputParams[i] is { } system)
                {
                    system.enable = false;
                    system.systemTouchIndex = -1;
                    system.touchPhase = TouchPhase.Canceled;
                }
            }
        }
        _isPinchPropertyOver = isPinchPropertyOver;
    }

    /// <summary>Device pixels (origin bottom-left) to game units.</summary>
    public Vector2 GetGameScreenPos(Vector2 pixels) => (pixels - _screenPixels * 0.5f) * _scaleFactor;

    /// <summary>
    /// The flag lasts only until the next fixed update, so whoever sets it has to set it again.
    /// </summary>
    public void FixedUpdateManager() => _touchUI = false;

    public void UpdateManager() => UpdateTouch();

    public void LateUpdateManager() { }

    public bool IsTouchDown(int slot) =>
        slot is >= 0 and < FingerMaxCount && _systemInputParams[slot] is { enable: true, touchPhase: TouchPhase.Began };

    public bool IsTouch(int slot) =>
        slot is >= 0 and < FingerMaxCount && _systemInputParams[slot] is { enable: true } p &&
        p.touchPhase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;

    /// <summary>
    /// An ended touch keeps its slot until it leaves the platform's list; a slot with no touch
    /// answers false here and in IsTouch.
    /// </summary>
    public bool IsTouchUp(int slot) =>
        slot is >= 0 and < FingerMaxCount && _systemInputParams[slot] is { enable: true } p &&
        p.touchPhase is TouchPhase.Ended or TouchPhase.Canceled;

    /// <summary>
    /// Device pixels, not game units. The slot keeps its last position after the finger has gone; a
    /// slot number out of range gives zero.
    /// </summary>
    public Vector2 GetTouchPosition(int slot) =>
        slot is >= 0 and < FingerMaxCount ? _systemInputParams[slot].position : Vector2.Zero;

    // The window can be resized on the desktop, so the scale follows the current screen size.
    private void RefreshScreen()
    {
        // At least one pixel each way, so a window without size cannot cause a division by zero.
        int w = Math.Max(1, _input.ScreenWidth), h = Math.Max(1, _input.ScreenHeight);
        _screenPixels = new Vector2(w, h);
        // Width alone sets the scale, for both axes. On a 1280 by 2560 screen it is 0.5, so the
        // pixel (1280, 1280) becomes ((1280 − 640) × 0.5, 0) = (320, 0).
        _scaleFactor = (float)ScreenWidth / w;
    }

    public void UpdateTouch()
    {
        if (!_isInit) return;
        RefreshScreen();
        // Has to precede the state step below, which reads the phases and positions it stores.
        UpdateSystemInputParam();

        _touchCount = 0;
        for (int i = 0; i < FingerMaxCount; i++)
        {
            var check = _touchCheckParams[i];
            var pixels = _systemInputParams[i].position;
            switch (check.state)
            {
                case TouchState.Down:
                case TouchState.Touch:
                    // A slot without a touch answers false to both questions, so the second test
                    // also releases a finger that left the list without an Ended phase.
                    if (IsTouchUp(i) || !IsTouch(i))
                    {
                        check.state = TouchState.Up;
                    }
                    else
                    {
                        check.state = TouchState.Touch;
                        check.screenPosition.MoveTo(pixels);
                        check.gameScreenPosition.MoveTo(GetGameScreenPos(pixels));
                        _touchCount++;
                    }
                    break;
                default:
                    // Also reached from Up, so a new press in the same slot goes straight to Down
                    // on the frame after a release.
                    if (IsTouchDown(i))
                    {
                        check.state = TouchState.Down;
                        check.screenPosition.SetAll(pixels);
                        check.gameScreenPosition.SetAll(GetGameScreenPos(pixels));
                        // Stands when nobody subscribes to the swipe-start question; otherwise
                        // RaiseEvents overwrites it with the answer.
                        check.enableSwipe = true;
                        _touchCount++;
                    }
                    else if (check.state == TouchState.Up)
                    {
                        // Up lasts one update, which makes the touch-up event fire once.
                        check.state = TouchState.None;
                    }
                    break;
            }
        }

        // A separate loop, so that handlers find every slot's state and _touchCount complete for
        // this frame.
        for (int i = 0; i < FingerMaxCount; i++) RaiseEvents(i);
    }

    private void UpdateSystemInputParam()
    {
        var touches = _input.Touches;
        int limit = _enableMultiTouch ? touches.Length : Math.Min(1, touches.Length);
        _systemTouchCount = 0;
        // From here on, −1 marks a slot whose touch has not been found in this frame's list.
        foreach (var p in _systemInputParams) p.systemTouchIndex = -1;

        for (int t = 0; t < limit; t++)
        {
            var touch = touches[t];
            foreach (var p in _systemInputParams)
            {
                // The enable test matters because a freed slot still holds its old finger id.
                if (!p.enable || p.systemFingerId != touch.FingerId) continue;
                p.touchPhase = touch.Phase;
                p.position = touch.Position;
                p.timestamp = touch.Timestamp;
                p.systemTouchIndex = t;
                break;
            }
        }
        // Slots are freed before new touches are placed, so a finger that arrives as another
        // leaves can use the slot at once.
        foreach (var p in _systemInputParams)
            if (p.systemTouchIndex < 0) p.enable = false;

        for (int t = 0; t < limit; t++)
        {
            // Touches matched in the first pass already have a slot and must not take a second
            // one.
            if (IsLinked(t)) continue;
            var touch = touches[t];
            foreach (var p in _systemInputParams)
            {
                if (p.enable) continue;
                // The lowest free slot wins: with slots 0 and 2 in use, a new finger becomes slot
                // 1. Slots do not shift when another finger lifts, so a finger keeps its number.
                p.enable = true;
                p.systemFingerId = touch.FingerId;
                p.systemTouchIndex = t;
                p.touchPhase = touch.Phase;
                p.position = touch.Position;
                p.startPosition = touch.Position;
                p.timestamp = touch.Timestamp;
                break;
            }
            // No free slot: a sixth finger is ignored.
        }
        foreach (var p in _systemInputParams)
            if (p.enable) _systemTouchCount++;
    }

    private bool IsLinked(int touchIndex)
    {
        foreach (var p in _systemInputParams)
            if (p.systemTouchIndex == touchIndex) return true;
        return false;
    }

    private void RaiseEvents(int slot)
    {
        var check = _touchCheckParams[slot];
        var param = _touchParams[slot];
        switch (check.state)
        {
            case TouchState.Down:
            {
                // Handlers see the slot number, not the platform's finger id.
                param.fingerId = slot;
                param.timestamp = _systemInputParams[slot].timestamp;
                param.originalPosition = check.screenPosition.now;
                param.startPosition = check.gameScreenPosition.start;
                // Before and now are equal on the first frame, so a handler that takes their
                // difference gets no movement.
                param.beforePosition = check.gameScreenPosition.now;
                param.position = check.gameScreenPosition.now;
                var startSwipe = _eventStartSwipe.Snapshot;
                if (startSwipe.Length > 0)
                {
                    // Every subscriber is asked, but each answer replaces the one before it: true
                    // followed by false forbids the swipe.
                    bool answer = false;
                    foreach (var handler in startSwipe) answer = Call(handler, param);
                    check.enableSwipe = answer;
                }
                foreach (var handler in _eventTouchDown.Snapshot) Call(handler, param);
                break;
            }
            case TouchState.Touch:
            {
                param.originalPosition = check.screenPosition.now;
                // Taken before position is overwritten, so the two differ by exactly this frame's
                // movement.
                param.beforePosition = param.position;
                param.position = check.gameScreenPosition.now;
                // Measured from the touch-down point, not from the previous frame. From x = −40,
                // reaching 60 gives 100 and a swipe to the right, while 59 gives 99 and none.
                float travel = param.position.X - param.startPosition.X;
                if (check.enableSwipe && Math.Abs(travel) >= SwipeDistance)
                {
                    var direction = travel < 0 ? SwipeDirection.Left : SwipeDirection.Right;
                    foreach (var handler in _eventSwipe.Snapshot) Call(handler, param, direction);
                    // Allows one swipe per touch, even if the finger turns back and travels the
                    // distance again.
                    check.enableSwipe = false;
                }
                foreach (var handler in _eventTouch.Snapshot) Call(handler, param);
                break;
            }
            case TouchState.Up:
                // The position stays where the finger was last held, since a release does not move
                // the slot's stored positions.
                param.beforePosition = param.position;
                foreach (var handler in _eventTouchUp.Snapshot) Call(handler, param);
                break;
        }
    }

    // A failing handler is logged and the other receivers still hear the touch.
    private static void Call(Action<TouchParam> handler, TouchParam param)
    {
        try { handler(param); }
        catch (Exception e) { RonduLog.LogError($"TouchManager: a touch handler failed: {e}"); }
    }

    /// <summary>
    /// A handler that throws counts as a refusal, so its failure cannot permit a swipe by itself.
    /// </summary>
    private static bool Call(Func<TouchParam, bool> handler, TouchParam param)
    {
        try { return handler(param); }
        catch (Exception e)
        {
            RonduLog.LogError($"TouchManager: a swipe-start handler failed: {e}");
            return false;
        }
    }

    private static void Call(Action<TouchParam, SwipeDirection> handler, TouchParam param, SwipeDirection direction)
    {
        try { handler(param, direction); }
        catch (Exception e) { RonduLog.LogError($"TouchManager: a swipe handler failed: {e}"); }
    }
}
