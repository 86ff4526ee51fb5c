/*
 * Paints a song's square jacket and the wide background of its result card, both returned as PNG
 * bytes. The song id selects a Look, which holds four colours and a scene function. Canvas.Paint
 * then calls a closure for nine sample points in each pixel and averages the results. Within one
 * sample the layers run from back to front, a later test overwriting the colour of an earlier one,
 * so the order of statements decides what covers what. Nothing is remembered between samples:
 * scatter comes from Hash with fixed seeds, and a scene must depend on position and incoming
 * colour alone.
 */
using Rondu.Content.Dsp;
using Rondu.Content.Music;
using static Rondu.Content.Pictures.Canvas;

namespace Rondu.Content.Pictures;

/// <summary>
/// The jacket picture of every song: a scene that hints at its character, in the song's own colours, inside a
/// frame with the drum emblem, so the carousel reads as one set.
/// </summary>
public static class JacketPainter
{
    public const int Size = 256;

    /// <summary>
    /// Scene takes x, y and the background colour at that point, and returns the colour after its
    /// shapes are laid over it; where nothing is hit it hands the background back. Ink and Accent
    /// serve the frame, the emblem and the card's bars; scenes carry their own colours.
    /// </summary>
    private sealed record Look(Rgb Top, Rgb Bottom, Rgb Accent, Rgb Ink, Func<double, double, Rgb, Rgb> Scene);

    /// <summary>Size of the result card a post carries; its background is painted here too.</summary>
    public const int CardWidth = 506, CardHeight = 253;

    public static byte[] Png(int musicId) => EncodePng(Pixels(musicId), Size);

    /// <summary>
    /// The result card's background: the song's colours on the left, under the read-outs the card prints, and
    /// its jacket scene on the right, fading in; kept dark so that light text stays readable over it.
    /// </summary>
    public static byte[] CardPng(int musicId)
    {
        var look = LookOf(musicId);
        // 506 by 253 is exactly 2 to 1, so x runs from 0 to 2 and left is 1: the scene fills the
        // right-hand square at its jacket proportions.
        double aspect = CardWidth / (double)CardHeight, left = aspect - 1;
        var pixels = Paint(CardWidth, CardHeight, (x, y) =>
        {
            var c = Rgb.Lerp(look.Top, look.Bottom, y);
            // Diagonal stripes: x + y is cut into bands 1/18 wide, and the even ones are darkened
            // by a tenth.
            if (((int)Math.Floor((x + y) * 18) & 1) == 0) c = c.Scale(0.9);
            if (x > left - 0.25)
            {
                // The fade begins a quarter before the square, so scenes are also asked for x from
                // -0.25 to 0. They must therefore use Math.Floor, not a bare cast, to number
                // cells, or the two cells around zero would merge. The scene gets the plain
                // gradient, without the stripes.
                var scene = look.Scene(x - left, y, Rgb.Lerp(look.Top, look.Bottom, y));
                // The weight is 0 at x = 0.75 and 1 at x = 1; beyond that Lerp clamps it, leaving
                // the scene alone.
                c = Rgb.Lerp(c, scene, (x - (left - 0.25)) / 0.25);
            }
            c = c.Scale(0.6);
            // Set after the darkening, so the bars along the top and bottom keep the full accent
            // colour.
            if (y < 0.02 || y > 0.98) c = look.Accent;
            return c;
        });
        return EncodePng(pixels, CardWidth, CardHeight);
    }

