/*
 * Paints the result screen's sprites on an ArtCanvas when they are first asked for, then hands out
 * the same sprite on later calls. The picture members go through Once, which looks the name up in
 * a shared dictionary and runs the painting code just on a miss. The name is the whole cache key,
 * so an argument that changes the picture must be part of it. Callers share the sprites and must
 * not alter them for one use.
 */
using System.Numerics;
using Rondu.Platform.Rendering;
using SkiaSharp;

namespace Rondu;

/// <summary>
/// The result screen's pictures, painted in code: the backdrop, boards, the norma gauge, the clear stamps, the
/// difficulty plates, the success and fail banners, the drum mascot and the reward popups' frames.
/// </summary>
public static class ResultArt
{
    public const uint Ink = PlayArt.Ink;
    public const uint Cream = PlayArt.Cream;
    /// <summary>
    /// Also used by ResultTemplate to lay the gauge out, so the painted size and the layout change
    /// together.
    /// </summary>
    public const float GaugeWidth = 360f;
    public const float GaugeHeight = 34f;

    private static readonly Dictionary<string, Sprite> Made = [];

    private static SKColor C(uint rgb, byte alpha = 255) => ArtCanvas.Rgb(rgb, alpha);

    /// <summary>
    /// The lock is held while painting, so two threads can't paint the same name twice. If paint
    /// throws, nothing is stored and the next call tries again.
    /// </summary>
    private static Sprite Once(string name, Func<Sprite> paint)
    {
        lock (Made)
        {
            if (!Made.TryGetValue(name, out var sprite)) Made[name] = sprite = paint();
            return sprite;
        }
    }

    public static Sprite Backdrop => Once("result_backdrop", () =>
    {
        const int w = 320, h = 568;
        using var a = new ArtCanvas(w, h);
        a.VerticalGradient(0, 0, w, h, C(0xFFB84A), C(0xE0502A));
        // Sixteen wedges start 22.5 degrees apart and are 11.25 degrees wide, so rays and gaps are
        // equal. The length of 700 reaches past the farthest corner, about 366 from the centre
        // point.
        using (var ray = a.Fill(C(0xFFFFFF, 28)))
            for (int i = 0; i < 16; i++)
            {
                using var path = new SKPath();
                double t0 = i * Math.PI / 8, t1 = t0 + Math.PI / 16;
                path.MoveTo(w / 2f, h * 0.42f);
                path.LineTo(w / 2f + (float)Math.Cos(t0) * 700, h * 0.42f + (float)Math.Sin(t0) * 700);
                path.LineTo(w / 2f + (float)Math.Cos(t1) * 700, h * 0.42f + (float)Math.Sin(t1) * 700);
                path.Close();
                a.Canvas.DrawPath(path, ray);
            }
        // Rows at y 10, 38 and 66 give y / 28 as 0, 1 and 2, so every second row starts 14 further
        // right and the dots form a staggered pattern.
        using (var dot = a.Fill(C(0xFFFFFF, 40)))
            for (int y = 10; y < h; y += 28)
                for (int x = (y / 28 % 2) * 14; x < w; x += 28) a.Canvas.DrawCircle(x, y, 3, dot);
        return a.ToSprite("result_backdrop");
    });

    /// <summary>A cream board with a dark rim, 9-sliced.</summary>
    public static Sprite Board => Once("result_board", () =>
    {
        using var a = new ArtCanvas(96, 96);
        a.RoundRect(0, 0, 96, 96, 28, C(Ink));
        a.RoundRect(5, 5, 86, 86, 24, C(Cream));
        a.RoundRect(5, 5, 86, 14, 8, C(0xFFFFFF, 120));
        // The 32-pixel border is larger than the corner radius of 28, so the rounded corners keep
        // their shape when the board is stretched.
        return a.ToSprite("result_board", border: new Vector4(32, 32, 32, 32));
    });

    /// <summary>The header band across the top.</summary>
    public static Sprite Header => Once("result_header", () =>
    {
        using var a = new ArtCanvas(640, 92);
        a.VerticalGradient(0, 0, 640, 92, C(0xB81E14), C(0x7A0E0A));
        using (var p = a.Fill(C(0xFFD24A)))
            a.Canvas.DrawRect(0, 84, 640, 8, p);
        a.Lettering("RESULT", 110, 46, 44, C(0xFFF0B0), C(0x3A0606), 8);
        return a.ToSprite("result_header");
    });

