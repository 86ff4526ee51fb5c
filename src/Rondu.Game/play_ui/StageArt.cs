/*
 * Paints sprites with Skia on request and keeps nothing: each picture gets its own ArtCanvas, is
 * layered back to front, and is turned into a sprite by ToSprite before the canvas is disposed on
 * return. Nothing is cached here, so a repeated call paints again, and the only state shared
 * between methods is constants. Colours travel as plain 0xRRGGBB numbers, are blended by Mix, tied
 * to a song by SongHue, and become Skia colours in C. Canvas y runs downwards, but the pivot given
 * to ToSprite is a fraction measured upwards, so (0, 1) is the top left corner and (0.5, 0) the
 * middle of the bottom edge. Random details use seeded generators, which makes a picture
 * repeatable but dependent on the order of the draws.
 */
using System.Numerics;
using Rondu.Platform.Rendering;
using SkiaSharp;

namespace Rondu;

/// <summary>How a figure of the stage looks: colours, build, headgear and what it holds.</summary>
public sealed record FigureLook(uint Body, uint Skin, uint Hair, StageArt.Hat Hat, uint Accent, bool Round = false);

/// <summary>
/// The stage's pictures, painted in code: figure parts (head, torso, arm, leg) that the animations pose as a
/// skeleton, the stage backdrops in their default and clear looks, the crowd, the dark figure, spirits, flames,
/// the boss's parts, the battle panel and the staff-name plates. One game unit is one pixel.
/// </summary>
public static class StageArt
{
    /// <summary>
    /// Only Head reads these values. A new one needs its own case there, otherwise it is drawn like
    /// None, with bare hair.
    /// </summary>
    public enum Hat { None, Band, Cap, Horns, Crown, Hood, Bun }

    public const int StageWidth = 640;
    public const int StageHeight = 410;

    private static SKColor C(uint rgb, byte a = 255) => ArtCanvas.Rgb(rgb, a);

    /// <summary>
    /// Blends each channel separately: t = 0 gives a, t = 1 gives b. The fraction is cut off, not
    /// rounded, and bits above the red channel are dropped. Mix(0x4A6AD8, 0x0A0820, 0.55) turns red
    /// 74 into 38.8, so 38, and yields 0x263472. Keep t within 0 to 1: it is not clamped, and a
    /// channel outside 0 to 255 would spill into its neighbours when the three are packed.
    /// </summary>
    public static uint Mix(uint a, uint b, float t)
    {
        // The shift binds tighter than the mask, so this reads (a >> 16) & 255. The float cast
        // matters: b minus a in unsigned arithmetic would wrap round whenever b's channel is the
        // smaller.
        int r = (int)((a >> 16 & 255) + ((b >> 16 & 255) - (float)(a >> 16 & 255)) * t);
        int g = (int)((a >> 8 & 255) + ((b >> 8 & 255) - (float)(a >> 8 & 255)) * t);
        int bl = (int)((a & 255) + ((b & 255) - (float)(a & 255)) * t);
        return (uint)(r << 16 | g << 8 | bl);
    }

    /// <summary>The four parts of a figure; each pivots where it joins the body.</summary>
    public sealed record FigureParts(Sprite Head, Sprite Torso, Sprite Arm, Sprite Leg);

    /// <summary>
    /// Names the four sprites by adding a suffix to the given name, so two figures need different
    /// names to keep theirs apart. There is one arm and one leg per figure, and the leg's cloth is
    /// the body colour moved 55% towards a dark blue-grey, which keeps legs distinct from the
    /// torso.
    /// </summary>
    public static FigureParts Figure(string name, FigureLook look) =>
        new(Head(name + "_head", look), Torso(name + "_torso", look), Limb(name + "_arm", look.Body, look.Skin, 9, 34),
            Limb(name + "_leg", Mix(look.Body, 0x202030u, 0.55f), 0x2A1A10u, 11, 38));