    public static byte[] Pixels(int musicId)
    {
        var look = LookOf(musicId);
        return Paint(Size, (x, y) =>
        {
            var c = Rgb.Lerp(look.Top, look.Bottom, y);
            c = look.Scene(x, y, c);
            c = Emblem(x, y, c, look);
            // Soft vignette, then the frame.
            double dx = x - 0.5, dy = y - 0.5;
            // The factor is 1 in the centre, 0.825 at the middle of a side and 0.65 in a corner,
            // where dx² + dy² is 0.5.
            c = c.Scale(1 - 0.35 * (dx * dx + dy * dy) * 2);
            // Distance to the nearest side. At 256 pixels the ink band is about 5.6 pixels wide
            // and the accent line inside it about 3. Both replace the colour after the vignette,
            // so they are not dimmed.
            double edge = Math.Min(Math.Min(x, 1 - x), Math.Min(y, 1 - y));
            if (edge < 0.022) c = look.Ink;
            else if (edge < 0.034) c = look.Accent;
            return c;
        });
    }

    /// <summary>The drum seen from above, face and rim, in the lower right corner.</summary>
    private static Rgb Emblem(double x, double y, Rgb c, Look look)
    {
        // The discs go from largest to smallest, each leaving a rim of the one before; reversing
        // them would hide the face. The outermost reaches 0.945, just short of the frame, which
        // begins at 0.966.
        const double cx = 0.86, cy = 0.86;
        if (Disc(x, y, cx, cy, 0.085)) c = look.Ink;
        if (Disc(x, y, cx, cy, 0.07)) c = look.Accent;
        if (Disc(x, y, cx, cy, 0.05)) c = Rgb.Hex(0xF4E6C8);
        if (Ring(x, y, cx, cy, 0.03, 0.006)) c = look.Accent;
        return c;
    }

    /// <summary>
    /// An id without an arm of its own gets the metronome look instead of an exception, so every
    /// int yields a picture.
    /// </summary>
    private static Look LookOf(int id) => id switch
    {
        0 => new(Rgb.Hex(0xFF9A3C), Rgb.Hex(0xFFE3A3), Rgb.Hex(0xD7263D), Rgb.Hex(0x3B1F2B), Sunrise),
        1 => new(Rgb.Hex(0x120B2E), Rgb.Hex(0x3A0F5C), Rgb.Hex(0xFF3CAC), Rgb.Hex(0x05020F), NeonGrid),
        2 => new(Rgb.Hex(0x1B2A4A), Rgb.Hex(0x40305E), Rgb.Hex(0xFFB347), Rgb.Hex(0x0E1424), Lanterns),
        3 => new(Rgb.Hex(0x3A2E5C), Rgb.Hex(0xE89A4F), Rgb.Hex(0xFFE066), Rgb.Hex(0x2A1A10), Dunes),
        4 => new(Rgb.Hex(0x7FD3FF), Rgb.Hex(0xFFF6C2), Rgb.Hex(0xFF5E5B), Rgb.Hex(0x1E3A5F), Parade),
        5 => new(Rgb.Hex(0x071B2F), Rgb.Hex(0x0F3A4F), Rgb.Hex(0xFF7A45), Rgb.Hex(0x020A12), Koi),
        6 => new(Rgb.Hex(0x0B1026), Rgb.Hex(0x273B7A), Rgb.Hex(0xFFD23F), Rgb.Hex(0x05070F), Rocket),
        7 => new(Rgb.Hex(0x2B1B3F), Rgb.Hex(0xC26E3C), Rgb.Hex(0xF7D774), Rgb.Hex(0x1A0F12), HarvestMoon),
        8 => new(Rgb.Hex(0x1F2833), Rgb.Hex(0x45506B), Rgb.Hex(0x66FCF1), Rgb.Hex(0x0B0F14), Tempest),
        9 => new(Rgb.Hex(0x0D2847), Rgb.Hex(0x5FA8D3), Rgb.Hex(0xC8F4FF), Rgb.Hex(0x061426), Crystals),
        10 => new(Rgb.Hex(0x3E2A1E), Rgb.Hex(0x8C5A35), Rgb.Hex(0xE0B04A), Rgb.Hex(0x1E130C), Gears),
        11 => new(Rgb.Hex(0x0A1633), Rgb.Hex(0x1F3D2B), Rgb.Hex(0xE8FF8A), Rgb.Hex(0x050A14), Fireflies),
        12 => new(Rgb.Hex(0x5C0F14), Rgb.Hex(0xE0522D), Rgb.Hex(0xFFD166), Rgb.Hex(0x1A0507), DragonGate),
        13 => new(Rgb.Hex(0x050314), Rgb.Hex(0x2D1B69), Rgb.Hex(0x7DF9FF), Rgb.Hex(0x020108), Starlight),
        14 => new(Rgb.Hex(0x16213E), Rgb.Hex(0xE94560), Rgb.Hex(0xFFC93C), Rgb.Hex(0x0B0F1E), Horizon),
        SongCatalogue.EndingId => new(Rgb.Hex(0x2A0A12), Rgb.Hex(0x5E1224), Rgb.Hex(0xF2C14E), Rgb.Hex(0x12040A), Curtain),
        _ => new(Rgb.Hex(0x263238), Rgb.Hex(0x546E7A), Rgb.Hex(0x80CBC4), Rgb.Hex(0x101618), Metronome),
    };

