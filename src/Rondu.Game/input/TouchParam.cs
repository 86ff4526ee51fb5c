using System.Numerics;

namespace Rondu;

/// <summary>
/// What a touch handler receives: one object per finger slot, reused every frame. Positions are game units
/// (640 wide, origin at the screen centre, y up) except <see cref="originalPosition"/>, which is device
/// pixels from the bottom-left corner.
/// </summary>
public sealed class TouchParam
{
    public Vector2 startPosition;
    public Vector2 position;
    public Vector2 beforePosition;
    public Vector2 originalPosition;
    public int fingerId;
    /// <summary>When the touch went down, in ticks of the input source's clock (0: at the frame).</summary>
    public long timestamp;
}
