using Rondu.Platform.Input;

namespace Rondu.Platform.UI;

/// <summary>
/// How the game's canvas fits the window. The canvas is always <see cref="CanvasWidth"/> units wide; its height
/// follows the window's shape between the tallest and the shortest supported phone shapes (640:1136 and 9:21).
/// A window outside that range gets bars: at the sides when too wide, at top and bottom when too tall.
/// </summary>
public readonly record struct ScreenLayout(int WindowWidth, int WindowHeight, PixelRect Screen, float CanvasHeight)
{
    public const float CanvasWidth = 640f;
    public const float MinCanvasHeight = 1136f;
    public const float MaxCanvasHeight = 640f * 21f / 9f;

    /// <summary>Window pixels per canvas unit.</summary>
    public float PixelsPerUnit => Screen.Width / CanvasWidth;

    public static ScreenLayout Compute(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
            return new ScreenLayout(windowWidth, windowHeight, new PixelRect(0, 0, Math.Max(windowWidth, 0), Math.Max(windowHeight, 0)), MinCanvasHeight);

        var height = Math.Clamp(CanvasWidth * windowHeight / windowWidth, MinCanvasHeight, MaxCanvasHeight);
        // Largest area of the canvas's shape that fits the window, centred.
        var scale = Math.Min(windowWidth / CanvasWidth, windowHeight / height);
        var w = (int)MathF.Round(CanvasWidth * scale);
        var h = (int)MathF.Round(height * scale);
        w = Math.Min(w, windowWidth);
        h = Math.Min(h, windowHeight);
        var screen = new PixelRect((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
        return new ScreenLayout(windowWidth, windowHeight, screen, height);
    }

    /// <summary>A touch position (screen-area pixels, origin bottom-left) in canvas units (origin centre, y up).</summary>
    public System.Numerics.Vector2 TouchToCanvas(System.Numerics.Vector2 touch)
    {
        var sx = Screen.Width > 0 ? CanvasWidth / Screen.Width : 1f;
        var sy = Screen.Height > 0 ? CanvasHeight / Screen.Height : 1f;
        return new System.Numerics.Vector2(touch.X * sx - CanvasWidth * 0.5f, touch.Y * sy - CanvasHeight * 0.5f);
    }
}
