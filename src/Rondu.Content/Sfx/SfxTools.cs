using Rondu.Content.Dsp;

namespace Rondu.Content.Sfx;

public enum Wave { Sine, Square, Saw, Triangle }

/// <summary>The few building blocks every effect is made of: swept tones, filtered noise and damped modes.</summary>
internal static class SfxTools
{
    private const int Sr = MonoSound.SampleRate;

    /// <summary>
    /// A tone whose pitch glides exponentially from <paramref name="f0"/> towards <paramref name="f1"/> with time
    /// constant <paramref name="glide"/>, under an attack and an exponential decay (seconds to -60 dB).
    /// </summary>
    public static void Tone(MonoSound s, double at, double length, double f0, double f1, double glide,
        double amp, double attack, double decay, Wave wave = Wave.Sine, double vibratoHz = 0, double vibratoDepth = 0)
    {
        int start = (int)(at * Sr), n = Math.Min((int)(length * Sr), s.Frames - start);
        double phase = 0, env = 1, k = DetMath.DecayCoefficient(decay, Sr);
        double glideK = glide > 0 ? DetMath.Exp(-1.0 / (glide * Sr)) : 0;
        double f = f0;
        int att = Math.Max(1, (int)(attack * Sr));
        for (int i = 0; i < n; i++)
        {
            f = f1 + (f - f1) * glideK;
            double fm = vibratoDepth > 0 ? f * (1 + vibratoDepth * DetMath.Sin(DetMath.TwoPi * vibratoHz * i / Sr)) : f;
            phase += fm / Sr;
            phase -= Math.Floor(phase);
            double a = i < att ? (double)i / att : 1.0;
            s.Samples[start + i] += amp * a * env * Shape(wave, phase);
            env *= k;
        }
    }

    public static double Shape(Wave wave, double phase) => wave switch
    {
        Wave.Square => phase < 0.5 ? 0.6 : -0.6,
        Wave.Saw => 0.6 * (2 * phase - 1),
        Wave.Triangle => phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase,
        _ => DetMath.Sin(DetMath.TwoPi * phase),
    };

    /// <summary>Damped sinusoids at <paramref name="ratios"/> of <paramref name="f"/>: a struck membrane, bar or bell.</summary>
    public static void Modes(MonoSound s, double at, double f, double[] ratios, double[] levels, double decay,
        double amp, double pitchDrop = 0, double dropTime = 0.02, double decaySlope = 0.6)
    {
        for (int m = 0; m < ratios.Length; m++)
        {
            // Higher modes die sooner, as they do on real skins and bars.
            double d = decay / (1 + decaySlope * m);
            double fm = f * ratios[m];
            Tone(s, at, d * 1.2, fm * (1 + pitchDrop), fm, dropTime, amp * levels[m], 0.0008, d);
        }
    }

    /// <summary>Noise through a state-variable filter (band-pass, or low/high-pass), under attack and decay.</summary>
    public static void Noise(MonoSound s, Rng rng, double at, double length, double amp, double attack, double decay,
        double cutoff, double q, FilterKind kind = FilterKind.Band, double cutoffEnd = -1)
    {
        int start = (int)(at * Sr), n = Math.Min((int)(length * Sr), s.Frames - start);
        var svf = new Svf();
        svf.Set(cutoff, q, Sr);
        double env = 1, k = DetMath.DecayCoefficient(decay, Sr);
        int att = Math.Max(1, (int)(attack * Sr));
        for (int i = 0; i < n; i++)
        {
            if (cutoffEnd > 0 && (i & 31) == 0) svf.Set(cutoff * DetMath.Exp((double)i / n * Mastering.Log10(cutoffEnd / cutoff) * 2.302585092994046), q, Sr);
            double x = rng.NextSigned();
            double low = svf.Process(x, out double band, out double high);
            double y = kind switch { FilterKind.Band => band, FilterKind.High => high, _ => low };
            double a = i < att ? (double)i / att : 1.0;
            s.Samples[start + i] += amp * a * env * y;
            env *= k;
        }
    }

    /// <summary>A chord or arpeggio of tones: each note starts <paramref name="step"/> seconds after the last.</summary>
    public static void Arpeggio(MonoSound s, double at, double[] midiNotes, double step, double length, double amp, Wave wave, double decay)
    {
        for (int i = 0; i < midiNotes.Length; i++)
        {
            double f = DetMath.MidiToHz(midiNotes[i]);
            Tone(s, at + i * step, length, f, f, 0, amp, 0.004, decay, wave, 5.5, 0.004);
            Tone(s, at + i * step, length, f * 2.003, f * 2.003, 0, amp * 0.25, 0.004, decay * 0.7, Wave.Sine);
        }
    }

    /// <summary>Soft saturation of the whole sound, for weight without raising the peak.</summary>
    public static void Drive(MonoSound s, double drive)
    {
        for (int i = 0; i < s.Frames; i++) s.Samples[i] = DetMath.SoftClip(s.Samples[i] * drive);
    }
}

public enum FilterKind { Band, Low, High }
