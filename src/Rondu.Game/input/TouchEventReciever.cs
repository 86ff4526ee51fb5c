namespace Rondu;

/// <summary>
/// Base of a screen's touch input: its handlers are subscribed to the touch manager while the screen is active.
/// The defaults do nothing, and no swipe is allowed unless <see cref="OnStartSwipe"/> says so.
/// </summary>
public abstract class TouchEventReciever
{
    private readonly Action<TouchParam> _down;
    private readonly Action<TouchParam> _touch;
    private readonly Action<TouchParam> _up;
    private readonly Action<float> _pinch;
    private readonly Func<TouchParam, bool> _startSwipe;
    private readonly Action<TouchParam, SwipeDirection> _swipe;

    protected TouchEventReciever()
    {
        // One delegate per handler for the receiver's life, so removing finds exactly what was added.
        _down = OnTouchDown;
        _touch = OnTouch;
        _up = OnTouchUp;
        _pinch = OnPinch;
        _startSwipe = OnStartSwipe;
        _swipe = OnSwipe;
    }

    /// <summary>The manager the receiver subscribes to; the process-wide one unless a test gives its own.</summary>
    public TouchManager? Manager { get; set; }

    private TouchManager? Target => Manager ?? TouchManager.Instance;

    public virtual void AddTouchEvent()
    {
        var m = Target;
        if (m is null) return;
        m._eventTouchDown.Add(_down);
        m._eventTouch.Add(_touch);
        m._eventTouchUp.Add(_up);
        m._eventPinch.Add(_pinch);
        m._eventStartSwipe.Add(_startSwipe);
        m._eventSwipe.Add(_swipe);
    }

    public virtual void RemoveTouchEvent()
    {
        var m = Target;
        if (m is null) return;
        m._eventTouchDown.Remove(_down);
        m._eventTouch.Remove(_touch);
        m._eventTouchUp.Remove(_up);
        m._eventPinch.Remove(_pinch);
        m._eventStartSwipe.Remove(_startSwipe);
        m._eventSwipe.Remove(_swipe);
    }

    public virtual void OnTouchDown(TouchParam param) { }
    public virtual void OnTouch(TouchParam param) { }
    public virtual void OnTouchUp(TouchParam param) { }
    public virtual void OnPinch(float len) { }
    public virtual bool OnStartSwipe(TouchParam param) => false;
    public virtual void OnSwipe(TouchParam param, SwipeDirection direction) { }
}
