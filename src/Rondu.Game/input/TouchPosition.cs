using System.Numerics;

namespace Rondu;

/// <summary>Where a touch is now, was on the previous frame, and went down.</summary>
public struct TouchPosition
{
    public Vector2 now;
    public Vector2 before;
    public Vector2 start;

    public void SetAll(Vector2 value) => now = before = start = value;

    public void MoveTo(Vector2 value)
    {
        before = now;
        now = value;
    }
}
