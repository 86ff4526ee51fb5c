/*
 * Paints each frame of an 86-second night walk from its time alone, with no state carried from
 * frame to frame. Draw turns the time into a beat, a night strength, a dawn strength and a travel
 * distance, and hands these to helpers that paint from the sky forwards to the path and the
 * walkers. The walkers stay near fixed places while the scenery slides left, slower the further
 * back it lies. Hash of a fixed index takes the place of random numbers, so a star or a peak keeps
 * its look in every frame.
 */
using SkiaSharp;

namespace Rondu.Content.Movies;

/// <summary>
/// The ending movie behind the last song: a drum hero's journey home from dusk through a starry night past
/// crystal mountains and a glittering waterfall, to the dawn and a thank-you.
/// </summary>
internal sealed class EndingScene(double bpm, double songStartSeconds, double beatZeroSeconds) : MovieScene
{
    public override string Name => "ed";
    public override double DurationSeconds => 86;

    /// <summary>
    /// Movie time is first moved into song time, then counted from the first beat. With 120 bpm, a
    /// song start of 10 and a beat zero of 0.5, t = 0 gives beat 19.
    /// </summary>
    private double Beat(double t) => (t + songStartSeconds - beatZeroSeconds) * bpm / 60;

    public override void Draw(SKCanvas c, double t)
    {
        var beat = Beat(t);
        // Night fades out over the same 66 to 80 seconds in which dawn comes in, so after second
        // 18 the two add up to 1. Changing one range without the other breaks that balance in the
        // sky colours.
        var night = Paint.Smooth(4, 18, t) * (1 - Paint.Smooth(66, 80, t));
        var dawn = Paint.Smooth(66, 80, t);
        var skyTop = Paint.Mix(Paint.Mix(new SKColor(110, 60, 140), new SKColor(10, 14, 45), night), new SKColor(120, 170, 230), dawn);
        var skyBottom = Paint.Mix(Paint.Mix(new SKColor(250, 150, 110), new SKColor(40, 40, 100), night), new SKColor(255, 210, 170), dawn);
        Paint.VerticalGradient(c, new SKRect(0, 0, Width, Height), skyTop, skyBottom);

        DrawStars(c, t, night);
        DrawMoon(c, t, night);
        DrawShootingStars(c, t, night);

        // Pixels the path has moved, 22 a second; the layers behind take a fraction of it (0.25,
        // 0.45, 0.6), which gives the depth.
        var travel = t * 22;
        DrawCrystalRange(c, travel * 0.25, 230, 120, 11, Paint.Mix(new SKColor(120, 100, 170), new SKColor(70, 80, 150), night), night);
        DrawWaterfall(c, t, travel * 0.45, night);
        DrawCrystalRange(c, travel * 0.6, 275, 80, 23, Paint.Mix(new SKColor(90, 70, 130), new SKColor(40, 50, 110), night), night);

        // The path home, lanterns passing.
        Paint.Hills(c, 318, 6, 300, travel, 7, Paint.Mix(new SKColor(70, 60, 70), new SKColor(25, 30, 50), night));
        DrawLanterns(c, t, travel, beat, night);
        DrawFireflies(c, t, night);

        // The hero walks; a friend joins halfway, another later.
        DrumCharacter.Draw(c, 300, 340, 64, t * 1.6, beat, new SKColor(220, 60, 50));
        // The ramp is both the gate and the position: the friend slides from x = -60 to 220 over
        // six seconds, then stays there. The added 0.5 in the step puts its hop at the top when
        // the hero's is at the bottom.
        var friend = Paint.Smooth(30, 36, t);
        if (friend > 0) DrumCharacter.Draw(c, (float)(-60 + 280 * friend), 342, 54, t * 1.6 + 0.5, beat, new SKColor(60, 130, 210));
        var second = Paint.Smooth(52, 58, t);
        if (second > 0) DrumCharacter.Draw(c, (float)(-60 + 200 * second), 344, 48, t * 1.6 + 0.25, beat, new SKColor(250, 190, 60));

        // The sun comes back and the thanks appear.
        if (dawn > 0)
        {
            // The sun climbs from y = 330 to 160. It is painted over the finished landscape, and
            // its alpha grows with the same dawn value, so it is faint while still low.
            var y = (float)(330 - 170 * dawn);
            Paint.Glow(c, 520, y, 130, new SKColor(255, 230, 180, (byte)(200 * dawn)));
            using var sun = Paint.Fill(new SKColor(255, 220, 120, (byte)(255 * dawn)));
            c.DrawCircle(520, y, 34, sun);
        }
        var thanks = Paint.Smooth(74, 77, t);
        if (thanks > 0)
        {
            // One full bob takes two beats and moves both lines by up to 2 pixels.
            var bob = (float)Math.Sin(beat * Math.PI) * 2;
            Paint.Text(c, "Thank you for playing!", Width / 2f, 120 + bob, 40, new SKColor(255, 245, 200), new SKColor(120, 60, 90), (float)thanks);
            Paint.Text(c, "RONDU DRUM", Width / 2f, 165 + bob, 28, SKColors.White, new SKColor(160, 40, 30), (float)thanks);
        }

        // Drawn last so that the black covers the whole picture; after 1.5 seconds nothing is
        // drawn.
        var fade = 1 - Paint.Smooth(0, 1.5, t);
        if (fade > 0) using (var black = Paint.Fill(new SKColor(0, 0, 0, (byte)(255 * fade)))) c.DrawRect(0, 0, Width, Height, black);
    }

