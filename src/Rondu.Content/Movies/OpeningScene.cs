/*
 * Paints each frame of a 48-second parade from its time alone, so no frame depends on another.
 * Draw derives a beat, a dawn strength and an end strength from the time, then paints sky, sun,
 * clouds, hills, road, marchers, confetti, fireworks and title in that order, later layers
 * covering earlier ones. Slow changes follow the seconds, while steps, sway and confetti follow
 * the beat and so keep to the song at any tempo. Hash of a fixed index gives scattered places and
 * colours that repeat exactly when a frame is drawn again.
 */
using SkiaSharp;

namespace Rondu.Content.Movies;

/// <summary>
/// The opening movie behind the parade song: sunrise over the hills, the title, then a parade of drum people
/// marching across with banners and confetti on the beat, and a burst of daylight fireworks to close.
/// </summary>
internal sealed class OpeningScene(double bpm, double songStartSeconds, double beatZeroSeconds) : MovieScene
{
    public override string Name => "op";
    public override double DurationSeconds => 48;

    /// <summary>
    /// Shared by marchers, flags and fireworks, and only read, so frames can be drawn on several
    /// threads.
    /// </summary>
    private static readonly SKColor[] Bodies =
    [
        new(220, 60, 50), new(240, 140, 40), new(60, 130, 210), new(90, 170, 90), new(170, 90, 190), new(230, 90, 140),
    ];

    private double Beat(double t) => (t + songStartSeconds - beatZeroSeconds) * bpm / 60;