    /// <summary>
    /// Reads Skin, Hair, Hat and Accent from the look, but not Body or Round. Member relies on this
    /// method too, so a change here alters the portraits as well as the figures.
    /// </summary>
    private static Sprite Head(string name, FigureLook look)
    {
        const int w = 64, h = 70;
        using var a = new ArtCanvas(w, h);
        // The centre sits below the middle of the canvas to leave headroom for hats. The horns and
        // the crown reach cy - 36, which is y = 4, and the cap's peak reaches cx + 30 = 62 of 64,
        // so a larger hat or a higher centre would be cropped.
        float cx = w / 2f, cy = 40;
        // The ink disc is 2 pixels larger in radius than the skin disc painted over it; what stays
        // visible is the outline.
        a.Circle(cx, cy, 22, C(PlayArt.Ink));
        a.ShadedCircle(cx, cy, 20, C(Mix(look.Skin, 0xFFFFFFu, 0.3f)), C(look.Skin));
        // Hair over the top of the head.
        using (var p = a.Fill(C(look.Hair)))
            a.Canvas.DrawArc(new SKRect(cx - 21, cy - 22, cx + 21, cy + 16), 180, 180, true, p);
        // Both highlights below are shifted the same way from their eye, up and to the right, so
        // the eyes look in one direction instead of squinting.
        a.Circle(cx - 7, cy + 2, 3, C(PlayArt.Ink));
        a.Circle(cx + 7, cy + 2, 3, C(PlayArt.Ink));
        a.Circle(cx - 6, cy + 1, 1.1f, C(0xFFFFFFu));
        a.Circle(cx + 8, cy + 1, 1.1f, C(0xFFFFFFu));
        // Skia measures arc angles clockwise from the right, because y points down. Starting at 20
        // and sweeping 140 therefore follows the lower side of the oval and gives a smile; the sad
        // mouth in YamiFace starts at 200 to follow the upper side.
        using (var mouth = a.Stroke(C(PlayArt.Ink), 2.2f))
            a.Canvas.DrawArc(new SKRect(cx - 6, cy + 4, cx + 6, cy + 13), 20, 140, false, mouth);
        a.Circle(cx - 13, cy + 9, 3.5f, C(0xFF7A8Au, 120));
        a.Circle(cx + 13, cy + 9, 3.5f, C(0xFF7A8Au, 120));
        // Hats come last so that they cover the hair. None has no case and leaves the head as it
        // is.
        switch (look.Hat)
        {
            case Hat.Band:
                a.RoundRect(cx - 22, cy - 14, 44, 7, 3, C(look.Accent));
                break;
            case Hat.Cap:
                using (var p = a.Fill(C(look.Accent)))
                {
                    a.Canvas.DrawArc(new SKRect(cx - 22, cy - 30, cx + 22, cy + 4), 180, 180, true, p);
                    // The peak extends only to the right, so a capped head has a facing direction.
                    a.Canvas.DrawRoundRect(new SKRect(cx - 4, cy - 15, cx + 30, cy - 9), 3, 3, p);
                }
                break;
            case Hat.Horns:
                using (var p = a.Fill(C(look.Accent)))
                {
                    using var path = new SKPath();
                    path.MoveTo(cx - 16, cy - 14); path.LineTo(cx - 24, cy - 36); path.LineTo(cx - 6, cy - 20); path.Close();
                    path.MoveTo(cx + 16, cy - 14); path.LineTo(cx + 24, cy - 36); path.LineTo(cx + 6, cy - 20); path.Close();
                    a.Canvas.DrawPath(path, p);
                }
                break;
            case Hat.Crown:
                // The crown is a fixed gold; the accent colour shows only in its jewel, unlike the
                // other hats, which use the accent for their shape or trim.
                using (var p = a.Fill(C(0xFFD23Au)))
                {
                    using var path = new SKPath();
                    path.MoveTo(cx - 15, cy - 16); path.LineTo(cx - 15, cy - 32); path.LineTo(cx - 7, cy - 24); path.LineTo(cx, cy - 36);
                    path.LineTo(cx + 7, cy - 24); path.LineTo(cx + 15, cy - 32); path.LineTo(cx + 15, cy - 16); path.Close();
                    a.Canvas.DrawPath(path, p);
                }
                a.Circle(cx, cy - 22, 3, C(look.Accent));
                break;
            case Hat.Hood:
                // Sweeping 240 degrees from 150 passes over the top and ends at 30, leaving the
                // hood open under the chin.
                using (var p = a.Stroke(C(look.Accent), 6))
                    a.Canvas.DrawArc(new SKRect(cx - 24, cy - 26, cx + 24, cy + 22), 150, 240, false, p);
                break;
            case Hat.Bun:
                a.Circle(cx, cy - 25, 9, C(look.Hair));
                a.RoundRect(cx - 10, cy - 20, 20, 4, 2, C(look.Accent));
                break;
        }
        // The pivot lies at canvas y = cy + 18 = 58, just inside the chin at 60, so the head tilts
        // about the neck and overlaps the body slightly. As a fraction from the bottom that is 1 -
        // 58/70, about 0.17.
        return a.ToSprite(name, new Vector2(0.5f, 1f - (cy + 18) / h));
    }