    // ---- scenes -----------------------------------------------------------------------------------------

    private static Rgb Sunrise(double x, double y, Rgb c)
    {
        // y is flipped so that the angle grows from 0 to π across the sky. Times 18 over π, that
        // makes 18 rays of 10 degrees, every other one lightened.
        double a = Angle(x - 0.5, 0.62 - y);
        if (y < 0.62 && ((int)Math.Floor(a / DetMath.Pi * 18) & 1) == 0) c = Rgb.Lerp(c, Rgb.Hex(0xFFF1C1), 0.35);
        if (Disc(x, y, 0.5, 0.62, 0.2)) c = Rgb.Hex(0xE8412C);
        // The two waves keep the hilltop between 0.58 and 0.74, so it covers the lower part of the
        // sun drawn before it.
        double hill = 0.66 + 0.05 * DetMath.Sin(x * 9) + 0.03 * DetMath.Sin(x * 23 + 1);
        if (y > hill) c = Rgb.Lerp(Rgb.Hex(0x7A2E3A), Rgb.Hex(0x3B1F2B), (y - hill) * 3);
        // Bunting across the top.
        double line = 0.14 + 0.05 * (x - 0.5) * (x - 0.5) * 4;
        // One flag per tenth of the width: at x = 0.34 the flag is 3, its top edge running from
        // 0.31 to 0.39 and its tip hanging 0.07 lower.
        int flag = (int)Math.Floor(x * 10);
        double fx = flag / 10.0;
        if (Triangle(x, y, fx + 0.01, line, fx + 0.09, line, fx + 0.05, line + 0.07))
            c = (flag & 1) == 0 ? Rgb.Hex(0xD7263D) : Rgb.Hex(0xFFFFFF);
        return c;
    }

    private static Rgb NeonGrid(double x, double y, Rgb c)
    {
        // Striped sun behind a perspective grid.
        if (Disc(x, y, 0.5, 0.5, 0.24) && !(y > 0.36 && ((int)Math.Floor((y - 0.36) * 40) % 3 == 0)))
            c = Rgb.Lerp(Rgb.Hex(0xFFD319), Rgb.Hex(0xFF2975), (y - 0.26) / 0.28);
        if (y > 0.56)
        {
            // 0 at the horizon, 1 at the bottom edge.
            double depth = (y - 0.56) / 0.44;
            c = Rgb.Lerp(Rgb.Hex(0x1A0433), Rgb.Hex(0x2B0B45), depth);
            // Lines fall where row is a whole number: 2 at depth 0.45, 3 at 0.28, 4 at 0.2,
            // crowding towards the horizon as perspective demands. The 0.05 keeps the division
            // finite at depth 0.
            double row = 1 / (depth + 0.05);
            // The tolerance grows from 0.02 at the horizon to about 0.1 at the bottom.
            bool hline = Math.Abs(row - Math.Round(row)) < 0.08 * row * depth + 0.02;
            // The same divisor spreads the columns from x = 0.5: about 0.023 apart at the horizon,
            // 0.48 at the bottom.
            double col = (x - 0.5) / (depth + 0.05) * 2.2;
            bool vline = Math.Abs(col - Math.Round(col)) < 0.06;
            if (hline || vline) c = Rgb.Hex(0xFF3CAC);
        }
        return c;
    }