    public override void Draw(SKCanvas c, double t)
    {
        var beat = Beat(t);
        var dawn = Paint.Smooth(0, 7, t);
        var end = Paint.Smooth(40, 46, t);
        // Dawn leads from night to day colours first; the closing warmth is then laid over the
        // result at no more than half strength here and 0.6 below.
        var skyTop = Paint.Mix(Paint.Mix(new SKColor(40, 40, 110), new SKColor(80, 170, 240), dawn), new SKColor(255, 170, 90), end * 0.5);
        var skyBottom = Paint.Mix(Paint.Mix(new SKColor(240, 120, 90), new SKColor(200, 235, 255), dawn), new SKColor(255, 225, 160), end * 0.6);
        Paint.VerticalGradient(c, new SKRect(0, 0, Width, Height), skyTop, skyBottom);

        // The sun rises, its rays turning slowly.
        var sunY = (float)(300 - 200 * Paint.Smooth(0, 8, t));
        c.Save();
        c.Translate(470, sunY);
        c.RotateDegrees((float)(t * 6));
        using (var ray = Paint.Fill(new SKColor(255, 240, 170, (byte)(90 * dawn))))
        {
            for (var i = 0; i < 12; i++)
            {
                // The turns add up, so twelve of 30 degrees place the rays evenly round the sun;
                // Restore then drops the rotation and the shift.
                c.RotateDegrees(30);
                using var path = new SKPath();
                path.MoveTo(0, 0);
                path.LineTo(-18, -240);
                path.LineTo(18, -240);
                path.Close();
                c.DrawPath(path, ray);
            }
        }
        c.Restore();
        Paint.Glow(c, 470, sunY, 90, new SKColor(255, 250, 200, 200));
        using (var sun = Paint.Fill(new SKColor(255, 215, 90))) c.DrawCircle(470, sunY, 38 + (float)(2 * Math.Sin(beat * Math.PI * 2)), sun);

        // Clouds drift.
        using (var cloud = Paint.Fill(new SKColor(255, 255, 255, 220)))
        {
            for (var i = 0; i < 5; i++)
            {
                // Wraps over 900 pixels, from -130 to 770. A cloud reaches at most 73 pixels from
                // x, so it is outside the picture on both sides when it jumps.
                var x = (float)((Paint.Hash(i) * 900 + t * (8 + 6 * Paint.Hash(i + 10))) % 900 - 130);
                var y = (float)(40 + Paint.Hash(i + 20) * 90);
                var s = (float)(0.7 + Paint.Hash(i + 30) * 0.6);
                c.DrawOval(x, y, 50 * s, 16 * s, cloud);
                c.DrawOval(x - 26 * s, y + 4 * s, 30 * s, 12 * s, cloud);
                c.DrawOval(x + 20 * s, y - 8 * s, 32 * s, 16 * s, cloud);
            }
        }

        // Hills scroll as the parade moves on.
        var travel = Paint.Smooth(5, 9, t) * (t - 5) * 40;
        // Travel stays 0 until second 5, because the ramp is 0 while t - 5 is negative, then eases
        // into 40 pixels a second: 160 at second 9. The far hills take 0.3 of it and the near ones
        // 0.6.
        Paint.Hills(c, 250, 30, 420, travel * 0.3, 1, Paint.Mix(new SKColor(60, 90, 110), new SKColor(120, 190, 140), dawn));
        Paint.Hills(c, 290, 22, 260, travel * 0.6, 4, Paint.Mix(new SKColor(40, 70, 60), new SKColor(80, 160, 90), dawn));

        // The road and its lanterns.
        using (var road = Paint.Fill(new SKColor(215, 185, 140))) c.DrawRect(0, 300, Width, 60, road);
        using (var edge = Paint.Fill(new SKColor(180, 150, 110))) c.DrawRect(0, 300, Width, 5, edge);
        DrawBunting(c, t, beat, travel);

        // The parade: drum people marching in from the left.
        for (var i = 0; i < 6; i++)
        {
            // Marchers start 95 pixels apart and walk 45 a second. % keeps the minus sign, so one
            // whose turn has not come lies left of -80 and is skipped below: i = 2 reaches -80 at
            // about 11.2 seconds. After 900 pixels, or 20 seconds, each starts again from the
            // left, out of sight.
            var x = (float)(-80 + ((t - 7) * 45 - i * 95) % 900);
            if (t < 7 || x < -60 || x > Width + 60) continue;
            var size = 62f + (i % 2) * 8;
            // Once the end ramp passes half, the time itself is the wave phase, so everybody waves
            // once a second instead of drumming.
            var wave = end > 0.5 ? t : 0;
            // One step takes two beats, and the quarter-step offsets keep neighbours from hopping
            // together.
            DrumCharacter.Draw(c, x, 338, size, beat / 2 + i * 0.25, beat, Bodies[i % Bodies.Length], wave: wave);
            // Three places on in a list of six, so a flag never has its bearer's colour.
            if (i % 2 == 0) DrawFlag(c, x - size * 0.5f, 338 - size * 1.2f, t, Bodies[(i + 3) % Bodies.Length]);
        }

        // Confetti on every fourth bar.
        var bar = Math.Floor(beat / 4);
        var inBar = beat - bar * 4;
        // Only bars whose number divides by 4 get confetti, and only for their first three beats:
        // beat 33.5 is bar 8 at 1.5, so it falls.
        if (t > 10 && bar % 4 == 0 && inBar < 3) DrawConfetti(c, (int)bar, inBar);

        // Daylight fireworks at the end.
        for (var k = 0; k < 6; k++)
        {
            // Bursts start 1.1 seconds apart and may overlap; the last starts at 45.5 and is over
            // by 47.1, before the movie ends.
            var start = 40 + k * 1.1;
            var age = t - start;
            if (age is >= 0 and < 1.6) DrawBurst(c, (float)(100 + Paint.Hash(k + 50) * 440), (float)(60 + Paint.Hash(k + 60) * 90), age, Bodies[k % Bodies.Length]);
        }

        // The title drops in, then rides up; it returns for the last seconds.
        var titleIn = Paint.Smooth(1.5, 3.0, t) * (1 - Paint.Smooth(8, 9.5, t));
        var titleBack = Paint.Smooth(42, 44, t);
        // The larger of the two ramps wins, so one block draws both appearances of the title.
        var title = Math.Max(titleIn, titleBack);
        if (title > 0)
        {
            var bounce = (float)(Math.Sin(beat * Math.PI * 2) * 3 * title);
            // The height follows the same ramp as the alpha: 110 when unseen, 150 when fully
            // shown, plus a bounce of up to 3 pixels once a beat.
            var y = (float)(150 - 40 * (1 - title)) + bounce;
            Paint.Text(c, "RONDU DRUM", Width / 2f, y, 64, new SKColor(255, 240, 120), new SKColor(160, 40, 30), (float)title);
            Paint.Text(c, "Sunny Side Parade", Width / 2f, y + 42, 26, SKColors.White, new SKColor(60, 60, 120), (float)title);
        }

        // Fade in from black at the very start.
        var fade = 1 - Paint.Smooth(0, 1.2, t);
        if (fade > 0) using (var black = Paint.Fill(new SKColor(0, 0, 0, (byte)(255 * fade)))) c.DrawRect(0, 0, Width, Height, black);
    }

