using Rondu.Platform.Rendering;

namespace Rondu;

/// <summary>The shell's pictures, drawn in code: rounded panels, a loading ring and the backdrop gradient.</summary>
public static class ShellArt
{
    private static Sprite? _panel;
    private static Sprite? _button;
    private static Sprite? _ring;
    private static Sprite? _backdrop;
    private static Sprite? _pattern;

    /// <summary>A cream panel with a dark red rim, 9-sliced.</summary>
    public static Sprite Panel => _panel ??= RoundedSprite("ShellPanel", 64, 20, 5,
        new Color(1f, 0.97f, 0.88f), new Color(0.62f, 0.13f, 0.10f));

    /// <summary>A button face, 9-sliced; tinted per button.</summary>
    public static Sprite Button => _button ??= RoundedSprite("ShellButton", 48, 18, 3,
        new Color(1f, 1f, 1f), new Color(0.35f, 0.10f, 0.08f));

    /// <summary>A ring with a gap: turning it reads as "busy".</summary>
    public static Sprite Ring => _ring ??= Sprite.FromTexture(RingTexture(96));

    /// <summary>A vertical gradient behind every screen.</summary>
    public static Sprite Backdrop => _backdrop ??= Sprite.FromTexture(Gradient("ShellBackdrop", 8, 128,
        new Color(0.98f, 0.62f, 0.22f), new Color(0.30f, 0.09f, 0.30f)));

    /// <summary>One tile of the drum-skin pattern laid over the backdrop: a faint ring with a dot at its centre.</summary>
    public static Sprite BackdropPattern => _pattern ??= Sprite.FromTexture(PatternTexture(64));

    private static Texture2D PatternTexture(int size) => Radial("ShellPattern", size, (dx, dy) =>
    {
        var dist = MathF.Sqrt(dx * dx + dy * dy);
        var ring = Math.Clamp(2.5f - MathF.Abs(dist - 20f), 0f, 1f);
        var dot = Math.Clamp(5f - dist, 0f, 1f);
        return (new Color(1f, 0.95f, 0.85f), 0.22f * Math.Max(ring, dot));
    });

    private static Sprite RoundedSprite(string name, int size, int radius, int rim, Color fill, Color edge)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = DistanceOutside(x + 0.5f, y + 0.5f, size, radius);
                var cover = Math.Clamp(0.5f - d, 0f, 1f);
                var c = d > -rim ? edge : fill;
                Put(px, size, x, y, c, cover);
            }
        var tex = new Texture2D(name, size, size, px);
        var b = radius + 2;
        return new Sprite(name, tex, border: new System.Numerics.Vector4(b, b, b, b));
    }

    // Signed distance to a rounded square's edge: negative inside.
    private static float DistanceOutside(float x, float y, int size, int radius)
    {
        var cx = Math.Clamp(x, radius, size - radius);
        var cy = Math.Clamp(y, radius, size - radius);
        var dx = x - cx;
        var dy = y - cy;
        return MathF.Sqrt(dx * dx + dy * dy) - radius;
    }

    private static Texture2D RingTexture(int size) => Radial("ShellRing", size, (dx, dy) =>
    {
        var r = size / 2f;
        var dist = MathF.Sqrt(dx * dx + dy * dy);
        var cover = Math.Clamp(Math.Min(r - 2f - dist, dist - (r - 14f)), 0f, 1f);
        var angle = MathF.Atan2(dy, dx) / (2f * MathF.PI) + 0.5f; // 0..1 around
        var fade = 0.25f + 0.75f * angle;                           // a tail that fades out
        return (new Color(1f, 1f, 1f), cover * fade);
    });

    /// <summary>A square texture painted pixel by pixel from each pixel centre's offset to the middle.</summary>
    private static Texture2D Radial(string name, int size, Func<float, float, (Color color, float alpha)> paint)
    {
        var px = new byte[size * size * 4];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var (color, alpha) = paint(x + 0.5f - r, y + 0.5f - r);
                Put(px, size, x, y, color, alpha);
            }
        return new Texture2D(name, size, size, px);
    }

    private static Texture2D Gradient(string name, int w, int h, Color top, Color bottom)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            var c = Color.Lerp(top, bottom, y / (h - 1f));
            for (var x = 0; x < w; x++) Put(px, w, x, y, c, 1f);
        }
        return new Texture2D(name, w, h, px);
    }

    private static void Put(byte[] px, int width, int x, int y, Color c, float alpha)
    {
        var (r, g, b, _) = c.ToBytes();
        var i = (y * width + x) * 4;
        px[i] = r;
        px[i + 1] = g;
        px[i + 2] = b;
        px[i + 3] = (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255);
    }
}
