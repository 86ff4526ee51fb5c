/*
 * Paints each picture in code on an ArtCanvas of the finished size and turns it into a named
 * Sprite with ToSprite. Bubble, Rays and Sparkle work from their arguments alone. CreatureBody
 * takes its colours from Colours, builds an outline for the kind, paints it with DrawShaded and
 * lays the mood's Face on top; Piece uses the same colours, so the shards match their creature.
 * The class keeps no state and caches nothing, so each call paints anew and a caller should hold
 * on to the result. Canvas y runs downward, so subtracting from y moves up.
 */
using System.Numerics;
using Rondu.Platform.Rendering;
using SkiaSharp;

namespace Rondu;

/// <summary>
/// The pictures of the speech bubbles over the lane and of the balloon creatures: bubble bodies with their
/// tails, their words, and each creature in its three moods (calm, straining, cheeky) with the pieces it
/// bursts into. One game unit is one pixel.
/// </summary>
public static class BubbleArt
{
    /// <summary>
    /// Alpha defaults to 255, so a call that gives just a colour paints opaque; shadows pass 60 and
    /// glosses 110 or 120 to let the layer below show through.
    /// </summary>
    private static SKColor C(uint rgb, byte a = 255) => ArtCanvas.Rgb(rgb, a);

    /// <summary>Which way a bubble's tail points, from the bubble's lower edge.</summary>
    public enum Tail { DownLeft, DownRight }

    /// <summary>
    /// A rounded speech bubble with a tail under it. The pivot is the bubble body's centre, so the body stays
    /// put when it scales and the tail swings with it.
    /// </summary>
    public static Sprite Bubble(string name, int width, int height, uint fill, uint edge, Tail tail, float tailX)
    {
        // The padding leaves room for the outline, which reaches 2 pixels outside the shape, and
        // for the shadow, which is shifted by 2 and 3.
        const int pad = 6, tailLength = 26;
        // The canvas is taller than the body by the tail as well as the padding: a 150 by 96
        // bubble gets 162 by 134.
        int w = width + pad * 2, h = height + tailLength + pad * 2;
        using var a = new ArtCanvas(w, h);
        float left = pad, top = pad, right = pad + width, bottom = pad + height;
        // Corners stop growing at 28, and a body lower than 56 gets half its height instead, which
        // makes its ends full half circles.
        float radius = Math.Min(height / 2f, 28f);
        // tailX is measured from the body's middle, negative to the left. For width 150 and tailX
        // -30 the tail is rooted at 51, and a DownLeft tip lands at 21.
        float baseX = pad + width / 2f + tailX;
        float tipX = tail == Tail.DownLeft ? baseX - 30 : baseX + 30;
        using var path = new SKPath();
        path.AddRoundRect(new SKRect(left, top, right, bottom), radius, radius);
        using var tailPath = new SKPath();
        // The tail starts 4 pixels inside the body so that the two shapes overlap and the union
        // below leaves no seam.
        tailPath.MoveTo(baseX - 14, bottom - 4);
        tailPath.LineTo(tipX, bottom + tailLength);
        tailPath.LineTo(baseX + 14, bottom - 4);
        tailPath.Close();
        // Joining body and tail into one path keeps the outline from crossing the tail's root. Op
        // gives null when it fails, and the bubble is then drawn without a tail.
        using var body = path.Op(tailPath, SKPathOp.Union) ?? path;

        // Painted first, so the fill covers it except where the shift lets it show at the right
        // and lower edges.
        using (var shadow = a.Fill(C(0x000000, 60)))
        {
            a.Canvas.Save();
            a.Canvas.Translate(2, 3);
            a.Canvas.DrawPath(body, shadow);
            a.Canvas.Restore();
        }
        using (var p = a.Fill(C(fill))) a.Canvas.DrawPath(body, p);
        using (var p = a.Stroke(C(edge), 4)) { p.StrokeJoin = SKStrokeJoin.Round; a.Canvas.DrawPath(body, p); }
        // A gloss along the top edge.
        using (var p = a.Fill(C(0xFFFFFF, 110)))
            a.Canvas.DrawRoundRect(new SKRect(left + radius * 0.6f, top + 5, right - radius * 0.6f, top + 5 + height * 0.18f), 6, 6, p);
        // The pivot is a fraction counted from the bottom, while the canvas counts from the top,
        // hence the 1 minus. With height 96 the body's centre is 54 down of 134, giving about
        // 0.597; a plain 0.5 would let the tail pull the pivot down.
        float pivotY = 1f - (pad + height / 2f) / h;
        return a.ToSprite(name, new Vector2(0.5f, pivotY));
    }