    private static void DrawStars(SKCanvas c, double t, double night)
    {
        if (night <= 0.01) return;
        for (var i = 0; i < 90; i++)
        {
            var x = (float)(Paint.Hash(i) * Width);
            // The added 500, 700 and 900 exceed the star count, so place, size and twinkle speed
            // draw on separate hash inputs.
            var y = (float)(Paint.Hash(i + 500) * 220);
            var twinkle = 0.5 + 0.5 * Math.Sin(t * (1.5 + Paint.Hash(i + 900) * 3) + i);
            var a = (byte)(255 * night * (0.35 + 0.65 * twinkle));
            using var p = Paint.Fill(new SKColor(255, 255, 230, a));
            c.DrawCircle(x, y, (float)(0.8 + Paint.Hash(i + 700) * 1.4), p);
        }
    }

    private static void DrawMoon(SKCanvas c, double t, double night)
    {
        if (night <= 0.01) return;
        var x = (float)(80 + t * 4);
        // The 86 is the movie's length, so the arc peaks at y = 50 in the middle, second 43; it
        // has to change along with DurationSeconds.
        var y = (float)(90 - Math.Sin(t / 86 * Math.PI) * 40);
        var a = (byte)(255 * night);
        Paint.Glow(c, x, y, 70, new SKColor(220, 230, 255, (byte)(120 * night)));
        using (var moon = Paint.Fill(new SKColor(250, 245, 220, a))) c.DrawCircle(x, y, 26, moon);
        using (var shade = Paint.Fill(new SKColor(200, 195, 175, (byte)(a * 0.5)))) { c.DrawCircle(x - 8, y - 6, 5, shade); c.DrawCircle(x + 7, y + 8, 4, shade); }
    }

    private static void DrawShootingStars(SKCanvas c, double t, double night)
    {
        if (night <= 0.2) return;
        for (var k = 0; k < 12; k++)
        {
            // Starts lie at least 2.3 seconds apart and a star lives 0.9, so two never show
            // together. The last begins before 65.3, ahead of the fade of the night at 66.
            var start = 16 + k * 4.3 + Paint.Hash(k + 300) * 2;
            var age = t - start;
            if (age is < 0 or > 0.9) continue;
            var x0 = (float)(120 + Paint.Hash(k + 310) * 420);
            var y0 = (float)(20 + Paint.Hash(k + 320) * 60);
            var x = x0 - (float)(age * 260);
            var y = y0 + (float)(age * 130);
            var a = (byte)(255 * night * (1 - age / 0.9));
            using var trail = Paint.Stroke(new SKColor(255, 255, 255, a), 2);
            // The tail points back along the flight: the star moves 2 left for every 1 down, and
            // the line runs 40 right and 20 up.
            c.DrawLine(x, y, x + 40, y - 20, trail);
        }
    }

    private static void DrawCrystalRange(SKCanvas c, double offset, float baseY, float height, int seed, SKColor color, double night)
    {
        const float spacing = 110;
        var shift = (float)(offset % spacing);
        // The peak's number along the whole range, not its place on screen, feeds the hash. When
        // offset goes from 109 to 110 the peak at x = 1 changes from i = 1 to i = 0 but keeps n =
        // 1, so its shape stays. Offset must not be negative, since % and Floor would then
        // disagree.
        var first = (int)Math.Floor(offset / spacing);
        using var body = Paint.Fill(color);
        using var light = Paint.Fill(Paint.Mix(color, new SKColor(200, 230, 255), 0.35 + 0.2 * night));
        using var edge = Paint.Stroke(Paint.Mix(color, SKColors.White, 0.5).WithAlpha(140), 1.5f);
        // One peak before the left edge and enough beyond the right one to fill the width at any
        // shift.
        for (var i = -1; i < 8; i++)
        {
            var n = first + i;
            var cx = i * spacing - shift + (float)(Paint.Hash(n * 3 + seed) * 40);
            var h = height * (float)(0.6 + Paint.Hash(n * 5 + seed) * 0.5);
            var w = spacing * (float)(0.45 + Paint.Hash(n * 7 + seed) * 0.25);
            using var left = new SKPath();
            left.MoveTo(cx - w, baseY + 40);
            left.LineTo(cx, baseY - h);
            left.LineTo(cx + w * 0.15f, baseY + 40);
            left.Close();
            using var right = new SKPath();
            right.MoveTo(cx + w * 0.15f, baseY + 40);
            right.LineTo(cx, baseY - h);
            right.LineTo(cx + w, baseY + 40);
            right.Close();
            // The left face gets the lighter paint and the right the plain one, as if lit from the
            // left.
            c.DrawPath(left, light);
            c.DrawPath(right, body);
            c.DrawLine(cx, baseY - h, cx + w * 0.15f, baseY + 40, edge);
        }
    }