    private static Rgb Lanterns(double x, double y, Rgb c)
    {
        for (int i = 0; i < 3; i++)
        {
            double cx = 0.25 + 0.25 * i, cy = 0.36 + 0.12 * (i % 2);
            // The cord runs to the lantern's centre; the body, painted next, hides its lower end.
            if (Math.Abs(x - cx) < 0.004 && y < cy) c = Rgb.Hex(0x2A2A2A);
            double dx = (x - cx) / 0.11, dy = (y - cy) / 0.15;
            double d = dx * dx + dy * dy;
            if (d <= 1)
            {
                c = Rgb.Lerp(Rgb.Hex(0xFFE8A3), Rgb.Hex(0xE8552B), d);
                // Ribs are alternate bands of the scaled height, left out near the middle so the
                // glow stays even there.
                if (Math.Abs(dy) > 0.35 && ((int)Math.Floor(dy * 6) & 1) == 0) c = c.Scale(0.82);
            }
            if (Box(x, y, cx, cy - 0.155, 0.04, 0.012) || Box(x, y, cx, cy + 0.155, 0.04, 0.012)) c = Rgb.Hex(0x2A2A2A);
        }
        return c;
    }

    private static Rgb Dunes(double x, double y, Rgb c)
    {
        // A forked lightning bolt over two dune ridges.
        if (Triangle(x, y, 0.62, 0.05, 0.50, 0.32, 0.58, 0.30) || Triangle(x, y, 0.58, 0.26, 0.46, 0.52, 0.52, 0.30))
            c = Rgb.Hex(0xFFF3A0);
        double far = 0.6 + 0.06 * DetMath.Sin(x * 5 + 0.5);
        double near = 0.74 + 0.05 * DetMath.Sin(x * 7 + 2.0);
        if (y > far) c = Rgb.Hex(0xB5653A);
        if (y > near) c = Rgb.Lerp(Rgb.Hex(0xD98B4A), Rgb.Hex(0x8C4A2A), (y - near) * 3);
        // Caravan silhouettes on the far ridge.
        for (int i = 0; i < 4; i++)
        {
            // Repeats the far ridge's formula at cx, raised by 0.025, so each figure stands on the
            // sand. Change the two together.
            double cx = 0.2 + i * 0.08, cy = 0.6 + 0.06 * DetMath.Sin(cx * 5 + 0.5) - 0.025;
            if (Disc(x, y, cx, cy, 0.018) || Box(x, y, cx, cy + 0.02, 0.004, 0.02)) c = Rgb.Hex(0x2A1A10);
        }
        return c;
    }

    private static Rgb Parade(double x, double y, Rgb c)
    {
        if (y > 0.55 && ((int)Math.Floor((x + y * 0.3) * 8) & 1) == 0) c = Rgb.Lerp(c, Rgb.Hex(0xFF5E5B), 0.8);
        else if (y > 0.55) c = Rgb.Hex(0xFFFFFF);
        // Confetti.
        int gx = (int)Math.Floor(x * 14), gy = (int)Math.Floor(y * 14);
        // One hash per cell decides three things: whether there is confetti (below 0.35), its
        // angle and its colour. A piece reaches at most 0.02 from the cell's centre, so cell
        // borders never cut it.
        double h = Hash(gx, gy, 4);
        if (y < 0.55 && h < 0.35)
        {
            double cx = (gx + 0.5) / 14, cy = (gy + 0.5) / 14;
            if (Box(x, y, cx, cy, 0.018, 0.008, h * 20))
                c = h < 0.12 ? Rgb.Hex(0xFF5E5B) : h < 0.24 ? Rgb.Hex(0x2EC4B6) : Rgb.Hex(0xFFBF00);
        }
        // A bass drum with crossed sticks.
        if (Disc(x, y, 0.45, 0.45, 0.17)) c = Rgb.Hex(0x1E3A5F);
        if (Disc(x, y, 0.45, 0.45, 0.145)) c = Rgb.Hex(0xFDF5E0);
        if (Box(x, y, 0.45, 0.45, 0.15, 0.006, 0.6) || Box(x, y, 0.45, 0.45, 0.15, 0.006, -0.6)) c = Rgb.Hex(0x8C5A35);
        return c;
    }