    /// <summary>A star of rays behind a hundreds bubble.</summary>
    public static Sprite Rays(string name, int radius, uint rgb, int rays)
    {
        // Twice the radius plus 4 leaves 2 pixels around the tips for their smoothed edges.
        int size = radius * 2 + 4;
        using var a = new ArtCanvas(size, size);
        float c = size / 2f;
        using var p = a.Fill(C(rgb, 170));
        for (int i = 0; i < rays; i++)
        {
            // half is 45 percent of half a slot, so a ray fills 45 percent of its slot and the gap
            // is a little wider. With 14 rays a slot is about 25.7 degrees and a ray about 11.6.
            double mid = Math.PI * 2 * i / rays, half = Math.PI / rays * 0.45;
            using var ray = new SKPath();
            ray.MoveTo(c, c);
            // Sine for x and minus cosine for y puts angle 0 straight up and turns clockwise; the
            // star shapes below use the same convention.
            ray.LineTo(c + (float)Math.Sin(mid - half) * radius, c - (float)Math.Cos(mid - half) * radius);
            ray.LineTo(c + (float)Math.Sin(mid + half) * radius, c - (float)Math.Cos(mid + half) * radius);
            ray.Close();
            a.Canvas.DrawPath(ray, p);
        }
        return a.ToSprite(name);
    }

    /// <summary>A small four-pointed sparkle.</summary>
    public static Sprite Sparkle(string name, int radius, uint rgb)
    {
        int size = radius * 2 + 4;
        using var a = new ArtCanvas(size, size);
        float c = size / 2f;
        using var path = new SKPath();
        for (int i = 0; i < 8; i++)
        {
            double ang = Math.PI * i / 4;
            // Even corners are tips and odd ones are notches at 0.28 of the radius: for radius 14
            // they alternate between 14 and 3.92. Less than that makes the arms thinner.
            float r = i % 2 == 0 ? radius : radius * 0.28f;
            float x = c + (float)Math.Sin(ang) * r, y = c - (float)Math.Cos(ang) * r;
            if (i == 0) path.MoveTo(x, y); else path.LineTo(x, y);
        }
        path.Close();
        using (var p = a.Fill(C(rgb))) a.Canvas.DrawPath(path, p);
        // At 0.22 of the radius the white core stays inside the notches at 0.28.
        a.Circle(c, c, radius * 0.22f, C(0xFFFFFF));
        return a.ToSprite(name);
    }

    // ---- balloon creatures ----

    /// <summary>The creatures that can hold a balloon, by template.</summary>
    public enum Creature { Slime, Myconid, Titan, Ending }

    /// <summary>0 calm, 1 straining (swollen), 2 cheeky (getting away).</summary>
    public const int Calm = 0, Straining = 1, Cheeky = 2;

    /// <summary>
    /// Side of the square canvas in pixels. The creature's proportions are taken from it, but
    /// outline widths and small offsets are fixed pixels and do not scale along.
    /// </summary>
    public const int CreatureSize = 150;

    /// <summary>
    /// Light, middle and dark tone for DrawShaded's gradient. Ending has no arm of its own and
    /// takes the last one, as would a kind added later without colours.
    /// </summary>
    private static (uint Light, uint Body, uint Dark) Colours(Creature kind) => kind switch
    {
        Creature.Slime => (0xB8F07A, 0x5CC83A, 0x2A7A1A),
        Creature.Myconid => (0xFF9A8A, 0xE0402A, 0x8A1A10),
        Creature.Titan => (0xC8B0F0, 0x8A62D0, 0x4A2A8A),
        _ => (0xFFF0A0, 0xFFC21E, 0xB07A00),
    };

