using Rondu.Content.Dsp;

namespace Rondu.Content.Sfx;

/// <summary>
/// The 36 drum sound sets: twelve characters of instrument, each in three tunings. Set n is character
/// (n mod 12) in tuning (n div 12), so the first twelve sets a player meets are all of different kinds.
/// Every hit is short, loud at its start and peaks at -1 dBFS, so it sits on top of the music.
/// </summary>
public static class DrumSets
{
    public const int Count = 36;
    public const int Characters = 12;
    private const double PeakDb = -1.0;

    /// <summary>The three tunings: semitones of pitch and a factor on the length of the ring.</summary>
    private static readonly (double semitones, double decay)[] Tunings = [(0, 1.0), (-5, 1.3), (+5, 0.75)];

    public static string CharacterName(int set) => Names[set % Characters];

    private static readonly string[] Names =
    [
        "festival drum", "small tight drum", "electronic kick", "snare kit", "chip tune", "bongo",
        "metal", "bell", "synth zap", "hand drum", "cartoon", "marimba",
    ];

    /// <summary>The centre (Don) hit of a set, 0-based.</summary>
    public static MonoSound Don(int set)
    {
        var (semi, dk) = Tunings[set / Characters];
        double p = DetMath.Exp2(semi / 12.0);
        var rng = new Rng(0xD0D0UL + (ulong)set);
        var s = new MonoSound(0.7 * dk);
        switch (set % Characters)
        {
            case 0: // big festival drum: membrane modes, a stick thump and a little skin noise
                SfxTools.Modes(s, 0, 112 * p, [1, 1.59, 2.14, 2.65], [1, 0.45, 0.25, 0.12], 0.5 * dk, 0.8, 0.35, 0.025);
                SfxTools.Noise(s, rng, 0, 0.05, 0.35, 0.0005, 0.04, 900 * p, 1.2, FilterKind.Low);
                break;
            case 1: // small tight drum: high and dry
                SfxTools.Modes(s, 0, 240 * p, [1, 1.5, 2.0], [1, 0.5, 0.3], 0.22 * dk, 0.8, 0.15, 0.01);
                SfxTools.Noise(s, rng, 0, 0.03, 0.4, 0.0003, 0.02, 3000 * p, 0.9);
                break;
            case 2: // electronic kick: a long falling sine with a click
                SfxTools.Tone(s, 0, 0.65 * dk, 190 * p, 48 * p, 0.03, 1.0, 0.0005, 0.6 * dk);
                SfxTools.Noise(s, rng, 0, 0.01, 0.5, 0.0002, 0.006, 6000, 0.7, FilterKind.High);
                SfxTools.Drive(s, 1.8);
                break;
            case 3: // snare kit: a tom-like body under a bright rattle
                SfxTools.Modes(s, 0, 185 * p, [1, 1.7], [1, 0.4], 0.18 * dk, 0.7, 0.2, 0.01);
                SfxTools.Noise(s, rng, 0, 0.3 * dk, 0.6, 0.0005, 0.22 * dk, 4200 * p, 0.7, FilterKind.High);
                break;
            case 4: // chip tune: square wave with a fast pitch fall
                SfxTools.Tone(s, 0, 0.2 * dk, 300 * p, 90 * p, 0.03, 0.7, 0.0005, 0.2 * dk, Wave.Square);
                break;
            case 5: // bongo: bright membrane with a pitch rise after the strike
                SfxTools.Modes(s, 0, 330 * p, [1, 1.52, 2.3], [1, 0.35, 0.15], 0.2 * dk, 0.8, -0.08, 0.02);
                SfxTools.Noise(s, rng, 0, 0.02, 0.3, 0.0002, 0.012, 2500 * p, 1.5);
                break;
            case 6: // metal: two detuned squares through a resonant band
            {
                var m = new MonoSound(s.Frames);
                SfxTools.Tone(m, 0, 0.5 * dk, 262 * p, 250 * p, 0.05, 0.5, 0.0005, 0.4 * dk, Wave.Square);
                SfxTools.Tone(m, 0, 0.5 * dk, 393 * p, 380 * p, 0.05, 0.4, 0.0005, 0.35 * dk, Wave.Square);
                Resonate(m, 700 * p, 2.5);
                s.Mix(m, 0);
                SfxTools.Modes(s, 0, 90 * p, [1], [1], 0.2 * dk, 0.6, 0.3);
                break;
            }
            case 7: // bell: inharmonic partials with a long ring
                SfxTools.Modes(s, 0, 196 * p, [1, 2.76, 5.40, 8.93], [1, 0.6, 0.35, 0.2], 0.65 * dk, 0.6, 0, 0.01, 0.8);
                SfxTools.Modes(s, 0, 98 * p, [1], [1], 0.15, 0.6, 0.5, 0.01);
                break;
            case 8: // synth: a frequency-modulated thud
                FmHit(s, 0, 120 * p, 1.41, 4.0, 0.35 * dk, 0.9);
                break;
            case 9: // hand drum: deep open tone, the palm's slap on top
                SfxTools.Modes(s, 0, 82 * p, [1, 1.5, 2.2], [1, 0.3, 0.2], 0.4 * dk, 0.9, 0.25, 0.015);
                SfxTools.Noise(s, rng, 0, 0.04, 0.5, 0.0003, 0.03, 1400 * p, 1.8);
                break;
            case 10: // cartoon: a springy boing
                SfxTools.Tone(s, 0, 0.35 * dk, 190 * p, 420 * p, 0.05, 0.9, 0.001, 0.3 * dk, Wave.Triangle, 11, 0.09);
                break;
            default: // marimba: wooden bar, partials at 1, 4 and 10
                SfxTools.Modes(s, 0, 175 * p, [1, 3.93, 9.7], [1, 0.3, 0.08], 0.45 * dk, 0.9, 0, 0.01, 2.5);
                SfxTools.Noise(s, rng, 0, 0.01, 0.2, 0.0002, 0.008, 3000, 1);
                break;
        }
        return Trim(s).Normalise(PeakDb).Declick();
    }