    /// <summary>The gauge's trough, with the clear line drawn at <paramref name="clearFraction"/> of its length.</summary>
    public static Sprite GaugeBack(int picture, float clearFraction) => Once($"result_gauge_back_{picture}", () =>
    {
        int w = (int)GaugeWidth, h = (int)GaugeHeight;
        using var a = new ArtCanvas(w, h);
        a.RoundRect(0, 0, w, h, 12, C(Ink));
        a.RoundRect(4, 4, w - 8, h - 8, 9, C(0x4A3E38));
        // The line is 3 wide and centred on the clear point inside the 4-pixel rim: for 0.7 that
        // is 4 + 352 * 0.7 = 250.4, so it starts at 248.9. The cache name holds the picture number
        // but not the fraction, so a picture number must go with one fraction.
        using (var line = a.Fill(C(0xFFFFFF, 200)))
            a.Canvas.DrawRect(4 + (w - 8) * clearFraction - 1.5f, 2, 3, h - 4, line);
        return a.ToSprite($"result_gauge_back_{picture}", new Vector2(0f, 0.5f));
    });

    /// <summary>The gauge's fill: red below the clear line, yellow above, white-gold when full.</summary>
    public static Sprite GaugeFill(int picture) => Once($"result_gauge_fill_{picture}", () =>
    {
        // Eight less than the trough both ways, 352 by 26, so the fill fits inside the 4-pixel
        // rim.
        int w = (int)GaugeWidth - 8, h = (int)GaugeHeight - 8;
        using var a = new ArtCanvas(w, h);
        // Numbers other than 0 and 1 get the white-gold pair. The literals are inferred as int,
        // hence the casts to uint below.
        var (top, bottom) = picture switch
        {
            0 => (0xFF8A6A, 0xD8281A),
            1 => (0xFFF27A, 0xF0A800),
            _ => (0xFFFFFF, 0xFFD24A),
        };
        a.VerticalGradient(0, 0, w, h, C((uint)top), C((uint)bottom), 8);
        return a.ToSprite($"result_gauge_fill_{picture}", new Vector2(0f, 0.5f));
    });

    /// <summary>The clear line's marker: a small flag with the needed percentage.</summary>
    public static Sprite Marker(int percent) => Once($"result_marker_{percent}", () =>
    {
        using var a = new ArtCanvas(70, 40);
        a.RoundRect(0, 0, 70, 30, 10, C(Ink));
        a.RoundRect(3, 3, 64, 24, 8, C(0xFFFFFF));
        using (var tip = new SKPath())
        {
            // The tip starts at y 29, one pixel inside the 30-high flag, so no seam shows between
            // them.
            tip.MoveTo(27, 29);
            tip.LineTo(35, 40);
            tip.LineTo(43, 29);
            tip.Close();
            using var p = a.Fill(C(Ink));
            a.Canvas.DrawPath(tip, p);
        }
        a.Lettering($"{percent}%", 35, 15, 20, C(0xD8281A), C(0xFFFFFF), 0);
        // The pivot is bottom centre, where the tip's point (35, 40) lies, so placing the marker
        // places its point.
        return a.ToSprite($"result_marker_{percent}", new Vector2(0.5f, 0f));
    });

    /// <summary>Clear stamps: 0 a plain clear, 1 a full combo.</summary>
    public static Sprite ClearStamp(int picture) => Once($"result_stamp_{picture}", () =>
    {
        using var a = new ArtCanvas(220, 220);
        // Just 1 selects the full combo; other numbers paint the plain clear. The longer full
        // combo word gets a smaller size, 34 against 46, to fit inside the rings.
        uint colour = picture == 1 ? 0xFFB400u : 0xD8281Au;
        a.Ring(110, 110, 100, 12, C(colour));
        a.Ring(110, 110, 82, 4, C(colour));
        string word = picture == 1 ? "フルコンボ" : "クリア";
        a.Lettering(word, 110, 104, picture == 1 ? 34 : 46, C(colour), C(0xFFFFFF), 6);
        a.Lettering(picture == 1 ? "FULL COMBO" : "CLEAR", 110, 148, 20, C(colour), C(0xFFFFFF), 4);
        return a.ToSprite($"result_stamp_{picture}");
    });

    /// <summary>Difficulty plates 0 to 3 by difficulty, 4 for the tutorial chart.</summary>
    public static Sprite Difficulty(int picture) => Once($"result_difficulty_{picture}", () =>
    {
        (string text, uint fill) = picture switch
        {
            0 => ("ふつう", 0x3A9A3Au),
            1 => ("むずかしい", 0x2A72C8u),
            2 => ("エクストリーム", 0xB8208Au),
            3 => ("マニアック", 0x5A2AB8u),
            _ => ("はじめて", 0xE07A1Au),
        };
        // A number outside 0 to 3 gets the last plate, cached under its own number.
        return PlayArt.Plate($"result_difficulty_{picture}", text, fill, Ink, 220, 56, 28);
    });

