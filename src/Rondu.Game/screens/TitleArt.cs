/*
 * Paints the title's sprites with Skia and keeps them in static fields for the life of the
 * process. A getter returns the stored sprite or runs its Paint method and passes the result to
 * Keep, which stores it atomically. PrepareInBackground goes through the same getters on a worker
 * thread, so two threads may paint one picture at the same time; the later result is dropped and
 * both callers get the stored one. The Paint methods therefore share no mutable state and work on
 * a canvas of their own. Coordinates are in pixels with y growing downwards.
 */
using System.Numerics;
using Rondu.Platform.Rendering;
using SkiaSharp;

namespace Rondu;

/// <summary>
/// The title's pictures, painted in code: a festival night (sky, hills, the drum tower with its big drum),
/// strings of lanterns, firework bursts, the game's name and the tap-to-start sign. Each is made once.
/// </summary>
public static class TitleArt
{
    /// <summary>
    /// PaintLogo letters the two words separately, so changing this text does not change the
    /// picture.
    /// </summary>
    public const string GameName = "RONDU DRUM";
    public const string TapStartText = "TAP TO START";
    public const string TapStartSubText = "タップしてスタート";

    /// <summary>
    /// Null means not painted yet. Keep is what fills these, and a filled slot is not replaced or
    /// cleared.
    /// </summary>
    private static Sprite? _sky, _tower, _drum, _lanterns, _logo, _tapStart, _spark;
    /// <summary>
    /// The length is also the modulus in Burst, so it has to agree with the number of colours in
    /// PaintBurst: a longer array would index past them.
    /// </summary>
    private static readonly Sprite?[] Bursts = new Sprite?[3];

    private static SKColor C(uint rgb, byte alpha = 255) => ArtCanvas.Rgb(rgb, alpha);

    /// <summary>
    /// Paints every picture on a worker while start-up waits for the server, so the title opens without painting.
    /// A picture asked for before the worker reached it is painted where it is asked for.
    /// </summary>
    public static Task PrepareInBackground() => Task.Run(() =>
    {
        // Reading a getter is what paints the picture; the values are discarded because the slots
        // keep them.
        _ = Sky; _ = Tower; _ = Drum; _ = Lanterns; _ = Logo; _ = TapStart; _ = Spark;
        for (int i = 0; i < Bursts.Length; i++) _ = Burst(i);
    });

    /// <summary>The night sky down to the glowing horizon, with stars and two rows of hills.</summary>
    public static Sprite Sky => _sky ?? Keep(ref _sky, PaintSky());

    /// <summary>The wooden drum tower with its red-and-white bunting, standing on the ground.</summary>
    public static Sprite Tower => _tower ?? Keep(ref _tower, PaintTower());

    /// <summary>The big festival drum on the tower's stage.</summary>
    public static Sprite Drum => _drum ?? Keep(ref _drum, PaintDrum());

    /// <summary>One string of paper lanterns, hung from its two ends.</summary>
    public static Sprite Lanterns => _lanterns ?? Keep(ref _lanterns, PaintLanterns());

    public static Sprite Logo => _logo ?? Keep(ref _logo, PaintLogo());

    public static Sprite TapStart => _tapStart ?? Keep(ref _tapStart, PaintTapStart());

    /// <summary>A firework burst in one of three colours.</summary>
    public static Sprite Burst(int kind) => Bursts[kind % Bursts.Length] ?? Keep(ref Bursts[kind % Bursts.Length], PaintBurst(kind % Bursts.Length));

    /// <summary>A small glowing spark that drifts up from the drum.</summary>
    public static Sprite Spark => _spark ?? Keep(ref _spark, PaintSpark());

    /// <summary>The first picture stored wins, so the worker and the frame thread end up with the same one.</summary>
    private static Sprite Keep(ref Sprite? slot, Sprite made) => Interlocked.CompareExchange(ref slot, made, null) ?? made;

