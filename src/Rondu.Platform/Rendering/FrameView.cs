namespace Rondu.Platform.Rendering;

/// <summary>
/// Where a frame lands in the window. The viewport is the letterboxed game area in window pixels
/// (top-left origin, as windows count); the game area is <see cref="UnitsWidth"/> × <see cref="UnitsHeight"/>
/// game units, y up, origin at its centre. Pixels outside the viewport are the bars.
/// </summary>
public readonly record struct FrameView(
    int WindowWidth,
    int WindowHeight,
    RectF Viewport,
    float UnitsWidth,
    float UnitsHeight)
{
    /// <summary>Window pixels per game unit inside the viewport.</summary>
    public float PixelsPerUnit => UnitsWidth > 0 ? Viewport.Width / UnitsWidth : 1f;
}