    /// <summary>One creature in one mood, drawn round so that swelling reads as a balloon filling.</summary>
    public static Sprite CreatureBody(Creature kind, int mood)
    {
        int s = CreatureSize;
        using var a = new ArtCanvas(s, s);
        var (light, body, dark) = Colours(kind);
        // The centre sits 6 pixels below the canvas middle to give the drop's tip room. At size
        // 150, cy is 81 and r is 54, so the tip at 1.45 r comes out at 2.7 from the top.
        float cx = s / 2f, cy = s / 2f + 6;
        float r = s * 0.36f;

        switch (kind)
        {
            case Creature.Slime:
            {
                // A drop: a round belly pulled up into a tip.
                using var drop = new SKPath();
                drop.MoveTo(cx, cy - r * 1.45f);
                // The right side, the belly and the left side are one curve each. The first and
                // third mirror each other around cx, so a change to one needs the same change with
                // the sign turned in the other.
                drop.CubicTo(cx + r * 0.35f, cy - r * 1.0f, cx + r * 1.12f, cy - r * 0.35f, cx + r * 1.05f, cy + r * 0.35f);
                drop.CubicTo(cx + r, cy + r * 0.95f, cx - r, cy + r * 0.95f, cx - r * 1.05f, cy + r * 0.35f);
                drop.CubicTo(cx - r * 1.12f, cy - r * 0.35f, cx - r * 0.35f, cy - r * 1.0f, cx, cy - r * 1.45f);
                drop.Close();
                DrawShaded(a, drop, cx, cy, r, light, body, dark);
                break;
            }
            case Creature.Myconid:
            {
                // A spotted cap over a short stem.
                a.RoundRect(cx - r * 0.45f, cy - r * 0.1f, r * 0.9f, r * 1.05f, r * 0.3f, C(PlayArt.Ink));
                // Lies 3 pixels inside the ink shape painted just before, so the ink left showing
                // forms the stem's outline.
                a.RoundRect(cx - r * 0.45f + 3, cy - r * 0.1f + 3, r * 0.9f - 6, r * 1.05f - 6, r * 0.28f, C(0xFFF0DC));
                using var cap = new SKPath();
                cap.AddOval(new SKRect(cx - r * 1.15f, cy - r * 1.05f, cx + r * 1.15f, cy + r * 0.35f));
                // The oval reaches from 1.05 r above the centre to 0.35 r below it, so its own
                // middle is 0.35 r up, and light and gloss are placed around that point.
                DrawShaded(a, cap, cx, cy - r * 0.35f, r, light, body, dark);
                // Each spot is an offset and a radius in units of r: the first lies 29.7 left and
                // up with radius 10.8.
                foreach (var (dx, dy, sr) in new[] { (-0.55f, -0.55f, 0.2f), (0.45f, -0.7f, 0.16f), (0.2f, -0.2f, 0.13f), (-0.05f, -0.85f, 0.1f) })
                    a.Circle(cx + dx * r, cy + dy * r, sr * r, C(0xFFFFFF, 230));
                // Comes after stem, cap and spots because they use the unmoved centre; Face then
                // gets 91.8 instead of 81.
                cy += r * 0.2f; // the face sits on the stem and the lower cap
                break;
            }
            case Creature.Titan:
            {
                // A horned round head.
                using (var horn = a.Fill(C(0xF0E6C8)))
                using (var edge = a.Stroke(C(PlayArt.Ink), 3))
                    foreach (int side in new[] { -1, 1 })
                    {
                        // Multiplying the x offsets by side mirrors one horn to the other. The
                        // horns are painted before the head, which then covers their roots.
                        using var h = new SKPath();
                        h.MoveTo(cx + side * r * 0.55f, cy - r * 0.7f);
                        h.QuadTo(cx + side * r * 1.25f, cy - r * 1.1f, cx + side * r * 1.05f, cy - r * 1.55f);
                        h.QuadTo(cx + side * r * 0.95f, cy - r * 1.05f, cx + side * r * 0.2f, cy - r * 0.9f);
                        h.Close();
                        a.Canvas.DrawPath(h, horn);
                        a.Canvas.DrawPath(h, edge);
                    }
                using var head = new SKPath();
                head.AddRoundRect(new SKRect(cx - r * 1.05f, cy - r * 0.95f, cx + r * 1.05f, cy + r * 0.95f), r * 0.8f, r * 0.8f);
                DrawShaded(a, head, cx, cy, r, light, body, dark);
                break;
            }
            default:
            {
                // A plump star.
                using var star = new SKPath();
                for (int i = 0; i < 10; i++)
                {
                    // Ten corners, 36 degrees apart, alternate between tips at 70.2 and notches at
                    // 40.5 pixels for r 54.
                    double ang = Math.PI * i / 5;
                    float rr = i % 2 == 0 ? r * 1.3f : r * 0.75f;
                    float x = cx + (float)Math.Sin(ang) * rr, y = cy - (float)Math.Cos(ang) * rr;
                    if (i == 0) star.MoveTo(x, y); else star.LineTo(x, y);
                }
                star.Close();
                // The corner effect is baked into a new path, so that shadow, fill and outline in
                // DrawShaded follow the same rounded shape. If no path comes back, the star keeps
                // its sharp corners.
                using var round = new SKPaint { IsAntialias = true, PathEffect = SKPathEffect.CreateCorner(r * 0.3f) };
                using var rounded = round.GetFillPath(star) ?? star;
                DrawShaded(a, rounded, cx, cy, r, light, body, dark);
                break;
            }
        }
        // Must follow the body, or the shading would cover the face.
        Face(a, cx, cy, r, mood);
        // Kind and mood together make the name distinct, such as "creature_slime_0" for the calm
        // slime.
        return a.ToSprite($"creature_{kind.ToString().ToLowerInvariant()}_{mood}");
    }