    private static Sprite PaintSky()
    {
        const int w = 320, h = 568; // drawn at half size; the sky has no fine detail
        using var a = new ArtCanvas(w, h);
        // The third stop lies at 0.78 * 568, about y = 443, close to the far hills' base line at
        // 448, so that colour glows just above the ridge.
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                   [C(0x120A3A), C(0x3A1860), C(0xB0406A), C(0xF7A24A)], [0f, 0.45f, 0.78f, 1f], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { Shader = shader })
            a.Canvas.DrawRect(0, 0, w, h, p);
        // The fixed seed gives the same star pattern each time. The order of the Next and
        // NextDouble calls is part of that pattern, so an extra draw would move the stars. They
        // stay in the upper 60 percent, with radii from 0.4 to 1.5.
        var rng = new Random(7);
        using (var star = a.Fill(C(0xFFF6D8, 200)))
            for (int i = 0; i < 70; i++)
                a.Canvas.DrawCircle(rng.Next(w), rng.Next((int)(h * 0.6f)), 0.4f + (float)rng.NextDouble() * 1.1f, star);
        using (var moon = a.Fill(C(0xFFF2C0)))
            a.Canvas.DrawCircle(256, 70, 20, moon);
        // Covers the moon's upper right with a disc in a night-sky colour, leaving a crescent at
        // the lower left. The disc is 17 in radius and about 11 off the moon's centre, so it
        // reaches past the moon's edge of 20.
        using (var bite = a.Fill(C(0x1A0E44)))
            a.Canvas.DrawCircle(265, 63, 17, bite);
        // The far row goes first so that the darker near row overlaps it; its alpha of 230 lets a
        // little of the sky through.
        Hills(a, w, h, h - 120, 22, C(0x5A2050, 230), 0.7);
        Hills(a, w, h, h - 70, 14, C(0x2A0E2A), 1.3);
        return a.ToSprite("title_sky");
    }

    /// <summary>
    /// Fills the area under a ridge made of two sine waves. The sum is subtracted because y grows
    /// downwards, so the highest possible point is baseY - swing - 4, which is 422 for the far row.
    /// The step of 8 divides the width of 320 evenly; with another width the ridge would stop short
    /// of the right edge and end in a slant.
    /// </summary>
    private static void Hills(ArtCanvas a, int w, int h, float baseY, float swing, SKColor colour, double phase)
    {
        using var path = new SKPath();
        path.MoveTo(0, h);
        for (int x = 0; x <= w; x += 8) path.LineTo(x, baseY - (float)(Math.Sin(x / 40.0 + phase) * swing + Math.Sin(x / 17.0) * 4));
        path.LineTo(w, h);
        path.Close();
        using var p = a.Fill(colour);
        a.Canvas.DrawPath(path, p);
    }

    private static Sprite PaintTower()
    {
        const int w = 520, h = 520;
        using var a = new ArtCanvas(w, h);
        // Legs and braces.
        using (var wood = a.Stroke(C(0x4A2412), 16))
        {
            // The legs start at y = 200, inside the stage floor (190 to 230) that is painted later
            // and hides their upper ends. They run to the bottom of the picture, where the
            // sprite's pivot is.
            a.Canvas.DrawLine(110, 200, 60, h, wood);
            a.Canvas.DrawLine(410, 200, 460, h, wood);
            a.Canvas.DrawLine(190, 220, 180, h, wood);
            a.Canvas.DrawLine(330, 220, 340, h, wood);
        }
        using (var brace = a.Stroke(C(0x6A3418), 8))
        {
            a.Canvas.DrawLine(80, 400, 440, 300, brace);
            a.Canvas.DrawLine(80, 300, 440, 400, brace);
        }
        // Stage floor with bunting.
        a.VerticalGradient(70, 190, 380, 40, C(0xA8582A), C(0x6A3016), 6);
        // Ten strips of 37.2 cover 372 pixels, from 74 to 446, which is 4 in from the floor's edge
        // on both sides.
        for (int i = 0; i < 10; i++)
            a.RoundRect(74 + i * 37.2f, 232, 37.2f, 46, 0, i % 2 == 0 ? C(0xD8281A) : C(0xFFF4E4));
        // Rounds off the strips from below. The radius of 18.6 is half a strip and 92.6 is the
        // middle of the first one, so the strip width, radius and start must change together. The
        // discs are opaque, in the colour of the near hills; they cover the cloth and do not cut
        // it out.
        using (var scallop = a.Fill(C(0x2A0E2A)))
            for (int i = 0; i < 10; i++) a.Canvas.DrawCircle(92.6f + i * 37.2f, 282, 18.6f, scallop);
        // Roof.
        using (var roof = new SKPath())
        {
            roof.MoveTo(40, 70);
            roof.LineTo(260, 0);
            roof.LineTo(480, 70);
            roof.LineTo(440, 86);
            roof.LineTo(80, 86);
            roof.Close();
            using var p = a.Fill(C(0x3A1A10));
            a.Canvas.DrawPath(roof, p);
        }
        using (var post = a.Stroke(C(0x4A2412), 10))
        {
            a.Canvas.DrawLine(96, 86, 96, 190, post);
            a.Canvas.DrawLine(424, 86, 424, 190, post);
        }
        // Lamps on the roof corners.
        a.Circle(40, 78, 14, C(0xFFB040));
        a.Circle(480, 78, 14, C(0xFFB040));
        return a.ToSprite("title_tower", new Vector2(0.5f, 0f));
    }

    private static Sprite PaintDrum()
    {
        const int w = 220, h = 200;
        using var a = new ArtCanvas(w, h);
        // Stand.
        using (var stand = a.Stroke(C(0x2A1208), 10))
        {
            // Painted before the barrel, which spans y = 40 to 160 and so hides the upper ends at
            // 120.
            a.Canvas.DrawLine(40, 190, 80, 120, stand);
            a.Canvas.DrawLine(180, 190, 140, 120, stand);
        }
        // Body (barrel) and heads.
        a.VerticalGradient(28, 40, 164, 120, C(0xC8642A), C(0x7A2C10), 40);
        using (var band = a.Stroke(C(0x2A1208), 4))
        {
            a.Canvas.DrawLine(36, 60, 184, 60, band);
            a.Canvas.DrawLine(36, 140, 184, 140, band);
        }
        using (var stud = a.Fill(C(0xF0D070)))
            for (int i = 0; i < 8; i++)
            {
                a.Canvas.DrawCircle(44 + i * 19, 60, 3, stud);
                a.Canvas.DrawCircle(44 + i * 19, 140, 3, stud);
            }
        // The skin goes over the bands and studs: of the eight studs in a row, the middle four
        // disappear under it.
        a.ShadedCircle(110, 100, 58, C(0xFFF6E6), C(0xE8D2B0));
        a.Ring(110, 100, 58, 5, C(0x2A1208));
        // The three-comma crest on the skin.
        using (var crest = a.Fill(C(0xD8281A)))
            for (int i = 0; i < 3; i++)
            {
                // Three discs 120 degrees apart, the first one to the right. At 18 from the middle
                // their centres are about 31 apart, so discs of radius 13 leave a gap of about 5.
                double t = i * Math.PI * 2 / 3;
                a.Canvas.DrawCircle(110 + (float)Math.Cos(t) * 18, 100 + (float)Math.Sin(t) * 18, 13, crest);
            }
        // The discs reach to within 5 of the middle, so this dot of radius 8 in the skin colour
        // trims their inner ends.
        a.Circle(110, 100, 8, C(0xFFF6E6));
        return a.ToSprite("title_drum");
    }

    private static Sprite PaintLanterns()
    {
        const int w = 700, h = 150, n = 9;
        using var a = new ArtCanvas(w, h);
        using (var rope = a.Stroke(C(0x1A0A10), 3))
        using (var path = new SKPath())
        {
            path.MoveTo(0, 10);
            // A quadratic curve reaches half way to its control point: from ends at y = 10 and a
            // control point at 90, the rope sags to 50.
            path.QuadTo(w / 2f, 90, w, 10);
            a.Canvas.DrawPath(path, rope);
        }
        for (int i = 0; i < n; i++)
        {
            // The half step centres the row: the first lantern is at 700 / 18, about 39, and the
            // last is as far from the right edge, so the 40-wide bodies stay inside the picture.
            float t = (i + 0.5f) / n;
            float x = t * w;
            float y = 10 + 2 * (1 - t) * t * 80 * 2; // on the rope's curve
            // With nine lanterns, starting on red makes both ends red.
            bool red = i % 2 == 0;
            a.RoundRect(x - 4, y, 8, 8, 2, C(0x1A0A10));
            a.VerticalGradient(x - 20, y + 6, 40, 52, red ? C(0xFF6A4A) : C(0xFFE08A), red ? C(0xC81E10) : C(0xE8A030), 18);
            using (var rib = a.Stroke(C(0x000000, 50), 1.5f))
                for (int k = 1; k < 4; k++) a.Canvas.DrawLine(x - 19, y + 6 + k * 13, x + 19, y + 6 + k * 13, rib);
            a.RoundRect(x - 12, y + 56, 24, 6, 2, C(0x1A0A10));
            using (var glow = a.Fill(C(0xFFF4C0, 70)))
                a.Canvas.DrawCircle(x, y + 30, 12, glow);
        }
        // The pivot is at the top centre, on the side the string hangs from.
        return a.ToSprite("title_lanterns", new Vector2(0.5f, 1f));
    }

    private static Sprite PaintLogo()
    {
        const int w = 600, h = 260;
        using var a = new ArtCanvas(w, h);
        // A rising-sun fan behind the name.
        using (var ray = a.Fill(C(0xFFD24A, 90)))
            for (int i = 0; i < 12; i++)
            {
                using var path = new SKPath();
                // Twelve rays start 15 degrees apart and are 7.5 wide, so gaps and rays are equal.
                // Angles from pi to two pi have a negative sine, which points up here. The radii
                // of 300 and 210 let the fan reach the sides and the top from its centre at (300,
                // 210).
                double t0 = Math.PI + i * Math.PI / 12, t1 = t0 + Math.PI / 24;
                path.MoveTo(300, 210);
                path.LineTo(300 + (float)Math.Cos(t0) * 300, 210 + (float)Math.Sin(t0) * 210);
                path.LineTo(300 + (float)Math.Cos(t1) * 300, 210 + (float)Math.Sin(t1) * 210);
                path.Close();
                a.Canvas.DrawPath(path, ray);
            }
        a.Lettering("RONDU", 300, 88, 118, C(0xFFF0B0), C(0xA0140C), 22);
        a.Lettering("DRUM", 300, 196, 104, C(0xFFFFFF), C(0x2A1060), 20);
        return a.ToSprite("title_logo");
    }

    private static Sprite PaintTapStart()
    {
        const int w = 440, h = 130;
        using var a = new ArtCanvas(w, h);
        // Three nested plates make the border. Their insets are 0, 6 and 12 and the corner radii
        // shrink by the same amount, 40, 34 and 28, so the rims keep an even width round the
        // corners.
        a.RoundRect(0, 0, w, h, 40, C(0x2A0E2A, 210));
        a.RoundRect(6, 6, w - 12, h - 12, 34, C(0xD8281A));
        a.VerticalGradient(12, 12, w - 24, h - 24, C(0xFF7A4A), C(0xC01A10), 28);
        a.Lettering(TapStartText, w / 2f, 52, 50, C(0xFFFFFF), C(0x6A0A06), 10);
        a.Lettering(TapStartSubText, w / 2f, 100, 28, C(0xFFF0B0), C(0x6A0A06), 6);
        return a.ToSprite("title_tap_start");
    }

    private static Sprite PaintBurst(int kind)
    {
        // Indexed by kind, which Burst has already reduced with its modulo.
        uint[] colours = [0xFFD24A, 0xFF5A7A, 0x6AE0FF];
        const int size = 220;
        using var a = new ArtCanvas(size, size);
        float c = size / 2f;
        int rays = 18;
        using (var p = a.Stroke(C(colours[kind]), 4))
        {
            p.StrokeCap = SKStrokeCap.Round;
            for (int i = 0; i < rays; i++)
            {
                // Eighteen rays stand 20 degrees apart; kind * 0.3 radians turns each burst by
                // about 17 degrees more, so the three differ in more than colour. A ray ends at
                // 100 plus 2 for the round cap, within the half size of 110.
                double t = i * Math.PI * 2 / rays + kind * 0.3;
                float r0 = 30, r1 = 100;
                a.Canvas.DrawLine(c + (float)Math.Cos(t) * r0, c + (float)Math.Sin(t) * r0, c + (float)Math.Cos(t) * r1, c + (float)Math.Sin(t) * r1, p);
            }
        }
        using (var dot = a.Fill(C(0xFFFFFF, 230)))
            for (int i = 0; i < rays; i++)
            {
                // The extra pi / rays is half a step, 10 degrees, which puts the dots between the
                // rays.
                double t = i * Math.PI * 2 / rays + kind * 0.3 + Math.PI / rays;
                a.Canvas.DrawCircle(c + (float)Math.Cos(t) * 78, c + (float)Math.Sin(t) * 78, 3.5f, dot);
            }
        return a.ToSprite($"title_burst_{kind}");
    }

    private static Sprite PaintSpark()
    {
        // A faint halo under a brighter core; the radius of 11 leaves one pixel free at the edge.
        using var a = new ArtCanvas(24, 24);
        a.Circle(12, 12, 11, C(0xFFD24A, 60));
        a.Circle(12, 12, 6, C(0xFFF4C0, 200));
        return a.ToSprite("title_spark");
    }
}
