/*
 * Draws shapes and lettering onto an off-screen Skia bitmap and converts the finished pixels into
 * a texture or sprite. A caller creates a canvas of fixed size, paints through the helpers or
 * directly on Canvas, calls ToTexture or ToSprite, and then disposes it. Later drawing covers
 * earlier drawing, so the order of calls is the layering. The Japanese typeface is looked up on
 * first use and shared by all canvases.
 */
using System.Numerics;
using Rondu.Platform.Rendering;
using Rondu.Platform.Text;
using SkiaSharp;

namespace Rondu;

/// <summary>
/// Paints one picture of the play screen with Skia and hands it over as a texture in straight-alpha RGBA,
/// rows from the top, which is what the renderer takes.
/// </summary>
public sealed class ArtCanvas : IDisposable
{
    private static SKTypeface? _typeface;
    private static bool _typefaceLooked;
    /// <summary>
    /// Guards the two fields above, so that threads painting at the same time make one font search
    /// between them.
    /// </summary>
    private static readonly object TypefaceGate = new();

    private readonly SKBitmap _bitmap;
    public SKCanvas Canvas { get; }
    public int Width { get; }
    public int Height { get; }

    public ArtCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        // Premultiplied alpha is what Skia blends in; ToTexture has to undo it. The four-byte RGBA
        // layout is what its indexing relies on.
        _bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        Canvas = new SKCanvas(_bitmap);
        Canvas.Clear(SKColors.Transparent);
    }

    /// <summary>
    /// The bold Japanese face the syllables and words are drawn with; null when the machine has none, in which
    /// case pictures are drawn without their lettering.
    /// </summary>
    public static SKTypeface? Typeface
    {
        get
        {
            lock (TypefaceGate)
            {
                if (_typefaceLooked) return _typeface;
                // Set before the search, so a machine without a suitable font is searched, and the
                // warning logged, only once; later calls return null straight away.
                _typefaceLooked = true;
                var source = FontLocator.Locate(null, f => SkiaGlyphRasterizer.Covers(f, FontLocator.JapaneseProbe));
                if (source is not null)
                {
                    var face = SKTypeface.FromFile(source.Path, source.FaceIndex);
                    // Asking for a bold face by family name can give one that lacks the needed
                    // glyphs, so it is used only when it covers the probe text; otherwise the face
                    // from the file stays.
                    _typeface = face is null ? null : SKTypeface.FromFamilyName(face.FamilyName, SKFontStyle.Bold) is { } bold
                        && bold.ContainsGlyphs(FontLocator.JapaneseProbe) ? bold : face;
                }
                if (_typeface is null) RonduLog.LogWarning("play art: no Japanese font found; note syllables are drawn without letters");
                return _typeface;
            }
        }
    }

    /// <summary>
    /// Reads the colour as 0xRRGGBB: 0xFF8000 gives red 255, green 128, blue 0. Bits above the
    /// lowest 24 are ignored.
    /// </summary>
    public static SKColor Rgb(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    /// <summary>
    /// The caller owns the returned paint and must dispose it; the same goes for Stroke.
    /// </summary>
    public SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };

    public SKPaint Stroke(SKColor color, float width) =>
        new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = width };

    public void Circle(float cx, float cy, float r, SKColor color)
    {
        using var p = Fill(color);
        Canvas.DrawCircle(cx, cy, r, p);
    }

    public void Ring(float cx, float cy, float r, float width, SKColor color)
    {
        using var p = Stroke(color, width);
        Canvas.DrawCircle(cx, cy, r, p);
    }

    /// <summary>A disc with a radial shine from the upper left, for note faces and drum skins.</summary>
    public void ShadedCircle(float cx, float cy, float r, SKColor light, SKColor dark)
    {
        // The gradient reaches 1.5 r from a centre shifted up and left, while the far rim lies
        // about 1.53 r away, so Clamp fills that last sliver with the dark colour.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(cx - r * 0.35f, cy - r * 0.4f), r * 1.5f,
            [light, dark], null, SKShaderTileMode.Clamp);
        using var p = new SKPaint { IsAntialias = true, Shader = shader };
        Canvas.DrawCircle(cx, cy, r, p);
    }

    public void RoundRect(float x, float y, float w, float h, float radius, SKColor color)
    {
        using var p = Fill(color);
        Canvas.DrawRoundRect(new SKRect(x, y, x + w, y + h), radius, radius, p);
    }

    public void VerticalGradient(float x, float y, float w, float h, SKColor top, SKColor bottom, float radius = 0)
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, y), new SKPoint(0, y + h), [top, bottom], null,
            SKShaderTileMode.Clamp);
        using var p = new SKPaint { IsAntialias = true, Shader = shader };
        if (radius > 0) Canvas.DrawRoundRect(new SKRect(x, y, x + w, y + h), radius, radius, p);
        else Canvas.DrawRect(new SKRect(x, y, x + w, y + h), p);
    }

    /// <summary>Outlined lettering centred on (cx, cy): a dark edge under a coloured face.</summary>
    public void Lettering(string text, float cx, float cy, float size, SKColor face, SKColor edge, float edgeWidth)
    {
        var typeface = Typeface;
        if (typeface is null) return;
        using var font = new SKFont(typeface, size) { Embolden = true, Subpixel = true };
        float width = font.MeasureText(text);
        var metrics = font.Metrics;
        // Ascent is negative in Skia. With ascent -40, descent 10 and cy 50 the baseline is 65, so
        // the text spans 25 to 75 and is centred on cy.
        float baseline = cy - (metrics.Ascent + metrics.Descent) / 2f;
        float x = cx - width / 2f;
        if (edgeWidth > 0)
        {
            // Drawn before the face, which then covers the inner half of the stroke; about half of
            // edgeWidth remains visible. Round joins keep sharp corners of the glyphs from growing
            // spikes.
            using var stroke = new SKPaint { IsAntialias = true, Color = edge, Style = SKPaintStyle.Stroke, StrokeWidth = edgeWidth, StrokeJoin = SKStrokeJoin.Round };
            Canvas.DrawText(text, x, baseline, font, stroke);
        }
        using var fill = Fill(face);
        Canvas.DrawText(text, x, baseline, font, fill);
    }

    /// <summary>The picture as a texture (straight alpha).</summary>
    public Texture2D ToTexture(string name)
    {
        Canvas.Flush();
        var src = _bitmap.Bytes;
        var px = new byte[Width * Height * 4];
        // Divides the alpha back out of each colour: a stored 64 at alpha 128 becomes 64 * 255 /
        // 128 = 127, rounded down. Alpha 0 is skipped, which avoids dividing by zero and leaves
        // the pixel all zero; alpha 255 needs no change. Min keeps a quotient above 255 from
        // wrapping round in the byte cast.
        for (int i = 0; i < px.Length; i += 4)
        {
            byte a = src[i + 3];
            if (a == 0) continue;
            if (a == 255)
            {
                px[i] = src[i]; px[i + 1] = src[i + 1]; px[i + 2] = src[i + 2]; px[i + 3] = 255;
                continue;
            }
            px[i] = (byte)Math.Min(255, src[i] * 255 / a);
            px[i + 1] = (byte)Math.Min(255, src[i + 1] * 255 / a);
            px[i + 2] = (byte)Math.Min(255, src[i + 2] * 255 / a);
            px[i + 3] = a;
        }
        return new Texture2D(name, Width, Height, px);
    }

    public Sprite ToSprite(string name, Vector2? pivot = null, Vector4 border = default) =>
        new(name, ToTexture(name), pivot: pivot, border: border);

    /// <summary>
    /// Textures already made stay valid, because ToTexture fills an array of its own.
    /// </summary>
    public void Dispose()
    {
        Canvas.Dispose();
        _bitmap.Dispose();
    }
}
