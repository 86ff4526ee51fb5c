using System.Numerics;
using System.Text;

namespace Rondu.Platform.Text;

/// <summary>One glyph quad of laid-out text, in the text's local units (y up).</summary>
public struct PlacedGlyph
{
    public AtlasGlyph Glyph;
    /// <summary>Bottom-left corner and size of the quad.</summary>
    public Vector2 Min;
    public Vector2 Size;
}

/// <summary>
/// Places lines of text (already broken at '\n') inside a box with one of nine alignments. The font size is
/// the height of one line box; line spacing multiplies the distance between lines (0 counts as 1).
/// </summary>
public static class TextLayout
{
    /// <summary>Width and height in local units of text at a font size.</summary>
    public static Vector2 Measure(GlyphAtlas atlas, ReadOnlySpan<char> text, float fontSize, float lineSpacing)
    {
        if (text.IsEmpty || fontSize <= 0) return Vector2.Zero;
        var em = fontSize / atlas.LineHeightPerEm;
        var pitch = fontSize * (lineSpacing > 0 ? lineSpacing : 1f);
        var widest = 0f;
        var lines = 0;
        foreach (var line in text.EnumerateLines())
        {
            widest = MathF.Max(widest, LineWidthPerEm(atlas, line) * em);
            lines++;
        }
        return new Vector2(widest, fontSize + (lines - 1) * pitch);
    }

    /// <summary>
    /// Lays text out into <paramref name="output"/> (grown when too small) and returns the glyph count.
    /// <paramref name="horizontal"/> is 0 left, 1 centre, 2 right; <paramref name="vertical"/> 0 top, 1 middle, 2 bottom.
    /// <paramref name="pixelsPerUnit"/> picks the rasterised size so glyphs stay sharp on screen.
    /// </summary>
    public static int Layout(GlyphAtlas atlas, ReadOnlySpan<char> text, Vector2 boxMin, Vector2 boxSize, float fontSize,
        float lineSpacing, int horizontal, int vertical, float pixelsPerUnit, ref PlacedGlyph[] output)
    {
        if (text.IsEmpty || fontSize <= 0) return 0;
        var em = fontSize / atlas.LineHeightPerEm;
        var pitch = fontSize * (lineSpacing > 0 ? lineSpacing : 1f);
        var step = GlyphAtlas.SizeStepFor(em * pixelsPerUnit);
        var unitsPerPixel = em / step;

        var lines = 0;
        foreach (var _ in text.EnumerateLines()) lines++;
        var blockHeight = fontSize + (lines - 1) * pitch;
        var top = vertical switch
        {
            0 => boxMin.Y + boxSize.Y,
            1 => boxMin.Y + (boxSize.Y + blockHeight) * 0.5f,
            _ => boxMin.Y + blockHeight,
        };

        var count = 0;
        var lineIndex = 0;
        foreach (var line in text.EnumerateLines())
        {
            var width = LineWidthPerEm(atlas, line) * em;
            var penX = horizontal switch
            {
                0 => boxMin.X,
                1 => boxMin.X + (boxSize.X - width) * 0.5f,
                _ => boxMin.X + boxSize.X - width,
            };
            var baseline = top - lineIndex * pitch - atlas.Rasterizer.AscentPerEm * em;
            var rest = line;
            while (!rest.IsEmpty)
            {
                if (Rune.DecodeFromUtf16(rest, out var rune, out var used) != System.Buffers.OperationStatus.Done) rune = Rune.ReplacementChar;
                rest = rest[Math.Max(used, 1)..];
                var cp = rune.Value;
                var g = atlas.GetGlyph(cp, step);
                if (g.Page >= 0)
                {
                    if (count == output.Length) Array.Resize(ref output, Math.Max(16, output.Length * 2));
                    ref var p = ref output[count++];
                    p.Glyph = g;
                    p.Size = new Vector2(g.Width * unitsPerPixel, g.Height * unitsPerPixel);
                    p.Min = new Vector2(penX + g.Left * unitsPerPixel, baseline + (g.Top - g.Height) * unitsPerPixel);
                }
                penX += atlas.AdvancePerEm(cp) * em;
            }
            lineIndex++;
        }
        return count;
    }

    private static float LineWidthPerEm(GlyphAtlas atlas, ReadOnlySpan<char> line)
    {
        var w = 0f;
        while (!line.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(line, out var rune, out var used) != System.Buffers.OperationStatus.Done) rune = Rune.ReplacementChar;
            line = line[Math.Max(used, 1)..];
            w += atlas.AdvancePerEm(rune.Value);
        }
        return w;
    }
}