    private static Sprite Torso(string name, FigureLook look)
    {
        const int w = 48, h = 48;
        using var a = new ArtCanvas(w, h);
        // Either width is centred on the same 48 pixel canvas, so round and slim torsos share a
        // pivot and can take the same pose. The round build starts at x = 2 and the slim one at x
        // = 7.
        float width = look.Round ? 44 : 34;
        float x = (w - width) / 2f;
        a.RoundRect(x, 2, width, 44, look.Round ? 20 : 10, C(PlayArt.Ink));
        a.VerticalGradient(x + 2.5f, 4.5f, width - 5, 39, C(Mix(look.Body, 0xFFFFFFu, 0.25f)), C(look.Body), look.Round ? 18 : 8);
        a.RoundRect(x + 2.5f, 26, width - 5, 6, 2, C(look.Accent));
        a.Circle(w / 2f, 14, 3, C(look.Accent));
        // 0.04 of 48 is about 2 pixels from the bottom, where the outline ends (2 + 44 = 46), so
        // the torso turns about the hips.
        return a.ToSprite(name, new Vector2(0.5f, 0.04f));
    }

    /// <summary>
    /// Draws an arm or a leg from the same shapes: outline, cloth, then a disc for the hand or shoe
    /// that covers the cloth's lower end. The canvas is 6 larger than the nominal size both ways to
    /// hold the ink border, so an arm of 9 by 34 becomes a 15 by 40 sprite.
    /// </summary>
    private static Sprite Limb(string name, uint cloth, uint end, int thick, int length)
    {
        int w = thick + 6, h = length + 6;
        using var a = new ArtCanvas(w, h);
        a.RoundRect(1, 1, thick + 4, length + 2, (thick + 4) / 2f, C(PlayArt.Ink));
        a.RoundRect(3, 3, thick, length - 2, thick / 2f, C(cloth));
        a.Circle(w / 2f, length - 2, thick / 2f + 1, C(end));
        // Pivot at the top: where it joins the body.
        return a.ToSprite(name, new Vector2(0.5f, 1f - 4f / h));
    }