    private static Rgb Koi(double x, double y, Rgb c)
    {
        double r = Math.Sqrt((x - 0.4) * (x - 0.4) + (y - 0.55) * (y - 0.55));
        if (((int)Math.Floor(r * 28) & 1) == 0) c = Rgb.Lerp(c, Rgb.Hex(0x1F5D7A), 0.35);
        if (Disc(x, y, 0.76, 0.2, 0.09)) c = Rgb.Hex(0xF2EBD3);
        // Two fish circling each other.
        for (int f = 0; f < 2; f++)
        {
            // The fish sit half a turn apart on a circle around the ripples' centre.
            double ang = f * DetMath.Pi + 0.4, s = DetMath.Sin(ang), co = DetMath.Cos(ang);
            double bx = 0.4 + 0.14 * co, by = 0.55 + 0.14 * s;
            // u runs along the circle and v outwards from it, so both fish swim the same way
            // round, head at positive u and tail at negative u.
            double u = (x - bx) * -s + (y - by) * co, v = (x - bx) * co + (y - by) * s;
            double body = (u / 0.1) * (u / 0.1) + (v / 0.04) * (v / 0.04);
            if (body <= 1) c = f == 0 ? Rgb.Hex(0xFF7A45) : Rgb.Hex(0xF5F5F5);
            if (body <= 0.3 && u > 0.02 && f == 1) c = Rgb.Hex(0xE8412C);
            if (Triangle(u, v, -0.09, 0, -0.15, -0.05, -0.15, 0.05)) c = f == 0 ? Rgb.Hex(0xFF9A6B) : Rgb.Hex(0xE0E0E0);
        }
        return c;
    }

    private static Rgb Rocket(double x, double y, Rgb c)
    {
        if (Hash((int)Math.Floor(x * 64), (int)Math.Floor(y * 64), 6) < 0.03) c = Rgb.Hex(0xFFFFFF);
        for (int i = 0; i < 5; i++)
            if (Box(x, y, 0.28 + i * 0.04, 0.72 - i * 0.01, 0.12, 0.003, -0.9)) c = Rgb.Lerp(c, Rgb.Hex(0x9FB4FF), 0.7);
        // The rocket, flying up and to the right.
        double s = DetMath.Sin(-0.75), co = DetMath.Cos(-0.75);
        // Turns the point into the rocket's own frame: u points to the nose, up and to the right,
        // and v runs across the hull. The shapes below are all given in u and v.
        double u = (x - 0.55) * co + (y - 0.45) * s, v = -(x - 0.55) * s + (y - 0.45) * co;
        if (Math.Abs(v) < 0.06 && u > -0.12 && u < 0.12) c = Rgb.Hex(0xE8E8F0);
        if (Triangle(u, v, 0.12, -0.06, 0.12, 0.06, 0.22, 0)) c = Rgb.Hex(0xE8412C);
        if (Disc(u, v, 0.04, 0, 0.028)) c = Rgb.Hex(0x3FA7D6);
        if (Triangle(u, v, -0.12, -0.06, -0.04, -0.06, -0.14, -0.12) || Triangle(u, v, -0.12, 0.06, -0.04, 0.06, -0.14, 0.12))
            c = Rgb.Hex(0xE8412C);
        if (Triangle(u, v, -0.12, -0.04, -0.12, 0.04, -0.26, 0)) c = Rgb.Hex(0xFFD23F);
        return c;
    }