    /// <summary>
    /// The flag is part of the name as "True" or "False", which keeps the two banners apart in the
    /// cache.
    /// </summary>
    public static Sprite Banner(bool success) => Once($"result_banner_{success}", () =>
    {
        using var a = new ArtCanvas(520, 150);
        uint fill = success ? 0xD8281Au : 0x4A5A8Au;
        a.RoundRect(10, 20, 500, 110, 50, C(Ink));
        a.VerticalGradient(16, 26, 488, 98, C(success ? 0xFF6A4Au : 0x7A8AB8u), C(fill), 44);
        a.Lettering(success ? "ノルマクリア成功！" : "ノルマクリア失敗…", 260, 75, 50, C(0xFFFFFF), C(Ink), 9);
        return a.ToSprite($"result_banner_{success}");
    });

    /// <summary>A gold crown laid over the score board when the count ends.</summary>
    public static Sprite Crown => Once("result_crown", () =>
    {
        using var a = new ArtCanvas(120, 90);
        using var path = new SKPath();
        path.MoveTo(10, 80);
        path.LineTo(6, 20);
        path.LineTo(34, 46);
        path.LineTo(60, 8);
        path.LineTo(86, 46);
        path.LineTo(114, 20);
        path.LineTo(110, 80);
        path.Close();
        // The 6-wide stroke is centred on the outline, and the gold painted next covers its inner
        // half, which leaves a 3-pixel rim outside the crown. Swapping the two would thicken the
        // rim inwards.
        using (var ink = a.Stroke(C(Ink), 6)) a.Canvas.DrawPath(path, ink);
        using (var gold = a.Fill(C(0xFFC83A))) a.Canvas.DrawPath(path, gold);
        a.Circle(60, 62, 9, C(0xD8281A));
        return a.ToSprite("result_crown");
    });

    /// <summary>The drum mascot: 0 waiting, 1 happy, 2 sad.</summary>
    public static Sprite Mascot(int mood) => Once($"result_mascot_{mood}", () =>
    {
        using var a = new ArtCanvas(180, 180);
        float c = 90;
        a.Circle(c, c + 3, 84, C(Ink));
        a.ShadedCircle(c, c, 78, C(0xFF8A6A), C(0xD8281A));
        a.ShadedCircle(c, c - 4, 60, C(0xFFFFFF), C(0xF0E0C8));
        // One round-ended stroke serves the arc eyes, the brows and the mouth.
        using var ink = a.Stroke(C(Ink), 7);
        ink.StrokeCap = SKStrokeCap.Round;
        if (mood == 1)
        {
            // Skia measures angles clockwise from the right, so 200 plus a sweep of 140 passes
            // over the top and gives an upward-curved, smiling eye.
            a.Canvas.DrawArc(new SKRect(c - 36, c - 30, c - 12, c - 6), 200, 140, false, ink);
            a.Canvas.DrawArc(new SKRect(c + 12, c - 30, c + 36, c - 6), 200, 140, false, ink);
        }
        else
        {
            a.Circle(c - 22, c - 16, 8, C(Ink));
            a.Circle(c + 22, c - 16, 8, C(Ink));
            if (mood == 2)
            {
                // The brows' inner ends are 6 lower than their outer ends, as y grows downwards.
                a.Canvas.DrawLine(c - 34, c - 34, c - 12, c - 28, ink);
                a.Canvas.DrawLine(c + 34, c - 34, c + 12, c - 28, ink);
            }
        }
        using var mouth = new SKPath();
        // A control point above the ends bends the mouth into a frown; one below them makes a
        // smile. Mood 0 takes the second branch, so the waiting face smiles too.
        if (mood == 2) { mouth.MoveTo(c - 18, c + 28); mouth.QuadTo(c, c + 14, c + 18, c + 28); }
        else { mouth.MoveTo(c - 22, c + 14); mouth.QuadTo(c, c + 40, c + 22, c + 14); }
        a.Canvas.DrawPath(mouth, ink);
        a.Circle(c - 40, c + 10, 9, C(0xFF8A8A, mood == 1 ? (byte)200 : (byte)90));
        a.Circle(c + 40, c + 10, 9, C(0xFF8A8A, mood == 1 ? (byte)200 : (byte)90));
        return a.ToSprite($"result_mascot_{mood}");
    });
}
