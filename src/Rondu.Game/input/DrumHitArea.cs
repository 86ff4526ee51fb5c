using System.Numerics;

namespace Rondu;

/// <summary>
/// Where a touch struck the big drum. The drum area is the screen below <see cref="HitAreaY"/> units from the top;
/// inside it the face is a capsule (two circles joined by a rectangle) around the drum's centre, and everything
/// else is the rim. The side comes from the touch's centred x: the centre line itself counts as left.
/// </summary>
public static class DrumHitArea
{
    public const float HitAreaY = 419f;
    public const float ScreenWidth = 640f;

    /// <param name="pixels">The touch in device pixels, origin bottom-left, y up.</param>
    /// <param name="screenPixels">The screen's size in device pixels.</param>
    /// <param name="centredX">The touch's x in game units from the screen centre.</param>
    /// <param name="drumCenter">Centre of the face: x from the left edge, y from the top edge, 640-wide units.</param>
    /// <param name="drumScale">The face's hit width (x) and height (y) in the same units.</param>
    public static bool IsHit(Vector2 pixels, Vector2 screenPixels, float centredX, Vector2 drumCenter, Vector2 drumScale,
        out HitAreaType type)
    {
        type = HitAreaType.L_Ka;
        float w = screenPixels.X, h = screenPixels.Y;
        if (w <= 0 || h <= 0) return false;
        float x = pixels.X / w * ScreenWidth;
        if (x < 0 || x > ScreenWidth) return false;
        float screenHeight = h / w * ScreenWidth;
        float y = screenHeight * (1f - pixels.Y / h);
        if (y < HitAreaY || y < 0 || y > screenHeight) return false;

        bool right = centredX > 0;
        float r = drumScale.X / 2f;
        // A face taller than wide is a capsule; one that is not is treated as a plain circle.
        float b = Math.Max(0f, (drumScale.Y - drumScale.X) / 2f);
        var point = new Vector2(x, y);
        bool face = Vector2.Distance(point, new Vector2(drumCenter.X, drumCenter.Y + b)) < r
                    || Vector2.Distance(point, new Vector2(drumCenter.X, drumCenter.Y - b)) < r
                    || (x > drumCenter.X - r && x < drumCenter.X + r && y > drumCenter.Y - b && y < drumCenter.Y + b);
        type = face
            ? right ? HitAreaType.R_Don : HitAreaType.L_Don
            : right ? HitAreaType.R_Ka : HitAreaType.L_Ka;
        return true;
    }
}