    /// <summary>A stage backdrop: sky, scenery by the song's number, and the floor; the clear look is festive.</summary>
    public static Sprite Backdrop(string name, int song, bool clear)
    {
        using var a = new ArtCanvas(StageWidth, StageHeight);
        // The seed depends only on the song, so its backdrop looks the same each time it is
        // painted. Every later draw from rnd depends on those before it: inserting or removing one
        // rearranges all the scenery painted after it.
        var rnd = new Random(song * 7919 + 17);
        uint hue = SongHue(song);
        uint top = clear ? Mix(hue, 0xFFF0C0u, 0.35f) : Mix(hue, 0x0A0820u, 0.55f);
        uint bottom = clear ? Mix(hue, 0xFFFFFFu, 0.55f) : Mix(hue, 0x201028u, 0.25f);
        a.VerticalGradient(0, 0, StageWidth, StageHeight, C(top), C(bottom));
        if (clear)
        {
            // Rays from the centre of the stage.
            using var p = a.Fill(C(0xFFFFFFu, 40));
            // Twelve rays start 30 degrees apart and are about 12.9 degrees wide. Their length of
            // 700 exceeds the distance of about 406 from the centre to the upper corners, so no
            // ray tip shows. The lower rays are covered by the floor later.
            for (int i = 0; i < 12; i++)
            {
                double t0 = i * Math.PI / 6, t1 = t0 + Math.PI / 14;
                using var path = new SKPath();
                path.MoveTo(320, 250);
                path.LineTo(320 + (float)Math.Cos(t0) * 700, 250 - (float)Math.Sin(t0) * 700);
                path.LineTo(320 + (float)Math.Cos(t1) * 700, 250 - (float)Math.Sin(t1) * 700);
                path.Close();
                a.Canvas.DrawPath(path, p);
            }
        }
        else
        {
            using var p = a.Fill(C(0xFFFFFFu, 120));
            // The stars take 72 numbers from rnd that the clear look does not take, so the hills
            // and buildings of one song differ between its two looks.
            for (int i = 0; i < 24; i++) a.Canvas.DrawCircle(rnd.Next(StageWidth), rnd.Next(180), 1 + rnd.Next(2), p);
        }
        // Scenery: hills, houses or towers by song.
        uint far = clear ? Mix(hue, 0xFFFFFFu, 0.2f) : Mix(hue, 0x000000u, 0.6f);
        uint near = clear ? Mix(hue, 0x6A3A1Au, 0.3f) : Mix(hue, 0x000000u, 0.75f);
        using (var p = a.Fill(C(far)))
        {
            using var path = new SKPath();
            path.MoveTo(0, 300);
            double phase = rnd.NextDouble() * 6;
            // The two waves add up to at most 36, so the ridge stays between y = 174 and 246. The
            // step of 16 divides 640 exactly, which puts the last point on the right edge; with
            // another width the ridge could end short and slope down to the corner.
            for (int x = 0; x <= StageWidth; x += 16) path.LineTo(x, 210 - (float)(Math.Sin(x / 90.0 + phase) * 28 + Math.Sin(x / 37.0) * 8));
            path.LineTo(StageWidth, 300);
            path.Close();
            a.Canvas.DrawPath(path, p);
        }
        using (var p = a.Fill(C(near)))
        {
            int kind = song % 3;
            // Starts left of the stage so that a shape can be cut by the edge. The gap to the next
            // shape is drawn anew after each pass, from 40 to 79 pixels.
            for (int x = -20; x < StageWidth; x += 40 + rnd.Next(40))
            {
                float hgt = 30 + rnd.Next(60);
                if (kind == 0) a.Canvas.DrawRect(new SKRect(x, 290 - hgt, x + 30, 300), p);
                else if (kind == 1) a.Canvas.DrawCircle(x + 15, 290 - hgt * 0.5f, hgt * 0.45f, p);
                else
                {
                    using var path = new SKPath();
                    path.MoveTo(x, 300); path.LineTo(x + 18, 300 - hgt * 1.3f); path.LineTo(x + 36, 300); path.Close();
                    a.Canvas.DrawPath(path, p);
                }
            }
        }
        if (!clear)
            using (var p = a.Fill(C(0xFFE27Au, 160)))
                for (int i = 0; i < 10; i++) a.Canvas.DrawRect(SKRect.Create(rnd.Next(StageWidth), 230 + rnd.Next(50), 4, 5), p);
        // The floor boards the actors stand on.
        a.VerticalGradient(0, 300, StageWidth, StageHeight - 300, C(clear ? 0xD89A5Au : 0x6A3A20u), C(clear ? 0x8A5020u : 0x2A140Au));
        using (var p = a.Fill(C(0x000000u, 50)))
            for (int x = 0; x < StageWidth; x += 48) a.Canvas.DrawRect(new SKRect(x, 300, x + 2, StageHeight), p);
        a.VerticalGradient(0, 296, StageWidth, 6, C(0xFFE0A0u), C(0x8A4A1Au));
        if (clear)
        {
            // Garlands of lanterns across the top.
            using var line = a.Stroke(C(0x3A2010u), 2);
            for (int g = 0; g < 2; g++)
            {
                using var path = new SKPath();
                path.MoveTo(0, 20 + g * 40);
                path.QuadTo(320, 70 + g * 40, 640, 20 + g * 40);
                a.Canvas.DrawPath(path, line);
                // Skips both ends of the rope, leaving 11 lanterns on each garland.
                for (int i = 1; i < 12; i++)
                {
                    float t = i / 12f, x = t * 640;
                    // This is the formula of the curve drawn by QuadTo above, so the two must
                    // change together or the lanterns leave their rope. x is simply t * 640
                    // because the control point lies halfway across. At t = 0.5 the first rope is
                    // at 5 + 35 + 5 = 45, and its lantern hangs at 53.
                    float y = (1 - t) * (1 - t) * (20 + g * 40) + 2 * (1 - t) * t * (70 + g * 40) + t * t * (20 + g * 40);
                    a.Circle(x, y + 8, 7, C(i % 2 == 0 ? 0xFF5A3Au : 0xFFD23Au));
                }
            }
        }
        return a.ToSprite(name, new Vector2(0f, 1f));
    }

    /// <summary>
    /// Repeats after eight songs: song 10 gets the hue of song 2. The remainder of a negative
    /// number is zero or negative in C#, so negative songs that are not multiples of 8 share the
    /// last hue with remainder 7.
    /// </summary>
    public static uint SongHue(int song) => (song % 8) switch
    {
        0 => 0x4A6AD8u,
        1 => 0xD8584Au,
        2 => 0x3AB07Au,
        3 => 0xB05AD8u,
        4 => 0xE0A03Au,
        5 => 0x3AA8D8u,
        6 => 0xD85A9Au,
        _ => 0x7AB03Au,
    };

