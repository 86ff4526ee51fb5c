/*
 * Draws one walking figure onto a canvas from plain numbers and keeps nothing between calls, so
 * equal arguments give an equal picture and frames can be drawn in any order. EndingScene and
 * OpeningScene call it once per figure and frame with a foot position, a walk phase and the song's
 * beat. The walk phase drives hop, legs and blinking, while the beat drives mouth and sticks.
 * Shapes are painted back to front, so a later one covers what it overlaps.
 */
using SkiaSharp;

namespace Rondu.Content.Movies;

/// <summary>
/// The little drum people of the movies: a round drum body with a face, two sticks for arms and stepping legs.
/// <paramref name="step"/> is the walk phase (one step per unit), <paramref name="beat"/> the song's beat phase
/// (the arms strike on each beat).
/// </summary>
internal static class DrumCharacter
{
    public static void Draw(SKCanvas c, float x, float groundY, float size, double step, double beat, SKColor body, bool facingLeft = false, double wave = 0)
    {
        // The absolute sine gives one hop per step: zero at whole steps, 0.12 of the size at half
        // steps.
        var hop = (float)(Math.Abs(Math.Sin(step * Math.PI)) * size * 0.12);
        var cy = groundY - size * 0.95f - hop;
        c.Save();
        // From here x counts from the figure's middle while y stays in scene pixels, so mirroring
        // swaps only left and right.
        c.Translate(x, 0);
        if (facingLeft) c.Scale(-1, 1);

        // Legs: two strokes swinging opposite each other.
        using (var leg = Paint.Stroke(new SKColor(60, 40, 30), size * 0.11f))
        {
            for (var side = -1; side <= 1; side += 2)
            {
                // Half a turn between the sides keeps the legs opposed: at step 0.25 one foot is
                // 0.22 of the size forward and the other as far back.
                var swing = (float)Math.Sin(step * Math.PI * 2 + (side > 0 ? Math.PI : 0)) * size * 0.22f;
                c.DrawLine(side * size * 0.18f, cy + size * 0.45f, side * size * 0.18f + swing, groundY - hop * 0.3f, leg);
            }
        }

        // Body: the drum, side band, two heads, rope lacing.
        var w = size * 0.62f;
        var h = size * 0.5f;
        using (var shadow = Paint.Fill(new SKColor(0, 0, 0, 40))) c.DrawOval(0, groundY, w * 0.9f, size * 0.07f, shadow);
        using (var side = Paint.Fill(body)) c.DrawRoundRect(-w, cy - h, 2 * w, 2 * h, w * 0.45f, w * 0.45f, side);
        using (var band = Paint.Fill(Paint.Mix(body, SKColors.Black, 0.3)))
        {
            c.DrawRect(-w, cy - h * 0.78f, 2 * w, h * 0.16f, band);
            c.DrawRect(-w, cy + h * 0.62f, 2 * w, h * 0.16f, band);
        }
        using (var lace = Paint.Stroke(new SKColor(250, 235, 200), size * 0.03f))
        {
            for (var i = 0; i < 5; i++)
            {
                var lx = -w * 0.8f + i * w * 0.4f;
                c.DrawLine(lx, cy - h * 0.62f, lx + w * 0.2f, cy + h * 0.6f, lace);
            }
        }

        // Face on a pale patch.
        using (var face = Paint.Fill(new SKColor(255, 243, 224))) c.DrawOval(w * 0.12f, cy - h * 0.05f, w * 0.55f, h * 0.48f, face);
        // True for about 0.38 of every 4.8 steps, so the eyes close briefly and the timing follows
        // the walk, not the song.
        var blink = Math.Sin(step * 1.3) > 0.97;
        using (var eye = Paint.Fill(new SKColor(40, 30, 30)))
        {
            if (blink)
            {
                using var closed = Paint.Stroke(new SKColor(40, 30, 30), size * 0.03f);
                c.DrawLine(w * -0.1f, cy - h * 0.12f, w * 0.02f, cy - h * 0.12f, closed);
                c.DrawLine(w * 0.26f, cy - h * 0.12f, w * 0.38f, cy - h * 0.12f, closed);
            }
            else
            {
                c.DrawCircle(w * -0.04f, cy - h * 0.12f, size * 0.045f, eye);
                c.DrawCircle(w * 0.32f, cy - h * 0.12f, size * 0.045f, eye);
            }
        }
        using (var cheek = Paint.Fill(new SKColor(255, 120, 120, 150)))
        {
            c.DrawCircle(w * -0.2f, cy + h * 0.1f, size * 0.05f, cheek);
            c.DrawCircle(w * 0.48f, cy + h * 0.1f, size * 0.05f, cheek);
        }
        // 1 on the beat, falling fast to 0.125 halfway to the next; Floor keeps the fraction in 0
        // to 1 before beat zero too.
        var strike = (float)Math.Pow(1 - (beat - Math.Floor(beat)), 3);
        using (var mouth = Paint.Stroke(new SKColor(120, 40, 40), size * 0.035f))
        {
            using var smile = new SKPath();
            smile.AddArc(new SKRect(w * 0.02f, cy - h * 0.05f, w * 0.24f, cy + h * 0.22f + strike * h * 0.08f), 10, 160);
            c.DrawPath(smile, mouth);
        }

        // Arms: sticks that come down on every beat, or wave.
        using (var stick = Paint.Stroke(new SKColor(150, 100, 60), size * 0.06f))
        using (var tip = Paint.Fill(new SKColor(235, 220, 190)))
        {
            for (var side = -1; side <= 1; side += 2)
            {
                var shoulder = new SKPoint(side * w * 0.95f, cy - h * 0.1f);
                // Minus a quarter turn points straight up, as y grows downwards. On the beat the
                // sticks stand 0.35 radians off vertical, then open outwards towards 1.35. A
                // positive wave replaces this with a swing between 0.15 and 0.85 radians, one
                // cycle per unit of wave.
                double angle = wave > 0
                    ? -Math.PI / 2 + side * (0.5 + 0.35 * Math.Sin(wave * Math.PI * 2 + side))
                    : -Math.PI / 2 + side * (0.35 + 1.0 * (1 - strike));
                var end = new SKPoint(shoulder.X + (float)Math.Cos(angle) * size * 0.5f, shoulder.Y + (float)Math.Sin(angle) * size * 0.5f);
                c.DrawLine(shoulder, end, stick);
                c.DrawCircle(end, size * 0.06f, tip);
            }
        }
        c.Restore();
    }
}