    private static Rgb HarvestMoon(double x, double y, Rgb c)
    {
        if (Disc(x, y, 0.5, 0.38, 0.22)) c = Rgb.Lerp(Rgb.Hex(0xFFE9A8), Rgb.Hex(0xF2B33D), y * 1.5);
        if (y > 0.7) c = Rgb.Hex(0x5C3B1E);
        // Wheat stalks swaying in a row.
        for (int i = 0; i < 9; i++)
        {
            double bx = 0.08 + i * 0.105, lean = 0.04 * DetMath.Sin(i * 1.7);
            // 0 at the foot (y = 0.9) and 1 at the tip (y = 0.6), which ends inside the ear drawn
            // around y = 0.58.
            double t = (0.9 - y) / 0.3;
            if (t >= 0 && t <= 1 && Math.Abs(x - (bx + lean * t)) < 0.005) c = Rgb.Hex(0xE8C15A);
            double hx = bx + lean, hy = 0.58;
            double dx = (x - hx) / 0.02, dy = (y - hy) / 0.06;
            if (dx * dx + dy * dy <= 1) c = Rgb.Hex(0xF7D774);
        }
        return c;
    }

    private static Rgb Tempest(double x, double y, Rgb c)
    {
        double dx = x - 0.5, dy = y - 0.45, r = Math.Sqrt(dx * dx + dy * dy);
        double a = Angle(dx, dy);
        // Arms lie where this is a whole number. The angle adds 3 per turn, giving three arms, and
        // r winds them into spirals. The factor must stay whole, or a seam would show where the
        // angle jumps from 2π to 0.
        double arm = a / (2 * DetMath.Pi) * 3 + r * 9;
        if (r < 0.4 && Math.Abs(arm - Math.Round(arm)) < 0.12 * (1 - r)) c = Rgb.Lerp(Rgb.Hex(0x66FCF1), c, r * 2.2);
        if (((int)Math.Floor((x * 0.6 + y) * 40) % 7 == 0) && Hash((int)Math.Floor(x * 30), 0, 8) < 0.5)
            c = Rgb.Lerp(c, Rgb.Hex(0xC5C6C7), 0.4);
        return c;
    }

    private static Rgb Crystals(double x, double y, Rgb c)
    {
        // Each gem is centre x, centre y, half-height and turn in radians.
        double[][] gems = [[0.5, 0.45, 0.16, 0.0], [0.27, 0.6, 0.09, 0.3], [0.72, 0.62, 0.1, -0.25], [0.35, 0.28, 0.06, 0.5], [0.7, 0.3, 0.05, -0.4]];
        foreach (var g in gems)
        {
            double s = DetMath.Sin(g[3]), co = DetMath.Cos(g[3]);
            double u = (x - g[0]) * co + (y - g[1]) * s, v = -(x - g[0]) * s + (y - g[1]) * co;
            // A rhombus whose half-width is 0.55 of its half-height; the first gem measures 0.088
            // by 0.16. The signs of u and v then pick one of three facet shades.
            if (Math.Abs(u) / (g[2] * 0.55) + Math.Abs(v) / g[2] <= 1)
                c = u < 0 ? Rgb.Hex(0xC8F4FF) : v < 0 ? Rgb.Hex(0x8FD3F4) : Rgb.Hex(0x4F9FD1);
        }
        if (Hash((int)Math.Floor(x * 48), (int)Math.Floor(y * 48), 9) < 0.025) c = Rgb.Hex(0xFFFFFF);
        return c;
    }

