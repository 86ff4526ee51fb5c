/*
 * Gives the movie scenes their easing, colour mixing and drawing primitives. Smooth and Mix pass
 * their fraction through Clamp01, while Hash supplies repeatable scatter with no generator state.
 * The drawing methods paint straight onto the given canvas and dispose the native objects they
 * create; what stays between calls is the Bold typeface used by Text.
 */
using SkiaSharp;

namespace Rondu.Content.Movies;

/// <summary>Small drawing helpers shared by the movie scenes: eased values, fixed pseudo-random numbers, fills.</summary>
internal static class Paint
{
    /// <summary>A fixed number in [0, 1) for an integer, the same on every machine.</summary>
    public static double Hash(int n)
    {
        unchecked
        {
            uint x = (uint)n * 2654435761u;
            x ^= x >> 15;
            x *= 2246822519u;
            x ^= x >> 13;
            x *= 3266489917u;
            x ^= x >> 16;
            // Keeping 24 bits and dividing by 2^24 holds the result below 1. Zero passes through
            // the mixing unchanged, so Hash(0) is 0.
            return (x & 0xFFFFFF) / (double)0x1000000;
        }
    }

    public static double Clamp01(double v) => Math.Clamp(v, 0, 1);

    /// <summary>0 before <paramref name="from"/>, 1 after <paramref name="to"/>, smooth between.</summary>
    public static double Smooth(double from, double to, double t)
    {
        // The two bounds must differ, as their distance is the divisor. From 2 to 4 at t = 2.5, x
        // is 0.25 and the result 0.0625 * 2.5 = 0.156.
        var x = Clamp01((t - from) / (to - from));
        return x * x * (3 - 2 * x);
    }

    public static SKColor Mix(SKColor a, SKColor b, double t)
    {
        t = Clamp01(t);
        // The bytes widen to int, so q - p may be negative; with t in 0..1 the result stays
        // between p and q and fits the cast.
        byte L(byte p, byte q) => (byte)Math.Round(p + (q - p) * t);
        return new SKColor(L(a.Red, b.Red), L(a.Green, b.Green), L(a.Blue, b.Blue), L(a.Alpha, b.Alpha));
    }

    /// <summary>
    /// The caller owns the returned paint and must dispose it, as Hills does.
    /// </summary>
    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) =>
        new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round };

    public static void VerticalGradient(SKCanvas c, SKRect area, SKColor top, SKColor bottom)
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, area.Top), new SKPoint(0, area.Bottom), [top, bottom], SKShaderTileMode.Clamp);
        using var p = new SKPaint { Shader = shader, IsAntialias = true };
        c.DrawRect(area, p);
    }

    /// <summary>A soft round glow.</summary>
    public static void Glow(SKCanvas c, float x, float y, float radius, SKColor color)
    {
        using var shader = SKShader.CreateRadialGradient(new SKPoint(x, y), radius, [color, color.WithAlpha(0)], SKShaderTileMode.Clamp);
        using var p = new SKPaint { Shader = shader, IsAntialias = true };
        c.DrawCircle(x, y, radius, p);
    }

    /// <summary>A rolling ridge of hills across the picture, scrolled by <paramref name="offset"/> pixels.</summary>
    public static void Hills(SKCanvas c, float baseY, float amplitude, float wavelength, double offset, int seed, SKColor color)
    {
        using var path = new SKPath();
        path.MoveTo(0, MovieScene.Height);
        for (var x = 0; x <= MovieScene.Width; x += 8)
        {
            var u = (x + offset) / wavelength;
            // The weights 0.6 and 0.4 add up to 1, so the ridge stays within amplitude of baseY.
            var y = baseY - amplitude * (0.6 * Math.Sin(u * 2 * Math.PI + seed) + 0.4 * Math.Sin(u * 4.7 + seed * 1.7));
            path.LineTo(x, (float)y);
        }
        path.LineTo(MovieScene.Width, MovieScene.Height);
        path.Close();
        using var p = Fill(color);
        c.DrawPath(path, p);
    }

    private static readonly SKTypeface Bold = SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold) ?? SKTypeface.Default;

    public static void Text(SKCanvas c, string text, float x, float y, float size, SKColor fill, SKColor outline, float alpha = 1)
    {
        using var font = new SKFont(Bold, size);
        var a = (byte)(255 * Clamp01(alpha));
        // Drawn before the fill, which covers the inner half of the stroke and leaves an outline
        // of size / 14 outside the letters.
        using var stroke = new SKPaint { Color = outline.WithAlpha(a), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size / 7, StrokeJoin = SKStrokeJoin.Round };
        using var fillPaint = new SKPaint { Color = fill.WithAlpha(a), IsAntialias = true };
        c.DrawText(text, x, y, SKTextAlign.Center, font, stroke);
        c.DrawText(text, x, y, SKTextAlign.Center, font, fillPaint);
    }
}
