using System.Numerics;
using Rondu.Platform.Input;

namespace Rondu;

/// <summary>A finger slot's link to one touch of the platform's list.</summary>
public sealed class SystemInputParam
{
    /// <summary>A platform touch is assigned to the slot.</summary>
    public bool enable;
    /// <summary>Index of that touch in this frame's platform list; −1 when absent.</summary>
    public int systemTouchIndex = -1;
    public int systemFingerId;
    public Vector2 startPosition;
    public Vector2 position;
    public TouchPhase touchPhase = TouchPhase.Canceled;
    /// <summary>When the platform read the touch's contact (its clock's ticks; 0: at the frame).</summary>
    public long timestamp;
}