    public static Sprite White(string name, int w, int h)
    {
        using var a = new ArtCanvas(w, h);
        a.Canvas.Clear(SKColors.White);
        return a.ToSprite(name, new Vector2(0f, 1f));
    }

    /// <summary>A row of crowd heads and raised hands, coloured for the song.</summary>
    public static Sprite Crowd(string name, int song, bool back)
    {
        // The row is 40 wider than the stage, so centred on it there are 20 spare pixels on each
        // side.
        const int w = 680, h = 90;
        using var a = new ArtCanvas(w, h);
        var rnd = new Random(song * 31 + (back ? 7 : 3));
        uint hue = SongHue(song);
        // The back row starts half a step earlier, which puts its heads in the gaps of the front
        // row.
        for (int x = back ? 0 : 20; x < w; x += 40)
        {
            uint shirt = Mix(hue, rnd.Next(2) == 0 ? 0xFFFFFFu : 0x000000u, (float)rnd.NextDouble() * 0.5f);
            if (back) shirt = Mix(shirt, 0x000000u, 0.4f);
            float bob = rnd.Next(8);
            // Runs past the canvas on purpose: the lower corners begin to round at 44 + 60 - 14 =
            // 90 plus bob, exactly at or below the bottom edge, so the bodies are cut straight.
            a.RoundRect(x - 16, 44 + bob, 32, 60, 14, C(shirt));
            a.Circle(x, 34 + bob, 14, C(back ? 0x5A3A2Au : 0x3A2418u));
            if (rnd.Next(2) == 0)
            {
                a.RoundRect(x - 22, 4 + bob, 7, 34, 3, C(shirt));
                a.Circle(x - 18, 6 + bob, 5, C(0xF0C8A0u));
            }
            else
            {
                a.RoundRect(x + 15, 4 + bob, 7, 34, 3, C(shirt));
                a.Circle(x + 18, 6 + bob, 5, C(0xF0C8A0u));
            }
            // The back row skips this draw altogether, since the && stops before rnd is asked.
            if (!back && rnd.Next(3) == 0) a.RoundRect(x - 3, -2 + bob, 6, 16, 3, C(0xFFE27Au));
        }
        return a.ToSprite(name, new Vector2(0.5f, 0f));
    }

    /// <summary>The dark figure's body and its three faces (calm, glad, sad).</summary>
    public static Sprite YamiBody()
    {
        const int w = 96, h = 96;
        using var a = new ArtCanvas(w, h);
        // The glow fades to nothing at 46, the radius of the circle it fills, so no rim shows. It
        // goes down first because the body must cover its middle.
        using (var glow = SKShader.CreateRadialGradient(new SKPoint(48, 52), 46, [C(0x9A6AFFu, 110), C(0x9A6AFFu, 0)], null, SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = glow })
            a.Canvas.DrawCircle(48, 52, 46, p);
        using (var p = a.Fill(C(0x1A1030u)))
        {
            using var path = new SKPath();
            path.MoveTo(48, 10);
            path.CubicTo(82, 12, 88, 60, 80, 84);
            path.LineTo(70, 76); path.LineTo(60, 88); path.LineTo(48, 78); path.LineTo(36, 88); path.LineTo(26, 76); path.LineTo(16, 84);
            path.CubicTo(8, 60, 14, 12, 48, 10);
            a.Canvas.DrawPath(path, p);
        }
        a.Ring(48, 46, 30, 2, C(0x6A4AB0u, 140));
        // 0.12 of 96 puts the pivot at about y = 84, level with the outer tips of the ragged hem.
        return a.ToSprite("yami_body", new Vector2(0.5f, 0.12f));
    }

    /// <summary>
    /// Paints only eyes and mouth on an empty canvas, to be laid over the body. Mood 1 is glad and
    /// 2 is sad; any other value gives the calm face with a straight mouth.
    /// </summary>
    public static Sprite YamiFace(string name, int mood)
    {
        const int w = 60, h = 36;
        using var a = new ArtCanvas(w, h);
        uint eye = mood == 2 ? 0x8AB4FFu : 0xFFE27Au;
        if (mood == 1)
        {
            using var p = a.Stroke(C(eye), 4);
            a.Canvas.DrawArc(new SKRect(8, 6, 24, 20), 200, 140, false, p);
            a.Canvas.DrawArc(new SKRect(36, 6, 52, 20), 200, 140, false, p);
            a.Canvas.DrawArc(new SKRect(20, 16, 40, 32), 20, 140, false, p);
        }
        else
        {
            a.Circle(16, 14, 6, C(eye));
            a.Circle(44, 14, 6, C(eye));
            using var p = a.Stroke(C(eye), 3);
            if (mood == 2) a.Canvas.DrawArc(new SKRect(22, 24, 38, 36), 200, 140, false, p);
            else a.Canvas.DrawLine(24, 28, 36, 28, p);
        }
        return a.ToSprite(name);
    }

