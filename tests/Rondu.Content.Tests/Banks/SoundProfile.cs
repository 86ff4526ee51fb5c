using Rondu.Content.Dsp;
using Rondu.Content.Sfx;

namespace Rondu.Content.Tests.Banks;

/// <summary>A coarse description of a short sound: level per third-octave band, its decay and how long it rings.</summary>
internal sealed record SoundProfile(double[] BandDb, double[] EnvelopeDb, double RingSeconds, double AttackRmsDb)
{
    // Third-octave bands from 50 Hz to 10 kHz: fine enough to tell pitches and partials apart.
    private static readonly double[] Centres = Enumerable.Range(0, 24).Select(i => 50 * Math.Pow(2, i / 3.0)).ToArray();
    private static readonly (double from, double to)[] Windows = [(0.02, 0.06), (0.06, 0.15), (0.15, 0.4)];

    public static SoundProfile Of(MonoSound s)
    {
        var bands = new double[Centres.Length];
        for (int b = 0; b < Centres.Length; b++)
        {
            var f = new Svf();
            f.Set(Centres[b], 4.3, MonoSound.SampleRate);
            double e = 1e-12;
            foreach (var x in s.Samples) { double y = f.Band(x); e += y * y; }
            bands[b] = 10 * Math.Log10(e);
        }
        double max = bands.Max();
        for (int b = 0; b < bands.Length; b++) bands[b] = Math.Max(bands[b] - max, -40);
        double peak = s.Samples.Max(Math.Abs);
        int last = Array.FindLastIndex(s.Samples, v => Math.Abs(v) > peak * 0.03); // -30 dB
        double attack = s.RmsDb(0, 0.02);
        var env = Windows.Select(w => Math.Max(s.RmsDb(w.from, w.to - w.from) - attack, -60)).ToArray();
        return new SoundProfile(bands, env, (last + 1) / (double)MonoSound.SampleRate, attack);
    }

    /// <summary>Brightness: the level-weighted mean band index.</summary>
    public double Centroid
    {
        get
        {
            double w = 0, sum = 0;
            for (int b = 0; b < BandDb.Length; b++) { double g = Math.Pow(10, BandDb[b] / 10); w += g; sum += g * b / 3.0; }
            return sum / w;
        }
    }

    /// <summary>Difference in dB: RMS over the spectrum's bands plus RMS over the envelope's windows.</summary>
    public double DistanceTo(SoundProfile o) => Rms(BandDb, o.BandDb) + Rms(EnvelopeDb, o.EnvelopeDb);

    private static double Rms(double[] a, double[] b)
    {
        double sq = 0;
        for (int i = 0; i < a.Length; i++) sq += (a[i] - b[i]) * (a[i] - b[i]);
        return Math.Sqrt(sq / a.Length);
    }
}
