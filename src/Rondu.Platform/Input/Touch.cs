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
/// origin at its bottom-left corner and y upward. The mouse is finger 0.
/// </summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position);

/// <summary>A rectangle in window pixels (origin top-left, y downward, as the window reports it).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool Contains(float x, float y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}
