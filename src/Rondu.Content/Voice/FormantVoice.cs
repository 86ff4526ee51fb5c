using Rondu.Content.Dsp;
using Rondu.Content.Sfx;

namespace Rondu.Content.Speech;

/// <summary>Who speaks: pitch of the voice, size of the vocal tract (formant scale) and speaking pace.</summary>
public sealed record Speaker(string Name, double PitchHz, double FormantScale, double Pace);

/// <summary>
/// A small formant synthesiser: a glottal pulse at a pitch that follows the phrase's intonation, through
/// a cascade of four resonators gliding between the segments' formant targets, with shaped noise for
/// fricatives, bursts and breath. Pure arithmetic, so every machine makes the same samples.
/// </summary>
public static class FormantVoice
{
    public static readonly Speaker Mascot = new("mascot", 285, 1.2, 1.0);
    public static readonly Speaker Announcer = new("announcer", 185, 1.08, 0.95);
    public static readonly Speaker Rival = new("rival", 120, 0.95, 1.1);

    private const int Sr = MonoSound.SampleRate;

    public static MonoSound Speak(string text, Speaker who, double peakDb = -1.5)
    {
        var segs = Phonemes.Parse(text);
        bool exclaim = text.Contains('!'), ask = text.Contains('?');
        double pace = who.Pace;
        var starts = new double[segs.Count + 1];
        for (int i = 0; i < segs.Count; i++) starts[i + 1] = starts[i] + segs[i].Seconds * pace;
        double total = starts[^1];
        var s = new MonoSound(total + 0.12);
        var rng = new Rng(EffectSounds.Seed(text + who.Name));

        var res = new Resonator[4];
        double[] bw = [70, 100, 160, 220];
        double f1 = 500, f2 = 1500, f3 = 2500;
        double va = 0, na = 0, aa = 0;
        double phase = 0, prevPulse = 0, tilt = 0;
        var fric = new Svf();
        double fricHz = 0;
        double formK = DetMath.Exp(-1.0 / (0.014 * Sr)), ampK = DetMath.Exp(-1.0 / (0.004 * Sr)), noiseK = DetMath.Exp(-1.0 / (0.0015 * Sr));
        int seg = 0;
        for (int n = 0; n < s.Frames; n++)
        {
            double t = (double)n / Sr;
            while (seg < segs.Count && t >= starts[seg + 1]) seg++;
            var cur = seg < segs.Count ? segs[seg] : new Segment(SegmentKind.Pause, 1, 0, 0, 0, 0, 0, 0, 1);
            if (cur.F1 > 0)
            {
                f1 = cur.F1 * who.FormantScale + (f1 - cur.F1 * who.FormantScale) * formK;
                f2 = cur.F2 * who.FormantScale + (f2 - cur.F2 * who.FormantScale) * formK;
                f3 = cur.F3 * who.FormantScale + (f3 - cur.F3 * who.FormantScale) * formK;
            }
            double vTarget = cur.Voice, nTarget = cur.Kind is SegmentKind.Fricative or SegmentKind.Burst ? cur.Noise : 0;
            double aTarget = cur.Kind == SegmentKind.Aspirate ? cur.Noise : 0.02 * cur.Voice;
            va = vTarget + (va - vTarget) * ampK;
            na = nTarget + (na - nTarget) * noiseK;
            aa = aTarget + (aa - aTarget) * ampK;
            if (cur.NoiseHz > 0 && cur.NoiseHz != fricHz) { fricHz = cur.NoiseHz; fric.Set(fricHz * Math.Min(who.FormantScale, 1.1), cur.NoiseQ, Sr); }

            if ((n & 7) == 0)
            {
                res[0].Set(f1, bw[0]); res[1].Set(f2, bw[1]); res[2].Set(f3, bw[2]);
                res[3].Set(3600 * who.FormantScale, bw[3]);
            }

            double f0 = who.PitchHz * Intonation(t / Math.Max(total, 1e-3), exclaim, ask);
            f0 *= 1 + 0.012 * DetMath.Sin(DetMath.TwoPi * 5.2 * t) + 0.004 * rng.NextSigned();
            phase += f0 / Sr;
            if (phase >= 1) phase -= 1;
            double pulse = Glottal(phase);
            double src = (pulse - prevPulse) * 18.0; // the lips radiate the pulse's slope
            prevPulse = pulse;
            tilt += 0.35 * (src - tilt);             // gentle roll-off of the highest harmonics
            double noise = rng.NextSigned();
            double x = tilt * va + noise * aa * 0.8;
            for (int r = 0; r < 4; r++) x = res[r].Process(x);
            double y = x + fric.Band(noise) * na * 0.9;
            s.Samples[n] = y;
        }
        return s.Normalise(peakDb).Declick(0.002, 0.04);
    }

    /// <summary>Pitch factor along the phrase: a rise on the first syllables, a fall to the end; questions rise at the end.</summary>
    private static double Intonation(double x, bool exclaim, bool ask)
    {
        double rise = x < 0.15 ? 1.0 + 0.12 * (x / 0.15) : 1.12 - 0.3 * (x - 0.15);
        if (exclaim) rise *= 1.12;
        if (ask && x > 0.75) rise *= 1 + 0.9 * (x - 0.75);
        return rise;
    }

    /// <summary>Rosenberg glottal pulse: open over 60 % of the period, closing over the next 25 %.</summary>
    private static double Glottal(double phase)
    {
        if (phase < 0.6) return 0.5 * (1 - DetMath.Cos(DetMath.Pi * phase / 0.6));
        if (phase < 0.85) return DetMath.Cos(DetMath.Pi * (phase - 0.6) / 0.5);
        return 0;
    }

    private struct Resonator
    {
        private double _a, _b, _c, _y1, _y2;

        public void Set(double f, double bandwidth)
        {
            f = Math.Min(f, Sr * 0.45);
            double r = DetMath.Exp(-DetMath.Pi * bandwidth / Sr);
            _b = 2 * r * DetMath.Cos(DetMath.TwoPi * f / Sr);
            _c = -r * r;
            _a = 1 - _b - _c; // unity gain at 0 Hz keeps the cascade's level steady while formants glide
        }

        public double Process(double x)
        {
            double y = _a * x + _b * _y1 + _c * _y2;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }
}
