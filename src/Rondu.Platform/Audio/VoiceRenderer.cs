namespace Rondu.Platform.Audio;

/// <summary>One voice's block: resampling, loops, the release ramp and the gain ramp. Runs on the output's thread.</summary>
internal static class VoiceRenderer
{
    /// <summary>
    /// Adds one block of the voice, resampled to the mixer's rate with linear interpolation, into
    /// <paramref name="bus"/>. A held or paused voice adds nothing; a voice that reaches its end (or the end of
    /// its release) is freed.
    /// </summary>
    public static void Render(Voice v, float catGain, float[] bus, int frames)
    {
        var wave = v.Wave;
        if (wave is null) { v.Reset(); return; }
        if (v.State == VoiceState.Active && (v.Held || v.Paused)) return;

        var targetL = v.Volume * catGain * v.PanL;
        var targetR = v.Volume * catGain * v.PanR;
        if (v.Fresh) { v.GainL = targetL; v.GainR = targetR; v.Fresh = false; }
        var gl = v.GainL;
        var gr = v.GainR;
        var dl = (targetL - gl) / frames;
        var dr = (targetR - gr) / frames;

        var s = wave.Samples;
        var ch = wave.Channels;
        var available = wave.AvailableFrames;
        var end = v.Loop ? v.LoopEnd : wave.Frames;
        var pos = v.Position;
        var step = v.Step;
        var releasing = v.State == VoiceState.Releasing;
        var ended = false;
        var i = 0;
        if (!releasing) i = MixRun(s, ch, bus, frames, ref pos, step, Math.Min(end, available), ref gl, ref gr, dl, dr);
        for (; i < frames; i++)
        {
            var ip = (int)pos;
            if (ip >= end)
            {
                if (v.Loop && v.LoopEnd > v.LoopStart)
                {
                    pos -= v.LoopEnd - v.LoopStart;
                    ip = (int)pos;
                }
                else { ended = true; break; }
            }
            if (ip >= available) break; // the decoder is behind: hold the position, play silence
            var next = ip + 1;
            if (next >= end) next = v.Loop && v.LoopEnd > v.LoopStart ? v.LoopStart : ip;
            if (next >= available) next = ip;
            var frac = (float)(pos - ip);
            float l, r;
            if (ch == 2)
            {
                var a = ip * 2;
                var b = next * 2;
                l = s[a] + (s[b] - s[a]) * frac;
                r = s[a + 1] + (s[b + 1] - s[a + 1]) * frac;
            }
            else
            {
                l = r = s[ip] + (s[next] - s[ip]) * frac;
            }
            if (releasing)
            {
                if (v.ReleaseLeft <= 0) { ended = true; break; }
                var env = v.ReleaseLeft-- / (float)Voice.ReleaseFrames;
                l *= env;
                r *= env;
            }
            gl += dl; // ramp so the block's last frame is at the target gain
            gr += dr;
            bus[2 * i] += l * gl;
            bus[2 * i + 1] += r * gr;
            pos += step;
        }
        v.GainL = targetL;
        v.GainR = targetR;
        v.SourcePlayed += i * step;
        v.Position = pos;
        if (v.State == VoiceState.Active)
        {
            v.PlayedFrames += i;
            v.Advance += i;
        }
        if (ended) v.Reset();
    }

    /// <summary>
    /// The common stretch of a voice's block: every frame whose two interpolation points lie below
    /// <paramref name="limit"/> (the loop or wave end, or what the decoder has published), with no further
    /// checks. Returns the frames mixed; the careful loop takes the rest (loop wraps, ends, releases).
    /// </summary>
    private static int MixRun(float[] s, int ch, float[] bus, int frames, ref double pos, double step, int limit,
        ref float gl, ref float gr, float dl, float dr)
    {
        // One frame of margin, so rounding in the position sum can never reach past the limit.
        var room = (limit - 1 - pos) / step;
        var n = room > frames + 1 ? frames : (int)Math.Ceiling(room) - 1;
        if (n <= 0) return 0;
        var p = pos;
        var l0 = gl;
        var r0 = gr;
        if (step == 1.0 && p == Math.Floor(p))
        {
            // Same rate and on a sample: no interpolation.
            var ip = (int)p;
            if (ch == 2)
            {
                for (var i = 0; i < n; i++)
                {
                    l0 += dl;
                    r0 += dr;
                    var a = (ip + i) * 2;
                    bus[2 * i] += s[a] * l0;
                    bus[2 * i + 1] += s[a + 1] * r0;
                }
            }
            else
            {
                for (var i = 0; i < n; i++)
                {
                    l0 += dl;
                    r0 += dr;
                    var x = s[ip + i];
                    bus[2 * i] += x * l0;
                    bus[2 * i + 1] += x * r0;
                }
            }
            p += n;
        }
        else if (ch == 2)
        {
            for (var i = 0; i < n; i++)
            {
                var ip = (int)p;
                var frac = (float)(p - ip);
                var a = ip * 2;
                var l = s[a] + (s[a + 2] - s[a]) * frac;
                var r = s[a + 1] + (s[a + 3] - s[a + 1]) * frac;
                l0 += dl;
                r0 += dr;
                bus[2 * i] += l * l0;
                bus[2 * i + 1] += r * r0;
                p += step;
            }
        }
        else
        {
            for (var i = 0; i < n; i++)
            {
                var ip = (int)p;
                var frac = (float)(p - ip);
                var x = s[ip] + (s[ip + 1] - s[ip]) * frac;
                l0 += dl;
                r0 += dr;
                bus[2 * i] += x * l0;
                bus[2 * i + 1] += x * r0;
                p += step;
            }
        }
        pos = p;
        gl = l0;
        gr = r0;
        return n;
    }
}
