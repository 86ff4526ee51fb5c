using System.Numerics;
using Rondu.Platform.Rendering;
using SkiaSharp;

namespace Rondu;

/// <summary>
/// The pictures of music select, its options panel, the drum set chooser and the ranking popup, painted in
/// code once per process: jacket frames, arrow buttons, difficulty buttons, level stars, clear marks, set
/// icons and the backgrounds made from each song's jacket.
/// </summary>
public static class MusicSelectArt
{
    public const int JacketSize = 300;
    public const uint Ink = PlayArt.Ink;
    public const uint Gold = 0xFFC93C;

    /// <summary>Button face colours by difficulty: Normal, Hard, Extreme, Maniac.</summary>
    public static readonly uint[] DifficultyColours = [0x3FAE49, 0xE8502E, 0x9B3FD0, 0x2B3A8F];
    public static readonly string[] DifficultyNames = ["NORMAL", "HARD", "EXTREME", "MANIAC"];

    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    private static SKColor C(uint rgb, byte a = 255) => ArtCanvas.Rgb(rgb, a);

    private static Sprite Cached(string name, Func<Sprite> make)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(name, out var s)) Cache[name] = s = make();
            return s;
        }
    }

    /// <summary>The frame behind a jacket: a cream board with a dark rim and a drop shadow.</summary>
    public static Sprite JacketFrame => Cached("MS_JacketFrame", () =>
    {
        const int pad = 14, size = JacketSize + pad * 2;
        using var a = new ArtCanvas(size, size);
        a.RoundRect(6, 10, size - 8, size - 8, 18, C(0x000000, 90));
        a.RoundRect(0, 0, size - 6, size - 6, 18, C(Ink));
        a.RoundRect(4, 4, size - 14, size - 14, 14, C(0xFFF6E4));
        return a.ToSprite("MS_JacketFrame");
    });

    /// <summary>The glow around the chosen (centre) jacket.</summary>
    public static Sprite CentreGlow => Cached("MS_CentreGlow", () =>
    {
        const int size = JacketSize + 80;
        using var a = new ArtCanvas(size, size);
        using var shader = SKShader.CreateRadialGradient(new SKPoint(size / 2f, size / 2f), size / 2f,
            [C(0xFFE27A, 200), C(0xFFB03A, 90), C(0xFF8A1E, 0)], [0f, 0.72f, 1f], SKShaderTileMode.Clamp);
        using var p = new SKPaint { IsAntialias = true, Shader = shader };
        a.Canvas.DrawRect(0, 0, size, size, p);
        return a.ToSprite("MS_CentreGlow");
    });

    /// <summary>A round arrow button; <paramref name="left"/> points left.</summary>
    public static Sprite Arrow(bool left) => Cached(left ? "MS_ArrowL" : "MS_ArrowR", () =>
    {
        const int size = 88;
        using var a = new ArtCanvas(size, size);
        a.Circle(size / 2f + 2, size / 2f + 3, 40, C(0x000000, 80));
        a.Circle(size / 2f, size / 2f, 40, C(Ink));
        a.ShadedCircle(size / 2f, size / 2f, 35, C(0xFFB347), C(0xE0561B));
        using var path = new SKPath();
        float cx = size / 2f + (left ? -3 : 3), cy = size / 2f, d = left ? -1 : 1;
        path.MoveTo(cx + 14 * d, cy);
        path.LineTo(cx - 10 * d, cy - 17);
        path.LineTo(cx - 10 * d, cy + 17);
        path.Close();
        using var fill = a.Fill(C(0xFFFFFF));
        a.Canvas.DrawPath(path, fill);
        return a.ToSprite(left ? "MS_ArrowL" : "MS_ArrowR");
    });

    /// <summary>A difficulty button; the selected form is brighter, raised and rimmed in gold.</summary>
    public static Sprite DifficultyButton(int difficulty, bool selected, bool firstSong = false) =>
        Cached($"MS_Diff{difficulty}{(selected ? "On" : "Off")}{(firstSong ? "F" : "")}", () =>
    {
        const int w = 146, h = 100;
        using var a = new ArtCanvas(w, h);
        var face = DifficultyColours[difficulty];
        a.RoundRect(3, 6, w - 4, h - 6, 18, C(0x000000, 90));
        a.RoundRect(0, 0, w - 4, h - 6, 18, C(selected ? Gold : Ink));
        a.VerticalGradient(5, 5, w - 14, h - 16, C(selected ? Lighten(face, 3) : Lighten(face, 6)),
            C(selected ? face : Darken(face)), 14);
        if (!selected)
        {
            using var dim = a.Fill(C(0x000000, 70));
            a.Canvas.DrawRoundRect(new SKRect(5, 5, w - 9, h - 11), 14, 14, dim);
        }
        // The first song's Normal chart is its easy arrangement: the button says so.
        var label = firstSong && difficulty == 0 ? "EASY" : DifficultyNames[difficulty];
        a.Lettering(label, (w - 4) / 2f, 32, difficulty == 2 ? 24 : 27, C(0xFFFFFF), C(Ink), 5);
        return a.ToSprite($"MS_Diff{difficulty}{(selected ? "On" : "Off")}");
    });

    /// <summary>A level mark: a gold star (red-gold for a level above ten).</summary>
    public static Sprite Star(bool maniac) => Cached(maniac ? "MS_StarM" : "MS_Star", () =>
    {
        const int size = 34;
        using var a = new ArtCanvas(size, size);
        using var path = StarPath(size / 2f, size / 2f + 1, 16, 7);
        using var edge = a.Stroke(C(Ink), 3);
        using var fill = a.Fill(C(maniac ? 0xFF6A3C : Gold));
        a.Canvas.DrawPath(path, fill);
        a.Canvas.DrawPath(path, edge);
        return a.ToSprite(maniac ? "MS_StarM" : "MS_Star");
    });

    /// <summary>An empty level slot, so the row of ten reads as a scale.</summary>
    public static Sprite StarSlot => Cached("MS_StarSlot", () =>
    {
        const int size = 34;
        using var a = new ArtCanvas(size, size);
        using var path = StarPath(size / 2f, size / 2f + 1, 14, 6);
        using var fill = a.Fill(C(0x000000, 70));
        a.Canvas.DrawPath(path, fill);
        return a.ToSprite("MS_StarSlot");
    });

    private static SKPath StarPath(float cx, float cy, float outer, float inner)
    {
        var path = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var ang = -MathF.PI / 2 + i * MathF.PI / 5;
            var pt = new SKPoint(cx + r * MathF.Cos(ang), cy + r * MathF.Sin(ang));
            if (i == 0) path.MoveTo(pt); else path.LineTo(pt);
        }
        path.Close();
        return path;
    }

    /// <summary>Clear mark pictures: 0 cleared (a gold ring badge), 1 full combo (a gold star badge).</summary>
    public static Sprite ClearMark(int picture) => Cached($"MS_Clear{picture}", () =>
    {
        const int size = 52;
        using var a = new ArtCanvas(size, size);
        float c = size / 2f;
        a.Circle(c + 1, c + 2, 23, C(0x000000, 90));
        a.Circle(c, c, 23, C(Ink));
        a.ShadedCircle(c, c, 20, C(picture == 0 ? 0xFFF1B0u : 0xFFFFFFu), C(picture == 0 ? 0xE2A41Cu : 0xF08A1Eu));
        if (picture == 1)
        {
            using var star = StarPath(c, c + 1, 15, 6.5f);
            using var fill = a.Fill(C(0xE8362A));
            a.Canvas.DrawPath(star, fill);
        }
        else
        {
            using var tick = new SKPath();
            tick.MoveTo(c - 10, c);
            tick.LineTo(c - 3, c + 8);
            tick.LineTo(c + 11, c - 8);
            using var stroke = a.Stroke(C(0xB0301E), 5);
            stroke.StrokeCap = SKStrokeCap.Round;
            stroke.StrokeJoin = SKStrokeJoin.Round;
            a.Canvas.DrawPath(tick, stroke);
        }
        return a.ToSprite($"MS_Clear{picture}");
    });

    /// <summary>The band behind the song title: picture 0 for most charts, 1 (dark, red-rimmed) for Maniac.</summary>
    public static Sprite TitleBand(int picture) => Cached($"MS_Band{picture}", () =>
    {
        const int w = 96, h = 64;
        using var a = new ArtCanvas(w, h);
        a.RoundRect(0, 0, w, h, 22, C(picture == 1 ? 0xD0302A : Ink));
        a.VerticalGradient(4, 4, w - 8, h - 8, C(picture == 1 ? 0x3A2C6Eu : 0xFFF6E4u), C(picture == 1 ? 0x15102Eu : 0xF4DDB0u), 18);
        return a.ToSprite($"MS_Band{picture}", border: new Vector4(26, 26, 26, 26));
    });

    /// <summary>A drum set's icon: a drum head in its character's colour with the set number.</summary>
    public static Sprite DrumSetIcon(int set) => Cached($"MS_DrumIcon{set}", () =>
    {
        const int size = 96;
        var hue = set % 12 * 30f;
        var tint = SKColor.FromHsv(hue, 62, 92);
        var dark = SKColor.FromHsv(hue, 78, 58);
        using var a = new ArtCanvas(size, size);
        float c = size / 2f;
        a.Circle(c + 2, c + 3, 42, C(0x000000, 80));
        a.Circle(c, c, 42, C(Ink));
        a.ShadedCircle(c, c, 38, tint, dark);
        a.Circle(c, c, 27, C(0xFFF6E4));
        a.Ring(c, c, 27, 2, C(Ink, 140));
        // The tuning shows as one, two or three dots under the number.
        for (var i = 0; i <= set / 12; i++) a.Circle(c - (set / 12) * 6 + i * 12, c + 15, 3.5f, dark);
        a.Lettering((set + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), c, c - 4, 26, C(Ink), C(0xFFFFFF), 0);
        return a.ToSprite($"MS_DrumIcon{set}");
    });

    /// <summary>The lock shown on a drum set that is not open yet.</summary>
    public static Sprite Lock => Cached("MS_Lock", () =>
    {
        const int size = 96;
        using var a = new ArtCanvas(size, size);
        float c = size / 2f;
        a.Circle(c, c, 42, C(0x000000, 90));
        using (var shackle = a.Stroke(C(0xD8D2C4), 8)) a.Canvas.DrawArc(new SKRect(c - 16, c - 30, c + 16, c + 2), 180, 180, false, shackle);
        a.RoundRect(c - 24, c - 10, 48, 38, 8, C(0xD8D2C4));
        a.Circle(c, c + 7, 6, C(0x4A4036));
        return a.ToSprite("MS_Lock");
    });

    /// <summary>A background made from a song's jacket: enlarged, blurred and darkened to sit behind the carousel.</summary>
    public static Texture2D BackgroundFromJacket(string name, Texture2D? jacket, int songIndex)
    {
        const int w = 160, h = 284;
        using var a = new ArtCanvas(w, h);
        var canvas = a.Canvas;
        canvas.Clear(SKColor.FromHsv(songIndex * 24 % 360, 55, 60));
        if (jacket is not null)
        {
            using var src = ToBitmap(jacket);
            using var blur = SKImageFilter.CreateBlur(9, 9);
            using var paint = new SKPaint { ImageFilter = blur };
            // Cover the tall picture with the square jacket, centred.
            canvas.DrawBitmap(src, new SKRect(-70, -8, w + 70, h + 8), paint);
        }
        using var shade = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
            [new SKColor(20, 8, 24, 110), new SKColor(20, 8, 24, 40), new SKColor(20, 8, 24, 170)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
        using var sp = new SKPaint { Shader = shade };
        canvas.DrawRect(0, 0, w, h, sp);
        return a.ToTexture(name);
    }

    /// <summary>A picture file (PNG) as a texture; null (logged) when it is missing or does not decode.</summary>
    public static Texture2D? LoadPicture(string path, string name)
    {
        try
        {
            if (!File.Exists(path))
            {
                RonduLog.LogWarning($"music select: no picture at {path}");
                return null;
            }
            using var bitmap = SKBitmap.Decode(path);
            if (bitmap is null)
            {
                RonduLog.LogWarning($"music select: {path} is not a picture");
                return null;
            }
            using var a = new ArtCanvas(bitmap.Width, bitmap.Height);
            a.Canvas.DrawBitmap(bitmap, 0, 0);
            return a.ToTexture(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            RonduLog.LogWarning($"music select: cannot read {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Light rays from the top, laid over a few songs' backgrounds.</summary>
    public static Texture2D Rays(string name, int songIndex)
    {
        const int w = 160, h = 284;
        using var a = new ArtCanvas(w, h);
        var rnd = new Random(songIndex * 7919 + 13);
        for (var i = 0; i < 7; i++)
        {
            using var path = new SKPath();
            var x = (float)rnd.NextDouble() * w;
            var spread = 8 + (float)rnd.NextDouble() * 18;
            path.MoveTo(x, -4);
            path.LineTo(x - spread * 3, h);
            path.LineTo(x + spread * 3, h);
            path.Close();
            using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                [new SKColor(255, 240, 200, 60), new SKColor(255, 240, 200, 0)], null, SKShaderTileMode.Clamp);
            using var p = new SKPaint { IsAntialias = true, Shader = shader };
            a.Canvas.DrawPath(path, p);
        }
        return a.ToTexture(name);
    }

    /// <summary>A stand-in jacket for a song whose picture is missing: its number on a colour of its own.</summary>
    public static Texture2D PlaceholderJacket(string name, int songIndex)
    {
        using var a = new ArtCanvas(JacketSize, JacketSize);
        a.VerticalGradient(0, 0, JacketSize, JacketSize, SKColor.FromHsv(songIndex * 24 % 360, 50, 90), SKColor.FromHsv(songIndex * 24 % 360, 70, 55));
        a.Lettering((songIndex + 1).ToString("D2", System.Globalization.CultureInfo.InvariantCulture), JacketSize / 2f, JacketSize / 2f, 120, C(0xFFFFFF), C(Ink), 8);
        return a.ToTexture(name);
    }

    private static SKBitmap ToBitmap(Texture2D texture)
    {
        var bitmap = new SKBitmap(new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var px = texture.Pixels;
        System.Runtime.InteropServices.Marshal.Copy(px, 0, bitmap.GetPixels(), Math.Min(px.Length, bitmap.ByteCount));
        return bitmap;
    }

    private static uint Lighten(uint rgb, int share)
    {
        int r = (int)(rgb >> 16 & 255), g = (int)(rgb >> 8 & 255), b = (int)(rgb & 255);
        r += (255 - r) / share; g += (255 - g) / share; b += (255 - b) / share;
        return (uint)(r << 16 | g << 8 | b);
    }

    private static uint Darken(uint rgb)
    {
        int r = (int)(rgb >> 16 & 255) * 2 / 3, g = (int)(rgb >> 8 & 255) * 2 / 3, b = (int)(rgb & 255) * 2 / 3;
        return (uint)(r << 16 | g << 8 | b);
    }
}
