using System.Numerics;

namespace Rondu.Platform.Input;

public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}

/// <summary>
/// One finger in this frame's touch list. The position is in pixels of the game's screen area, with the
/// origin at its bottom-left corner and y upward. The mouse is finger 0. <see cref="Timestamp"/> is when the
/// finger's contact was read (ticks of the source's <see cref="IInputSource.Clock"/>; 0 when the source keeps no clock).
/// </summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, long Timestamp = 0);

/// <summary>A rectangle in window pixels (origin top-left, y downward, as the window reports it).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool Contains(float x, float y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}