    private static Rgb Gears(double x, double y, Rgb c)
    {
        c = Gear(x, y, c, 0.4, 0.45, 0.2, 12, 0.0, Rgb.Hex(0xE0B04A));
        c = Gear(x, y, c, 0.68, 0.66, 0.13, 8, 0.2, Rgb.Hex(0xB8862B));
        // Steam puffs.
        for (int i = 0; i < 4; i++)
            if (Disc(x, y, 0.66 + i * 0.05, 0.22 - i * 0.03, 0.05 + i * 0.012)) c = Rgb.Lerp(c, Rgb.Hex(0xF0EDE6), 0.75);
        return c;
    }

    private static Rgb Gear(double x, double y, Rgb c, double cx, double cy, double r, int teeth, double turn, Rgb colour)
    {
        double dx = x - cx, dy = y - cy, d = Math.Sqrt(dx * dx + dy * dy);
        // Measured in tooth pitches, so turn is a fraction of a pitch, not radians. The first half
        // of each pitch is tooth, the second gap.
        double a = Angle(dx, dy) / (2 * DetMath.Pi) * teeth + turn;
        bool tooth = a - Math.Floor(a) < 0.5;
        if (d < r * 0.82 || (tooth && d < r)) c = colour;
        // The hub is not cut out but painted in the top colour of this scene's look; the two
        // values belong together.
        if (d < r * 0.3) c = Rgb.Hex(0x3E2A1E);
        return c;
    }

    private static Rgb Fireflies(double x, double y, Rgb c)
    {
        double grass = 0.78 + 0.03 * DetMath.Sin(x * 40) * DetMath.Sin(x * 7);
        if (y > grass) c = Rgb.Hex(0x0C1F14);
        for (int i = 0; i < 14; i++)
        {
            double fx = 0.1 + 0.8 * Hash(i, 1, 11), fy = 0.15 + 0.6 * Hash(i, 2, 11);
            double d2 = (x - fx) * (x - fx) + (y - fy) * (y - fy);
            // 1 at the firefly, one half at a distance of 0.03, then fading without reaching 0;
            // the added term also prevents division by zero.
            double glow = 0.0009 / (d2 + 0.0009);
            c = Rgb.Lerp(c, Rgb.Hex(0xE8FF8A), glow);
        }
        // A crescent: one disc less a shifted one, painted after the glows so they do not tint it.
        if (Disc(x, y, 0.22, 0.2, 0.06) && !Disc(x, y, 0.245, 0.185, 0.055)) c = Rgb.Hex(0xF7F3D0);
        return c;
    }

    private static Rgb DragonGate(double x, double y, Rgb c)
    {
        if (Disc(x, y, 0.5, 0.42, 0.18)) c = Rgb.Hex(0xFFD166);
        // The gate: two posts, two beams, the upper one curved.
        var ink = Rgb.Hex(0x1A0507);
        if (Box(x, y, 0.3, 0.6, 0.025, 0.3) || Box(x, y, 0.7, 0.6, 0.025, 0.3)) c = ink;
        if (Box(x, y, 0.5, 0.36, 0.27, 0.016)) c = ink;
        // Works out as 0.18 in the middle and about 0.25 at the beam's ends; y points down, so the
        // ends droop.
        double top = 0.24 + 0.1 * (x - 0.5) * (x - 0.5) * 4 - 0.06 * (1 - (x - 0.5) * (x - 0.5) * 4);
        if (Math.Abs(x - 0.5) < 0.34 && y > top - 0.02 && y < top + 0.035) c = ink;
        // A dragon's tail winding through it.
        double wave = 0.62 + 0.08 * DetMath.Sin(x * 14);
        if (Math.Abs(y - wave) < 0.02 + 0.01 * x) c = Rgb.Hex(0x2E8B57);
        return c;
    }