    /// <summary>The rim (Ka) hit of a set, 0-based: always higher and shorter than the set's centre hit.</summary>
    public static MonoSound Ka(int set)
    {
        var (semi, dk) = Tunings[set / Characters];
        double p = DetMath.Exp2(semi / 12.0);
        var rng = new Rng(0x4A4AUL + (ulong)set);
        var s = new MonoSound(0.35 * dk);
        switch (set % Characters)
        {
            case 0: // wooden rim click
                SfxTools.Modes(s, 0, 1500 * p, [1, 1.63, 2.6], [1, 0.5, 0.3], 0.07 * dk, 0.6, 0, 0.01, 1.5);
                SfxTools.Noise(s, rng, 0, 0.03, 0.6, 0.0002, 0.02, 1800 * p, 2.0);
                break;
            case 1: // high wood block
                SfxTools.Modes(s, 0, 3400 * p, [1, 2.4], [1, 0.3], 0.06 * dk, 0.8, 0, 0.01, 1);
                break;
            case 2: // hand clap: three quick bursts and a tail
                for (int i = 0; i < 3; i++) SfxTools.Noise(s, rng, i * 0.008, 0.03, 0.8, 0.0003, 0.03, 1300 * p, 2.2);
                SfxTools.Noise(s, rng, 0.033, 0.2 * dk, 0.7, 0.001, 0.15 * dk, 1200 * p, 1.8);
                break;
            case 3: // rim shot: a metallic ping over a crack
                SfxTools.Tone(s, 0, 0.12 * dk, 1710 * p, 1700 * p, 0.01, 0.35, 0.0003, 0.09 * dk, Wave.Square);
                SfxTools.Tone(s, 0, 0.12 * dk, 853 * p, 850 * p, 0.01, 0.3, 0.0003, 0.07 * dk, Wave.Square);
                SfxTools.Noise(s, rng, 0, 0.03, 0.8, 0.0002, 0.02, 3500 * p, 1.0, FilterKind.High);
                break;
            case 4: // chip tune: a two-step square blip
                SfxTools.Tone(s, 0, 0.035, 1320 * p, 1320 * p, 0, 0.6, 0.0003, 0.2, Wave.Square);
                SfxTools.Tone(s, 0.035, 0.05 * dk, 1980 * p, 1980 * p, 0, 0.6, 0.0003, 0.06 * dk, Wave.Square);
                break;
            case 5: // bongo slap
                SfxTools.Modes(s, 0, 620 * p, [1, 1.52], [1, 0.4], 0.09 * dk, 0.7, -0.05, 0.01);
                SfxTools.Noise(s, rng, 0, 0.04, 0.8, 0.0002, 0.03, 1800 * p, 1.3);
                break;
            case 6: // cowbell
            {
                var m = new MonoSound(s.Frames);
                SfxTools.Tone(m, 0, 0.3 * dk, 540 * p, 540 * p, 0, 0.5, 0.0003, 0.25 * dk, Wave.Square);
                SfxTools.Tone(m, 0, 0.3 * dk, 800 * p, 800 * p, 0, 0.5, 0.0003, 0.2 * dk, Wave.Square);
                Resonate(m, 900 * p, 1.5);
                s.Mix(m, 0);
                break;
            }
            case 7: // glass ping
                SfxTools.Modes(s, 0, 2350 * p, [1, 2.32, 4.25], [1, 0.4, 0.2], 0.25 * dk, 0.6, 0, 0.01, 1);
                break;
            case 8: // laser zap
                SfxTools.Tone(s, 0, 0.12 * dk, 3200 * p, 380 * p, 0.025, 0.7, 0.0003, 0.12 * dk, Wave.Saw);
                break;
            case 9: // hand drum tone slap
                SfxTools.Modes(s, 0, 480 * p, [1, 1.6], [1, 0.5], 0.08 * dk, 0.6, 0.05, 0.005);
                SfxTools.Noise(s, rng, 0, 0.06, 0.9, 0.0002, 0.045, 3000 * p, 0.8, FilterKind.High);
                break;
            case 10: // cartoon pop: a quick upward chirp
                SfxTools.Tone(s, 0, 0.07 * dk, 700 * p, 2100 * p, 0.012, 0.9, 0.0005, 0.07 * dk);
                break;
            default: // high marimba bar
                SfxTools.Modes(s, 0, 880 * p, [1, 3.93], [1, 0.35], 0.2 * dk, 0.9, 0, 0.01, 2);
                SfxTools.Noise(s, rng, 0, 0.008, 0.3, 0.0002, 0.006, 5000, 1);
                break;
        }
        // Rim hits are brief; saturating them keeps their short burst dense enough to be heard over a full mix.
        SfxTools.Drive(s.Normalise(0), 2.2);
        return Trim(s).Normalise(PeakDb).Declick();
    }

