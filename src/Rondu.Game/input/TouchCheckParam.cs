namespace Rondu;

/// <summary>A finger slot's positions (device pixels and game units), state and swipe permission.</summary>
public sealed class TouchCheckParam
{
    public TouchPosition screenPosition;
    public TouchPosition gameScreenPosition;
    public TouchState state = TouchState.None;
    public bool enableSwipe;
}