    private static Rgb Starlight(double x, double y, Rgb c)
    {
        // Stars streaking away from the centre.
        double dx = x - 0.5, dy = y - 0.5, r = Math.Sqrt(dx * dx + dy * dy);
        double a = Angle(dx, dy);
        int lane = (int)Math.Floor(a / (2 * DetMath.Pi) * 90);
        double h = Hash(lane, 0, 13);
        // The lane's hash sets where its streak begins (0.1 to 0.5), its length (0.06 to 0.18) and
        // its brightness, so all samples in a lane agree.
        double start = 0.1 + 0.4 * h;
        if (r > start && r < start + 0.12 * (0.5 + h) && Math.Abs(a / (2 * DetMath.Pi) * 90 - lane - 0.5) < 0.12 + r * 0.2)
            c = Rgb.Lerp(c, Rgb.Hex(0x7DF9FF), 0.5 + 0.5 * h);
        if (Star(x, y, 0.5, 0.5, 0.16)) c = Rgb.Hex(0xFFF6D5);
        return c;
    }

    private static Rgb Horizon(double x, double y, Rgb c)
    {
        if (Disc(x, y, 0.5, 0.62, 0.26)) c = Rgb.Lerp(Rgb.Hex(0xFFC93C), Rgb.Hex(0xFF6F3C), (y - 0.36) / 0.26);
        // Two triangular peaks rise from a base at 0.62, to 0.42 at x = 0.3 and to 0.49 at x =
        // 0.72; Max flattens the ground beyond their feet.
        double ridge = 0.62 - 0.2 * Math.Max(0, 1 - Math.Abs(x - 0.3) * 4) - 0.13 * Math.Max(0, 1 - Math.Abs(x - 0.72) * 5);
        if (y > ridge) c = Rgb.Hex(0x1F1B3A);
        if (y > 0.72) c = Rgb.Lerp(Rgb.Hex(0x2E2557), Rgb.Hex(0x0B0F1E), (y - 0.72) * 3);
        // The road's half-width grows from 0.02 at y = 0.74 to about 0.18 at the bottom, broken
        // into dashes 1/60 high.
        if (y > 0.74 && Math.Abs(x - 0.5) < 0.02 + (y - 0.74) * 0.6 && ((int)Math.Floor(y * 60) & 1) == 0) c = Rgb.Hex(0xFFC93C);
        return c;
    }

    private static Rgb Curtain(double x, double y, Rgb c)
    {
        if (Disc(x, y, 0.5, 0.2, 0.25)) c = Rgb.Lerp(c, Rgb.Hex(0xFFF2C9), 0.3);
        // Each drape widens from 0.22 at the top to 0.32 at the bottom. The valance and the floor
        // are painted afterwards and cover its ends.
        double open = 0.22 + 0.1 * y;
        bool drape = x < open || x > 1 - open;
        if (drape) c = Rgb.Hex(0xB3122E).Scale(0.7 + 0.3 * DetMath.Sin(x * 60));
        if (y < 0.12) c = Rgb.Hex(0x8E0E24).Scale(0.8 + 0.2 * DetMath.Sin(x * 30));
        if (y > 0.8) c = Rgb.Hex(0x4A2A16);
        if (Star(x, y, 0.5, 0.5, 0.12)) c = Rgb.Hex(0xF2C14E);
        return c;
    }

    private static Rgb Metronome(double x, double y, Rgb c)
    {
        double dx = x - 0.5, dy = y - 0.5, r = Math.Sqrt(dx * dx + dy * dy);
        if (((int)Math.Floor(r * 16) & 1) == 0 && r < 0.4) c = Rgb.Lerp(c, Rgb.Hex(0x80CBC4), 0.3);
        if (Triangle(x, y, 0.5, 0.2, 0.32, 0.78, 0.68, 0.78)) c = Rgb.Hex(0x37474F);
        // The long side is the half-height, so an angle of 0.3 tips the top of the arm about 17
        // degrees to the right.
        if (Box(x, y, 0.5, 0.5, 0.007, 0.26, 0.3)) c = Rgb.Hex(0x80CBC4);
        return c;
    }
}
