/*
 * Wraps one opened typeface and draws its characters as antialiased coverage bytes. Open is the
 * way in: it loads the face and hands it to the private constructor, which measures the line
 * metrics once. After that, Rasterize uses a cached font for each pixel size, while AdvancePerEm
 * uses a separate fixed-size font, so measuring text adds nothing to the cache. The instance owns
 * the typeface and all the fonts until Dispose.
 */
using Rondu.Platform.Diagnostics;
using SkiaSharp;

namespace Rondu.Platform.Text;

/// <summary>
/// Rasterises glyphs with Skia, which reads plain font files and collections (.ttc) alike, so a desktop
/// whose only Japanese font is a collection still gets real glyphs.
/// </summary>
public sealed class SkiaGlyphRasterizer : IGlyphRasterizer
{
    private readonly SKTypeface _typeface;
    private readonly SKFont _measureFont;
    private readonly Dictionary<int, SKFont> _fontsBySize = new();
    private readonly SKPaint _paint = new() { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Fill };
    private const float MeasureSize = 64f;

    private SkiaGlyphRasterizer(SKTypeface typeface, string description)
    {
        // Must be set before NewFont, which builds from this field.
        _typeface = typeface;
        Description = description;
        _measureFont = NewFont(MeasureSize);
        var m = _measureFont.Metrics;
        // Skia's y axis points down, so ascent comes out negative and is flipped: -56.32 at size
        // 64 becomes 0.88. A font reporting no usable value gets the fallbacks below, which add up
        // to one em.
        AscentPerEm = -m.Ascent / MeasureSize;
        DescentPerEm = m.Descent / MeasureSize;
        if (AscentPerEm <= 0) AscentPerEm = 0.88f;
        if (DescentPerEm <= 0) DescentPerEm = 0.12f;
    }

    /// <summary>Opens a font file (or one face of a collection); null with a log line when it cannot be read.</summary>
    public static SkiaGlyphRasterizer? Open(FontSource source)
    {
        try
        {
            var typeface = SKTypeface.FromFile(source.Path, source.FaceIndex);
            if (typeface is null)
            {
                Log.Warning($"text: could not read font {source}");
                return null;
            }
            return new SkiaGlyphRasterizer(typeface, source.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"text: could not read font {source}: {e.Message}");
            return null;
        }
    }

    /// <summary>Whether a font file has every character of <paramref name="probe"/>.</summary>
    public static bool Covers(FontSource source, string probe)
    {
        // Opens the font just for this check and disposes it on return. Walking runes rather than
        // chars keeps a surrogate pair as one character.
        using var r = Open(source);
        if (r is null) return false;
        foreach (var rune in probe.EnumerateRunes())
            if (!r.HasGlyph(rune.Value)) return false;
        return true;
    }

    public string Description { get; }
    public float AscentPerEm { get; }
    public float DescentPerEm { get; }

    /// <summary>
    /// Glyph 0 is the font's "missing glyph" slot.
    /// </summary>
    public bool HasGlyph(int codepoint) => _typeface.GetGlyph(codepoint) != 0;

    public float AdvancePerEm(int codepoint)
    {
        var glyph = _typeface.GetGlyph(codepoint);
        return Width(_measureFont, glyph) / MeasureSize;
    }

    public GlyphMetrics Rasterize(int codepoint, int emPixels, ref byte[] coverage)
    {
        var font = FontFor(emPixels);
        var glyph = _typeface.GetGlyph(codepoint);
        var advance = Width(font, glyph);
        using var path = font.GetGlyphPath(glyph);
        // A character without an outline, such as a space, still returns its advance; GlyphAtlas
        // stores the zero size as an entry with no page.
        if (path is null || path.IsEmpty) return new GlyphMetrics(0, 0, 0, 0, advance);

        var b = path.Bounds; // y down, baseline at 0
        // Rounds outwards and adds a pixel on each side for antialiased edges. Bounds from 1.3 to
        // 10.2 give left 0 and width 11 + 1 - 0 = 12.
        var left = (int)MathF.Floor(b.Left) - 1;
        var top = (int)MathF.Floor(b.Top) - 1;
        var width = (int)MathF.Ceiling(b.Right) + 1 - left;
        var height = (int)MathF.Ceiling(b.Bottom) + 1 - top;
        if (width <= 0 || height <= 0) return new GlyphMetrics(0, 0, 0, 0, advance);

        var size = width * height;
        // Replaces the caller's array through the ref without copying old content. A larger buffer
        // is kept, so bytes past width * height may be left from an earlier glyph.
        if (coverage.Length < size) coverage = new byte[Math.Max(size, coverage.Length * 2)];
        var info = new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // Moves the box's top left corner to pixel (0, 0).
            canvas.Translate(-left, -top);
            canvas.DrawPath(path, _paint);
        }
        // Bitmap rows may be padded to RowBytes, whereas GlyphAtlas steps through coverage by
        // Width, so rows are copied one at a time without the padding.
        var pixels = bitmap.GetPixelSpan();
        var rowBytes = bitmap.RowBytes;
        for (var y = 0; y < height; y++)
            pixels.Slice(y * rowBytes, width).CopyTo(coverage.AsSpan(y * width, width));
        return new GlyphMetrics(width, height, left, -top, advance);
    }

    private static float Width(SKFont font, ushort glyph)
    {
        ReadOnlySpan<ushort> glyphs = [glyph];
        Span<float> widths = stackalloc float[1];
        Span<SKRect> bounds = stackalloc SKRect[1];
        font.GetGlyphWidths(glyphs, widths, bounds, null);
        return widths[0];
    }

    /// <summary>
    /// Each new size adds a font that stays until Dispose, so callers should keep to few sizes, as
    /// GlyphAtlas.SizeStepFor does.
    /// </summary>
    private SKFont FontFor(int emPixels)
    {
        if (!_fontsBySize.TryGetValue(emPixels, out var font))
        {
            font = NewFont(emPixels);
            _fontsBySize[emPixels] = font;
        }
        return font;
    }

    private SKFont NewFont(float size) => new(_typeface, size)
    {
        Subpixel = true,
        Edging = SKFontEdging.Antialias,
        Hinting = SKFontHinting.Slight,
    };

    public void Dispose()
    {
        foreach (var f in _fontsBySize.Values) f.Dispose();
        _measureFont.Dispose();
        _paint.Dispose();
        _typeface.Dispose();
    }
}