    private static void DrawWaterfall(SKCanvas c, double t, double offset, double night)
    {
        // Runs from 790 down to -150 before it wraps. Both ends lie outside the range drawn below,
        // so the jump is never seen.
        var x = (float)(Width - (offset % (Width + 300)) + 150);
        if (x < -100 || x > Width + 100) return;
        using var water = Paint.Fill(Paint.Mix(new SKColor(150, 200, 240), new SKColor(80, 120, 200), night).WithAlpha(220));
        c.DrawRect(x - 28, 110, 56, 200, water);
        using var streak = Paint.Stroke(new SKColor(230, 245, 255, 200), 2);
        for (var i = 0; i < 7; i++)
        {
            var sx = x - 22 + i * 7.5f;
            var phase = (float)((t * 120 + Paint.Hash(i + 40) * 200) % 200);
            // Each streak falls 120 pixels a second and is cut at the foot of the 200-pixel fall:
            // at phase 190 it is only 10 long.
            c.DrawLine(sx, 110 + phase, sx, 110 + Math.Min(phase + 30, 200), streak);
        }
        using var mist = Paint.Fill(new SKColor(240, 250, 255, 120));
        for (var i = 0; i < 5; i++)
            c.DrawCircle(x - 30 + i * 15, 308 + (float)Math.Sin(t * 3 + i) * 3, 12, mist);
        // Sparkles over the fall.
        for (var i = 0; i < 10; i++)
        {
            var a = 0.5 + 0.5 * Math.Sin(t * 5 + i * 1.7);
            using var sp = Paint.Fill(new SKColor(255, 255, 255, (byte)(200 * a)));
            c.DrawCircle(x - 26 + (float)(Paint.Hash(i + 60) * 52), 120 + (float)(Paint.Hash(i + 70) * 180), 1.6f, sp);
        }
    }

    private static void DrawLanterns(SKCanvas c, double t, double travel, double beat, double night)
    {
        const float spacing = 190;
        // The lanterns are all alike, so jumping back by one whole spacing cannot be noticed and
        // no running number is needed.
        var shift = (float)(travel % spacing);
        var pulse = (float)Math.Pow(1 - (beat - Math.Floor(beat)), 2);
        for (var i = -1; i < 5; i++)
        {
            var x = i * spacing - shift + 60;
            using (var pole = Paint.Fill(new SKColor(50, 40, 40))) c.DrawRect(x - 2, 250, 4, 70, pole);
            Paint.Glow(c, x, 250, 28 + 6 * pulse, new SKColor(255, 190, 100, (byte)(60 + 140 * night)));
            using var lantern = Paint.Fill(new SKColor(240, 110, 70));
            c.DrawRoundRect(x - 9, 238, 18, 24, 7, 7, lantern);
            using var band = Paint.Fill(new SKColor(60, 40, 40));
            c.DrawRect(x - 9, 236, 18, 3, band);
            c.DrawRect(x - 9, 261, 18, 3, band);
        }
    }

    private static void DrawFireflies(SKCanvas c, double t, double night)
    {
        if (night <= 0.05) return;
        for (var i = 0; i < 24; i++)
        {
            var x = (float)((Paint.Hash(i + 1200) * Width + Math.Sin(t * 0.7 + i) * 30 + t * 6) % Width);
            var y = (float)(230 + Paint.Hash(i + 1300) * 90 + Math.Sin(t * 1.3 + i * 2) * 12);
            // Negative sine values become 0, which keeps the firefly dark for half its cycle and
            // keeps the alpha below from going negative before the byte cast.
            var blink = Math.Max(0, Math.Sin(t * 2.2 + i * 1.9));
            Paint.Glow(c, x, y, 7, new SKColor(220, 255, 140, (byte)(220 * night * blink)));
        }
    }
}