    private static void Resonate(MonoSound s, double f, double q)
    {
        var svf = new Svf();
        svf.Set(f, q, MonoSound.SampleRate);
        for (int i = 0; i < s.Frames; i++) s.Samples[i] = svf.Band(s.Samples[i]) * 2;
    }

    private static void FmHit(MonoSound s, double at, double f, double ratio, double index, double decay, double amp)
    {
        int sr = MonoSound.SampleRate, start = (int)(at * sr);
        double pc = 0, pm = 0, env = 1, k = DetMath.DecayCoefficient(decay, sr), ik = DetMath.DecayCoefficient(decay * 0.3, sr), idx = index;
        for (int i = start; i < s.Frames; i++)
        {
            pm += f * ratio / sr; pm -= Math.Floor(pm);
            double mod = idx * DetMath.Sin(DetMath.TwoPi * pm);
            pc += f / sr; pc -= Math.Floor(pc);
            s.Samples[i] += amp * env * DetMath.Sin(DetMath.TwoPi * pc + mod);
            env *= k; idx *= ik;
        }
    }

    /// <summary>Cuts the silent tail (below -70 dB of the peak) so the resident bank stays small.</summary>
    private static MonoSound Trim(MonoSound s)
    {
        double peak = 0;
        foreach (var v in s.Samples) peak = Math.Max(peak, Math.Abs(v));
        double floor = peak * 0.0003;
        int last = s.Frames - 1;
        while (last > 0 && Math.Abs(s.Samples[last]) < floor) last--;
        int n = Math.Min(s.Frames, last + 1 + MonoSound.SampleRate / 200);
        var t = new MonoSound(n);
        Array.Copy(s.Samples, t.Samples, n);
        return t;
    }
}
