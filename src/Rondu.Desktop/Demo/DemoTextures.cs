using Rondu.Platform.Rendering;

namespace Rondu.Desktop.Demo;

/// <summary>Pictures for the demonstration, drawn in code.</summary>
internal static class DemoTextures
{
    /// <summary>A filled disc with a soft edge and a darker rim, like a drum face seen from above.</summary>
    public static Texture2D Drum(string name, int size, Color face, Color rim)
    {
        var px = new byte[size * size * 4];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - r;
                var dy = y + 0.5f - r;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var a = Math.Clamp(r - d, 0f, 1f);
                var c = d > r * 0.8f ? rim : face;
                var (cr, cg, cb, _) = c.ToBytes();
                var i = (y * size + x) * 4;
                px[i] = cr; px[i + 1] = cg; px[i + 2] = cb; px[i + 3] = (byte)(a * 255);
            }
        return new Texture2D(name, size, size, px);
    }

    /// <summary>A rounded panel for 9-slicing: a light border around a darker middle.</summary>
    public static Texture2D Panel(string name, int size, int border, Color edge, Color fill)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var inside = x >= border && y >= border && x < size - border && y < size - border;
                var corner = (x < 2 || x >= size - 2) && (y < 2 || y >= size - 2);
                var (cr, cg, cb, _) = (inside ? fill : edge).ToBytes();
                var i = (y * size + x) * 4;
                px[i] = cr; px[i + 1] = cg; px[i + 2] = cb; px[i + 3] = corner ? (byte)0 : (byte)255;
            }
        return new Texture2D(name, size, size, px);
    }

    /// <summary>A vertical gradient for the background.</summary>
    public static Texture2D Gradient(string name, Color top, Color bottom)
    {
        const int h = 64;
        var px = new byte[h * 4];
        for (var y = 0; y < h; y++)
        {
            var (cr, cg, cb, _) = Color.Lerp(top, bottom, y / (h - 1f)).ToBytes();
            px[y * 4] = cr; px[y * 4 + 1] = cg; px[y * 4 + 2] = cb; px[y * 4 + 3] = 255;
        }
        return new Texture2D(name, 1, h, px);
    }
}
