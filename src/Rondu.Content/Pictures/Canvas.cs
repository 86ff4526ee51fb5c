using Rondu.Content.Dsp;
using SkiaSharp;

namespace Rondu.Content.Pictures;

/// <summary>A colour with components 0..1.</summary>
public readonly record struct Rgb(double R, double G, double B)
{
    public static Rgb Hex(uint rgb) => new(((rgb >> 16) & 255) / 255.0, ((rgb >> 8) & 255) / 255.0, (rgb & 255) / 255.0);

    public static Rgb Lerp(Rgb a, Rgb b, double t)
    {
        t = Math.Clamp(t, 0, 1);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);
    }

    public Rgb Scale(double k) => new(R * k, G * k, B * k);
}

/// <summary>
/// A square picture painted by a function of position, supersampled for smooth edges. Only plain arithmetic goes
/// into the pixels, so every machine paints the same bytes; the PNG encoder only packs them.
/// </summary>
public static class Canvas
{
    public const int Supersample = 3;

    /// <summary>Paints <paramref name="size"/>² pixels; the function sees x and y from 0 to 1, y downwards.</summary>
    public static byte[] Paint(int size, Func<double, double, Rgb> scene) => Paint(size, size, scene);

    /// <summary>Paints a picture whose height spans 0 to 1; x runs on at the same scale, to width ÷ height.</summary>
    public static byte[] Paint(int width, int height, Func<double, double, Rgb> scene)
    {
        var rgba = new byte[width * height * 4];
        double step = 1.0 / (height * Supersample);
        for (int py = 0; py < height; py++)
            for (int px = 0; px < width; px++)
            {
                double r = 0, g = 0, b = 0;
                for (int sy = 0; sy < Supersample; sy++)
                    for (int sx = 0; sx < Supersample; sx++)
                    {
                        var c = scene((px * Supersample + sx + 0.5) * step, (py * Supersample + sy + 0.5) * step);
                        r += c.R; g += c.G; b += c.B;
                    }
                const double n = Supersample * Supersample;
                int o = (py * width + px) * 4;
                rgba[o] = ToByte(r / n);
                rgba[o + 1] = ToByte(g / n);
                rgba[o + 2] = ToByte(b / n);
                rgba[o + 3] = 255;
            }
        return rgba;
    }

    private static byte ToByte(double v) => (byte)Math.Clamp((int)Math.Round(v * 255.0), 0, 255);

    public static byte[] EncodePng(byte[] rgba, int size) => EncodePng(rgba, size, size);

    public static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        using var bitmap = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bitmap.GetPixels(), rgba.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    // ---- shapes: each says whether a point lies inside -------------------------------------------------

    public static bool Disc(double x, double y, double cx, double cy, double r) =>
        (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;

    public static bool Ring(double x, double y, double cx, double cy, double r, double width)
    {
        double d = Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        return d <= r && d >= r - width;
    }

    /// <summary>A box of half-sizes hw, hh around a centre, turned by an angle.</summary>
    public static bool Box(double x, double y, double cx, double cy, double hw, double hh, double angle = 0)
    {
        double c = DetMath.Cos(angle), s = DetMath.Sin(angle);
        double dx = x - cx, dy = y - cy;
        double u = dx * c + dy * s, v = -dx * s + dy * c;
        return Math.Abs(u) <= hw && Math.Abs(v) <= hh;
    }

    public static bool Triangle(double x, double y, double ax, double ay, double bx, double by, double cx, double cy)
    {
        double d1 = (x - bx) * (ay - by) - (ax - bx) * (y - by);
        double d2 = (x - cx) * (by - cy) - (bx - cx) * (y - cy);
        double d3 = (x - ax) * (cy - ay) - (cx - ax) * (y - ay);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    /// <summary>A five-pointed star of outer radius r, one point straight up.</summary>
    public static bool Star(double x, double y, double cx, double cy, double r)
    {
        // Even-odd crossing test over the ten corners, alternating outer and inner radius.
        bool inside = false;
        double px = 0, py = 0;
        for (int k = 0; k <= 10; k++)
        {
            double a = k * DetMath.Pi / 5, rad = k % 2 == 0 ? r : r * 0.4;
            double vx = cx + rad * DetMath.Sin(a), vy = cy - rad * DetMath.Cos(a);
            if (k > 0 && (vy > y) != (py > y) && x < (px - vx) * (y - vy) / (py - vy) + vx) inside = !inside;
            px = vx; py = vy;
        }
        return inside;
    }

    /// <summary>Angle of (x, y) in 0..2π, from arithmetic only.</summary>
    public static double Angle(double x, double y)
    {
        if (x == 0 && y == 0) return 0;
        double ax = Math.Abs(x), ay = Math.Abs(y);
        double t = Math.Min(ax, ay) / Math.Max(ax, ay), t2 = t * t;
        // Odd polynomial for atan on 0..1, error below 1e-5 rad.
        double a = t * (0.99997726 + t2 * (-0.33262347 + t2 * (0.19354346 + t2 * (-0.11643287 + t2 * (0.05265332 + t2 * -0.01172120)))));
        if (ay > ax) a = DetMath.HalfPi - a;
        if (x < 0) a = DetMath.Pi - a;
        if (y < 0) a = 2 * DetMath.Pi - a;
        return a;
    }

    /// <summary>Cheap, repeatable value noise in 0..1 on an integer lattice.</summary>
    public static double Hash(int i, int j, uint seed)
    {
        uint h = (uint)i * 0x8DA6B343u ^ (uint)j * 0xD8163841u ^ seed * 0xCB1AB31Fu;
        h ^= h >> 13; h *= 0x5bd1e995u; h ^= h >> 15;
        return (h & 0xFFFFFF) / (double)0x1000000;
    }
}