    /// <summary>A spirit: a flame-like wisp in a hue; two shapes make its flicker.</summary>
    public static Sprite Wisp(string name, uint rgb, bool tall)
    {
        const int w = 44, h = 60;
        using var a = new ArtCanvas(w, h);
        using (var glow = SKShader.CreateRadialGradient(new SKPoint(22, 38), 22, [C(rgb, 150), C(rgb, 0)], null, SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = glow })
            a.Canvas.DrawCircle(22, 38, 22, p);
        using (var p = a.Fill(C(Mix(rgb, 0xFFFFFFu, 0.5f))))
        {
            using var path = new SKPath();
            float tip = tall ? 2 : 10;
            path.MoveTo(22, tip);
            path.CubicTo(30, 18, 36, 30, 34, 40);
            path.CubicTo(32, 52, 12, 52, 10, 40);
            path.CubicTo(8, 30, 16, 22, 22, tip);
            a.Canvas.DrawPath(path, p);
        }
        a.Circle(22, 40, 6, C(0xFFFFFFu, 230));
        // 0.33 of 60 is about 20 from the bottom, the height of the white core at y = 40. The core
        // thus stays in place when the tall and short shapes alternate, and only the tip moves
        // between y = 2 and y = 10.
        return a.ToSprite(name, new Vector2(0.5f, 0.33f));
    }

    public static Sprite Flame(string name, bool second)
    {
        const int w = 90, h = 140;
        using var a = new ArtCanvas(w, h);
        uint[] layers = [0xFF3A1Au, 0xFF8A1Au, 0xFFE27Au];
        for (int i = 0; i < 3; i++)
        {
            // Each layer is smaller than the one before and painted over it, with scales 1, 0.72
            // and 0.44 and tips at y = 5, 42.8 and 80.6. All meet at the base point (45, 138), so
            // switching between the two versions swings the tips from side to side while the foot
            // stands still.
            float s = 1f - i * 0.28f;
            float sway = second ? 8 * s : -8 * s;
            using var p = a.Fill(C(layers[i], 230));
            using var path = new SKPath();
            path.MoveTo(45 + sway, 140 - 135 * s);
            path.CubicTo(45 + 40 * s, 140 - 80 * s, 45 + 44 * s, 140 - 20 * s, 45, 138);
            path.CubicTo(45 - 44 * s, 140 - 20 * s, 45 - 40 * s, 140 - 80 * s, 45 + sway, 140 - 135 * s);
            a.Canvas.DrawPath(path, p);
        }
        return a.ToSprite(name, new Vector2(0.5f, 0f));
    }

