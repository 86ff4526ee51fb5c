namespace Rondu.Platform.Text;

/// <summary>A glyph's placement, in pixels at the size it was rasterised at.</summary>
public readonly record struct GlyphMetrics(int Width, int Height, int Left, int Top, float Advance);

/// <summary>Turns characters into coverage bitmaps, one at a time.</summary>
public interface IGlyphRasterizer : IDisposable
{
    /// <summary>Which font this draws from, for the log.</summary>
    string Description { get; }

    /// <summary>Ascent and descent (both positive) as fractions of the em size.</summary>
    float AscentPerEm { get; }
    float DescentPerEm { get; }

    bool HasGlyph(int codepoint);

    /// <summary>The advance of a character in em units (no bitmap is made).</summary>
    float AdvancePerEm(int codepoint);

    /// <summary>
    /// Rasterises a character at <paramref name="emPixels"/> pixels per em into <paramref name="coverage"/>
    /// (one byte per pixel, rows of <see cref="GlyphMetrics.Width"/>); grows the buffer when needed.
    /// Left is the bitmap's offset right of the pen, Top its top edge above the baseline.
    /// </summary>
    GlyphMetrics Rasterize(int codepoint, int emPixels, ref byte[] coverage);
}