    private static void DrawBunting(SKCanvas c, double t, double beat, double travel)
    {
        var sway = (float)Math.Sin(beat * Math.PI) * 3;
        using var line = Paint.Stroke(new SKColor(90, 60, 40), 2);
        var spacing = 160f;
        var shift = (float)(travel % spacing);
        for (var p = -1; p < 6; p++)
        {
            var x0 = p * spacing - shift;
            using var rope = new SKPath();
            rope.MoveTo(x0, 200);
            rope.QuadTo(x0 + spacing / 2, 232 + sway, x0 + spacing, 200);
            c.DrawPath(rope, line);
            using (var pole = Paint.Fill(new SKColor(120, 80, 50))) c.DrawRect(x0 - 3, 196, 6, 108, pole);
            for (var k = 1; k < 6; k++)
            {
                var u = k / 6f;
                var x = x0 + spacing * u;
                // Follows the rope: a quadratic curve sags by half the depth of its control point,
                // which lies 32 + sway below the ends. With no sway the middle flag (u = 0.5)
                // hangs at 216 and the first (u = 1/6) at about 208.9.
                var y = 200 + (1 - (2 * u - 1) * (2 * u - 1)) * (32 + sway) * 0.5f * 2 * 0.5f + 0;
                var hue = Paint.Hash(p * 7 + k + 1000);
                var col = hue < 0.33 ? new SKColor(230, 70, 60) : hue < 0.66 ? new SKColor(250, 200, 60) : new SKColor(70, 150, 220);
                using var flag = new SKPath();
                flag.MoveTo(x - 8, y);
                flag.LineTo(x + 8, y);
                flag.LineTo(x, y + 16 + sway * 0.5f);
                flag.Close();
                using var fp = Paint.Fill(col);
                c.DrawPath(flag, fp);
            }
        }
    }

    private static void DrawFlag(SKCanvas c, float x, float top, double t, SKColor color)
    {
        using (var pole = Paint.Stroke(new SKColor(110, 80, 50), 3)) c.DrawLine(x, top, x, top + 70, pole);
        using var cloth = new SKPath();
        cloth.MoveTo(x, top);
        for (var i = 0; i <= 8; i++)
        {
            var u = i / 8f;
            // The ripple is scaled by u, so the cloth stays fixed at the pole and moves most at
            // its free end.
            cloth.LineTo(x + 40 * u, top + (float)Math.Sin(t * 6 + u * 4) * 4 * u);
        }
        // Back from right to left along the lower edge, so the outline closes without crossing
        // itself.
        for (var i = 8; i >= 0; i--)
        {
            var u = i / 8f;
            cloth.LineTo(x + 40 * u, top + 24 + (float)Math.Sin(t * 6 + u * 4) * 4 * u);
        }
        cloth.Close();
        using var p = Paint.Fill(color);
        c.DrawPath(cloth, p);
    }

    private static void DrawConfetti(SKCanvas c, int bar, double inBar)
    {
        for (var i = 0; i < 60; i++)
        {
            // Bars lie 131 apart, more than the 60 pieces use, so each shower gets its own hash
            // inputs.
            var seed = bar * 131 + i;
            var x = (float)(Paint.Hash(seed) * Width + Math.Sin(inBar * 2 + i) * 12);
            // The fall is measured in beats, 90 to 150 pixels each, so a faster song drops the
            // pieces faster.
            var y = (float)(-20 + inBar * (90 + Paint.Hash(seed + 1) * 60));
            var hue = Paint.Hash(seed + 2);
            var col = hue < 0.25 ? new SKColor(240, 80, 80) : hue < 0.5 ? new SKColor(250, 210, 70) : hue < 0.75 ? new SKColor(80, 170, 240) : new SKColor(120, 210, 120);
            c.Save();
            c.Translate(x, y);
            // Turning after the shift spins each piece about its own middle.
            c.RotateDegrees((float)(inBar * 200 + i * 37));
            using var p = Paint.Fill(col);
            c.DrawRect(-4, -2, 8, 4, p);
            c.Restore();
        }
    }

    private static void DrawBurst(SKCanvas c, float x, float y, double age, SKColor color)
    {
        // Opens fast and then slows: 61 of the 70 pixels are reached at 0.4 seconds, and the full
        // radius holds from 0.8 on.
        var r = (float)(70 * (1 - Math.Pow(1 - Math.Min(age / 0.8, 1), 3)));
        // Full strength until 0.4 seconds, gone at 1.4, so the sparks have vanished before the
        // caller stops drawing them at 1.6.
        var alpha = (byte)(255 * Paint.Clamp01(1.4 - age));
        using var p = Paint.Fill(color.WithAlpha(alpha));
        using var glow = Paint.Fill(SKColors.White.WithAlpha((byte)(alpha / 2)));
        for (var i = 0; i < 16; i++)
        {
            var a = i * Math.PI / 8;
            var px = x + (float)Math.Cos(a) * r;
            // The squared age makes the whole ring sink ever faster, 20 pixels after one second.
            var py = y + (float)Math.Sin(a) * r + (float)(age * age * 20);
            c.DrawCircle(px, py, 4, p);
            c.DrawCircle(px, py, 2, glow);
        }
    }
}