    /// <summary>
    /// Paints a creature's shape in layers from back to front: shadow, gradient, ink outline,
    /// gloss. cx, cy and r place the light and gloss but do not alter the shape, which stays the
    /// caller's to dispose.
    /// </summary>
    private static void DrawShaded(ArtCanvas a, SKPath shape, float cx, float cy, float r, uint light, uint body, uint dark)
    {
        using (var shadow = a.Fill(C(0x000000, 60)))
        {
            a.Canvas.Save();
            a.Canvas.Translate(3, 4);
            a.Canvas.DrawPath(shape, shadow);
            a.Canvas.Restore();
        }
        // The light starts up and left of the centre. With r 54 the middle tone is reached after
        // 48.6 pixels and the dark one after 97.2; Clamp holds the dark tone beyond that.
        using (var shader = SKShader.CreateRadialGradient(new SKPoint(cx - r * 0.4f, cy - r * 0.5f), r * 1.8f,
                   [C(light), C(body), C(dark)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = shader })
            a.Canvas.DrawPath(shape, p);
        using (var edge = a.Stroke(C(PlayArt.Ink), 4)) a.Canvas.DrawPath(shape, edge);
        using (var gloss = a.Fill(C(0xFFFFFF, 120)))
            a.Canvas.DrawOval(new SKRect(cx - r * 0.7f, cy - r * 0.8f, cx - r * 0.25f, cy - r * 0.5f), gloss);
    }

    /// <summary>
    /// Draws the features around the given centre in units of r. Calm and Straining have their own
    /// cases, and any other mood gets the cheeky face.
    /// </summary>
    private static void Face(ArtCanvas a, float cx, float cy, float r, int mood)
    {
        float ex = r * 0.36f, ey = cy - r * 0.05f;
        using var ink = a.Stroke(C(PlayArt.Ink), 4);
        ink.StrokeCap = SKStrokeCap.Round;
        switch (mood)
        {
            case Calm:
                foreach (int side in new[] { -1, 1 })
                {
                    a.Circle(cx + side * ex, ey, r * 0.17f, C(0xFFFFFF));
                    // The pupil's shift and the glint's are not multiplied by side, so both eyes
                    // look the same way and catch the same light.
                    a.Circle(cx + side * ex + 1, ey + 1, r * 0.1f, C(PlayArt.Ink));
                    a.Circle(cx + side * ex - 1.5f, ey - 2, r * 0.035f, C(0xFFFFFF));
                }
                using (var mouth = new SKPath())
                {
                    mouth.MoveTo(cx - r * 0.22f, cy + r * 0.3f);
                    mouth.QuadTo(cx, cy + r * 0.48f, cx + r * 0.22f, cy + r * 0.3f);
                    a.Canvas.DrawPath(mouth, ink);
                }
                break;
            case Straining:
                // Eyes squeezed shut and puffed cheeks.
                foreach (int side in new[] { -1, 1 })
                {
                    using var eye = new SKPath();
                    eye.MoveTo(cx + side * (ex - r * 0.15f), ey - r * 0.1f);
                    eye.LineTo(cx + side * (ex + r * 0.08f), ey);
                    eye.LineTo(cx + side * (ex - r * 0.15f), ey + r * 0.1f);
                    a.Canvas.DrawPath(eye, ink);
                    // side mirrors the blush as it does the eye, and alpha 160 lets the body's
                    // shading through.
                    a.Circle(cx + side * r * 0.62f, cy + r * 0.28f, r * 0.14f, C(0xFF6A7A, 160));
                }
                a.Circle(cx, cy + r * 0.38f, r * 0.12f, C(PlayArt.Ink));
                // A drop of sweat.
                using (var sweat = new SKPath())
                {
                    float sx = cx + r * 0.95f, sy = cy - r * 0.7f;
                    sweat.MoveTo(sx, sy - r * 0.2f);
                    sweat.QuadTo(sx + r * 0.14f, sy, sx, sy + r * 0.08f);
                    sweat.QuadTo(sx - r * 0.14f, sy, sx, sy - r * 0.2f);
                    using var p = a.Fill(C(0x8AD8FF));
                    a.Canvas.DrawPath(sweat, p);
                }
                break;
            default:
                // One eye winking, tongue out.
                a.Circle(cx - ex, ey, r * 0.17f, C(0xFFFFFF));
                a.Circle(cx - ex + 1, ey + 1, r * 0.1f, C(PlayArt.Ink));
                using (var wink = new SKPath())
                {
                    // This eye sits on the picture's right; the curve's control point lies above
                    // its ends, so the lid arches upward.
                    wink.MoveTo(cx + ex - r * 0.15f, ey);
                    wink.QuadTo(cx + ex, ey - r * 0.14f, cx + ex + r * 0.15f, ey);
                    a.Canvas.DrawPath(wink, ink);
                }
                using (var mouth = new SKPath())
                {
                    mouth.MoveTo(cx - r * 0.25f, cy + r * 0.28f);
                    mouth.LineTo(cx + r * 0.25f, cy + r * 0.28f);
                    a.Canvas.DrawPath(mouth, ink);
                }
                // Painted after the mouth line and starting at its height, so the tongue hangs
                // from it, slightly right of the middle.
                a.RoundRect(cx - r * 0.02f, cy + r * 0.28f, r * 0.2f, r * 0.22f, r * 0.1f, C(0xFF5A7A));
                break;
        }
    }

    /// <summary>A shard of a burst creature, in its colour.</summary>
    public static Sprite Piece(Creature kind)
    {
        // The dark tone is dropped, since a shard runs just from light to middle tone across its
        // 28 pixels. The outline is the same for each kind.
        var (light, body, _) = Colours(kind);
        const int s = 28;
        using var a = new ArtCanvas(s, s);
        using var path = new SKPath();
        path.MoveTo(4, 8);
        path.LineTo(20, 3);
        path.LineTo(25, 18);
        path.LineTo(10, 25);
        path.Close();
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(s, s), [C(light), C(body)], null, SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = shader })
            a.Canvas.DrawPath(path, p);
        using (var edge = a.Stroke(C(PlayArt.Ink), 2.5f)) a.Canvas.DrawPath(path, edge);
        return a.ToSprite($"creature_piece_{kind.ToString().ToLowerInvariant()}");
    }
}
