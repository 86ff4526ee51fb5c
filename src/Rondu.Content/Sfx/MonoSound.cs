using Rondu.Content.Dsp;

namespace Rondu.Content.Sfx;

/// <summary>A mono effect or voice at the mixer's own rate, so the banks need no rate conversion for it.</summary>
public sealed class MonoSound
{
    public const int SampleRate = 48000;

    public MonoSound(int frames) => Samples = new double[frames];

    public MonoSound(double seconds) : this((int)Math.Ceiling(seconds * SampleRate)) { }

    public double[] Samples { get; }
    public int Frames => Samples.Length;
    public double Seconds => Frames / (double)SampleRate;

    /// <summary>Adds another sound into this one from <paramref name="atSeconds"/>, cut at this one's end.</summary>
    public void Mix(MonoSound other, double atSeconds, double gain = 1.0)
    {
        int start = (int)(atSeconds * SampleRate);
        int n = Math.Min(other.Frames, Frames - start);
        for (int i = 0; i < n; i++) Samples[start + i] += other.Samples[i] * gain;
    }

    /// <summary>Scales so the highest peak sits at <paramref name="peakDb"/> dBFS; a silent sound stays silent.</summary>
    public MonoSound Normalise(double peakDb)
    {
        double peak = 0;
        foreach (var s in Samples) peak = Math.Max(peak, Math.Abs(s));
        if (peak <= 0) return this;
        double g = DetMath.DbToGain(peakDb) / peak;
        for (int i = 0; i < Samples.Length; i++) Samples[i] *= g;
        return this;
    }

    /// <summary>Short fades at both ends so no cue starts or stops with a click.</summary>
    public MonoSound Declick(double fadeInSeconds = 0.0005, double fadeOutSeconds = 0.01)
    {
        int a = Math.Min(Frames, Math.Max(1, (int)(fadeInSeconds * SampleRate)));
        int b = Math.Min(Frames, Math.Max(1, (int)(fadeOutSeconds * SampleRate)));
        for (int i = 0; i < a; i++) Samples[i] *= (double)i / a;
        for (int i = 0; i < b; i++) Samples[Frames - 1 - i] *= (double)i / b;
        return this;
    }

    public float[] ToFloats()
    {
        var f = new float[Frames];
        for (int i = 0; i < f.Length; i++) f[i] = (float)Math.Clamp(Samples[i], -1.0, 1.0);
        return f;
    }

    /// <summary>RMS in dBFS over a span of the sound.</summary>
    public double RmsDb(double fromSeconds = 0, double seconds = double.MaxValue)
    {
        int s = Math.Clamp((int)(fromSeconds * SampleRate), 0, Frames);
        int e = (int)Math.Min(Frames, s + Math.Min(seconds, Seconds) * SampleRate);
        double sum = 0;
        for (int i = s; i < e; i++) sum += Samples[i] * Samples[i];
        double ms = sum / Math.Max(1, e - s);
        return ms <= 0 ? -200 : 10 * Mastering.Log10(ms);
    }
}