    /// <summary>
    /// The beam widens from 20 to 160 pixels and fades out towards the bottom. Its pivot is the top
    /// middle, so turning the sprite swings the beam from the lamp.
    /// </summary>
    public static Sprite Spotlight(string name, uint rgb)
    {
        const int w = 160, h = 420;
        using var a = new ArtCanvas(w, h);
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [C(rgb, 150), C(rgb, 0)], null, SKShaderTileMode.Clamp);
        using var p = new SKPaint { IsAntialias = true, Shader = shader };
        using var path = new SKPath();
        path.MoveTo(70, 0); path.LineTo(90, 0); path.LineTo(w, h); path.LineTo(0, h); path.Close();
        a.Canvas.DrawPath(path, p);
        return a.ToSprite(name, new Vector2(0.5f, 1f));
    }

    /// <summary>A boss's body: a big horned beast in a colour; its over-drive aura and break cracks are separate.</summary>
    public static Sprite BossBody(string name, uint rgb, int kind)
    {
        const int w = 200, h = 200;
        using var a = new ArtCanvas(w, h);
        uint dark = Mix(rgb, 0x000000u, 0.5f);
        using (var p = a.Fill(C(PlayArt.Ink)))
        {
            using var path = new SKPath();
            if (kind % 2 == 0)
            {
                path.MoveTo(100, 24);
                path.CubicTo(176, 24, 196, 120, 180, 196);
                path.LineTo(20, 196);
                path.CubicTo(4, 120, 24, 24, 100, 24);
            }
            else
            {
                path.MoveTo(40, 196); path.LineTo(20, 90); path.LineTo(60, 30); path.LineTo(140, 30); path.LineTo(180, 90); path.LineTo(160, 196); path.Close();
            }
            a.Canvas.DrawPath(path, p);
            using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 30), new SKPoint(0, 196), [C(Mix(rgb, 0xFFFFFFu, 0.2f)), C(dark)], null, SKShaderTileMode.Clamp);
            using var fill = new SKPaint { IsAntialias = true, Shader = shader };
            using var inner = new SKPath(path);
            // Shrinks a copy about (100, 120), near the middle, so the ink shape beneath shows as
            // a rim. The left foot of the rounded body moves from x = 20 to 24.8, giving a border
            // of nearly 5 pixels there.
            inner.Transform(SKMatrix.CreateScale(0.94f, 0.94f, 100, 120));
            a.Canvas.DrawPath(inner, fill);
        }
        // Horns, eyes and a toothy mouth.
        using (var p = a.Fill(C(0xF0E0C0u)))
        {
            using var horns = new SKPath();
            horns.MoveTo(54, 44); horns.LineTo(30, 0); horns.LineTo(76, 34); horns.Close();
            horns.MoveTo(146, 44); horns.LineTo(170, 0); horns.LineTo(124, 34); horns.Close();
            a.Canvas.DrawPath(horns, p);
        }
        a.Circle(70, 86, 16, C(0xFFFFFFu));
        a.Circle(130, 86, 16, C(0xFFFFFFu));
        a.Circle(73, 89, 8, C(kind == 2 ? 0x3ADA6Au : 0xE02A2Au));
        a.Circle(127, 89, 8, C(kind == 2 ? 0x3ADA6Au : 0xE02A2Au));
        a.RoundRect(60, 124, 80, 26, 10, C(0x2A0A0Au));
        using (var p = a.Fill(C(0xFFFFFFu)))
            for (int i = 0; i < 5; i++)
            {
                using var tooth = new SKPath();
                tooth.MoveTo(64 + i * 15, 124); tooth.LineTo(71 + i * 15, 134); tooth.LineTo(78 + i * 15, 124); tooth.Close();
                a.Canvas.DrawPath(tooth, p);
            }
        // 0.02 of 200 puts the pivot at y = 196, the line the body stands on. Cracks uses the same
        // canvas size and pivot so that it lies exactly over the body; change both together.
        return a.ToSprite(name, new Vector2(0.5f, 0.02f));
    }

    public static Sprite BossClaw(string name, uint rgb)
    {
        const int w = 60, h = 80;
        using var a = new ArtCanvas(w, h);
        a.RoundRect(14, 0, 32, 60, 14, C(PlayArt.Ink));
        a.RoundRect(17, 3, 26, 54, 12, C(Mix(rgb, 0x000000u, 0.3f)));
        using var p = a.Fill(C(0xF0E0C0u));
        for (int i = 0; i < 3; i++)
        {
            using var path = new SKPath();
            path.MoveTo(16 + i * 10, 56); path.LineTo(20 + i * 10, 78); path.LineTo(26 + i * 10, 56); path.Close();
            a.Canvas.DrawPath(path, p);
        }
        // The pivot is 6 pixels below the top, inside the rounded upper end, so the claw swings
        // from there.
        return a.ToSprite(name, new Vector2(0.5f, 1f - 6f / h));
    }

    public static Sprite Aura(string name, uint rgb)
    {
        const int s = 260;
        using var a = new ArtCanvas(s, s);
        // The stops fall at 39, 91 and 130 pixels from the centre. It is clear up to the first,
        // strongest at the second and gone at the edge, so whatever is behind the middle stays
        // visible.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(s / 2f, s / 2f), s / 2f, [C(rgb, 0), C(rgb, 170), C(rgb, 0)], [0.3f, 0.7f, 1f], SKShaderTileMode.Clamp);
        using var p = new SKPaint { IsAntialias = true, Shader = shader };
        a.Canvas.DrawCircle(s / 2f, s / 2f, s / 2f, p);
        return a.ToSprite(name);
    }

    public static Sprite Cracks(string name)
    {
        const int w = 200, h = 200;
        using var a = new ArtCanvas(w, h);
        using var p = a.Stroke(C(0xFFFFFFu, 220), 4);
        // The fixed seed gives the same cracks for all bosses. Each crack steps down 8 to 21
        // pixels four times and may drift up to 20 sideways per step; parts leaving the canvas are
        // cropped.
        var rnd = new Random(5);
        for (int i = 0; i < 6; i++)
        {
            float x = 40 + rnd.Next(120), y = 50 + rnd.Next(120);
            using var path = new SKPath();
            path.MoveTo(x, y);
            for (int k = 0; k < 4; k++) { x += rnd.Next(-20, 21); y += rnd.Next(8, 22); path.LineTo(x, y); }
            a.Canvas.DrawPath(path, p);
        }
        return a.ToSprite(name, new Vector2(0.5f, 0.02f));
    }

    public static Sprite Slash(string name, uint rgb)
    {
        const int w = 140, h = 140;
        using var a = new ArtCanvas(w, h);
        using var p = a.Stroke(C(rgb), 12);
        p.StrokeCap = SKStrokeCap.Round;
        a.Canvas.DrawArc(new SKRect(10, 10, 130, 130), 200, 110, false, p);
        // The white core follows the same oval but stops 10 degrees short at both ends, so the
        // colour surrounds its tips.
        using var core = a.Stroke(C(0xFFFFFFu), 5);
        core.StrokeCap = SKStrokeCap.Round;
        a.Canvas.DrawArc(new SKRect(10, 10, 130, 130), 210, 90, false, core);
        return a.ToSprite(name);
    }

    /// <summary>A bar of a gauge, drawn from its left end so scaling x empties it towards the left.</summary>
    public static Sprite Bar(string name, uint rgb, int w, int h)
    {
        using var a = new ArtCanvas(w, h);
        a.VerticalGradient(0, 0, w, h, C(Mix(rgb, 0xFFFFFFu, 0.4f)), C(rgb), h / 2f);
        return a.ToSprite(name, new Vector2(0f, 0.5f));
    }

    public static Sprite BarFrame(string name, uint edge, int w, int h)
    {
        using var a = new ArtCanvas(w + 8, h + 8);
        a.RoundRect(0, 0, w + 8, h + 8, (h + 8) / 2f, C(edge));
        a.RoundRect(3, 3, w + 2, h + 2, (h + 2) / 2f, C(0x1A1010u));
        // The pivot is 4 pixels in from the left, where a Bar of the same w and h begins. Placed
        // at the same point, the bar fits inside with one dark pixel around it: for w = 100 it
        // covers 4 to 104 and the dark part 3 to 105.
        return a.ToSprite(name, new Vector2(4f / (w + 8), 0.5f));
    }

    /// <summary>
    /// Letter size and edge follow the height, 28 and 6.4 at the default 40. The width only sets
    /// the canvas and the centre, so a long text needs a larger w from the caller.
    /// </summary>
    public static Sprite Caption(string name, string text, uint fill, uint edge, int w = 200, int h = 40)
    {
        using var a = new ArtCanvas(w, h);
        a.Lettering(text, w / 2f, h / 2f, h * 0.7f, C(fill), C(edge), h * 0.16f);
        return a.ToSprite(name);
    }

    public static Sprite Panel(string name, int w, int h)
    {
        using var a = new ArtCanvas(w, h);
        a.RoundRect(0, 0, w, h, 10, C(0xFFFFFFu, 200));
        // Both layers are translucent and overlap, so the inside is about 97% opaque and the 3
        // pixel rim about 78%.
        a.RoundRect(3, 3, w - 6, h - 6, 8, C(0x10183Au, 220));
        return a.ToSprite(name, new Vector2(0f, 1f));
    }

    /// <summary>A small round portrait of a party member.</summary>
    public static Sprite Member(string name, uint rgb, Hat hat) =>
        Head(name, new FigureLook(rgb, 0xF6D2B0u, Mix(rgb, 0x000000u, 0.5f), hat, Mix(rgb, 0xFFFFFFu, 0.4f)));

    /// <summary>A staff-name plate of the ending: the role above, the name below.</summary>
    public static Sprite StaffName(string name, string role, string person)
    {
        const int w = 170, h = 96;
        using var a = new ArtCanvas(w, h);
        a.RoundRect(4, 4, w - 8, h - 8, 16, C(PlayArt.Ink, 230));
        a.RoundRect(8, 8, w - 16, h - 16, 13, C(0xFFF6E4u));
        // The edge has the plate's own colour and a width of 0, so the lettering stands without an
        // outline, unlike Caption.
        a.Lettering(role, w / 2f, 30, 17, C(0x8A3A00u), C(0xFFF6E4u), 0);
        a.Lettering(person, w / 2f, 62, 22, C(PlayArt.Ink), C(0xFFF6E4u), 0);
        return a.ToSprite(name, new Vector2(0.5f, 0.5f));
    }
}
