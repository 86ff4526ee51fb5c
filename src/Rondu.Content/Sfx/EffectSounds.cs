/*
 * Synthesises a sound effect from nothing but its cue name. For hashes the name into a seed, picks
 * a recipe by the first matching substring, then normalises and fades the result. Each recipe
 * allocates a MonoSound long enough for its layers and adds them through SfxTools. Noise-based
 * recipes draw from one generator in a fixed sequence, so an added, removed or reordered draw
 * changes the sound of every later draw in that recipe.
 */
using Rondu.Content.Dsp;

namespace Rondu.Content.Sfx;

/// <summary>
/// The effects of the resident sheet other than the drum hits. The kind of sound follows from the cue's
/// name (a defeat, an attack, an entrance, a burst, the crowd, a jingle); the name also seeds the
/// variation, so two cues of one kind differ.
/// </summary>
public static class EffectSounds
{
    private const double PeakDb = -1.0;

    public static MonoSound For(string cueName)
    {
        ulong seed = Seed(cueName);
        var rng = new Rng(seed);
        // The variant is 0, 1 or 2 and shifts pitch or length in the recipes that take it.
        int v = (int)(seed % 3);
        // Arms are tried from the top and matching is case-sensitive, so a name holding both
        // "dead" and "appear" becomes an explosion. Fanfare, Chime and Tick take neither the
        // generator nor the variant, so their output depends on the arguments alone.
        MonoSound s = cueName switch
        {
            _ when cueName.Contains("dead") => Explosion(rng, v),
            _ when cueName.Contains("_od_") || cueName.Contains("overdrive") => Attack(rng, v, cueName.Contains("overdrive")),
            _ when cueName.Contains("appear") => Entrance(rng, v),
            _ when cueName.Contains("break") => Burst(rng),
            _ when cueName.Contains("cheers") => Cheer(rng),
            _ when cueName.Contains("fin_full") => Fanfare([60, 64, 67, 72, 76, 79, 84], 0.07, 1.6),
            _ when cueName.Contains("releasebgm") => Fanfare([67, 72, 76, 79], 0.11, 1.2),
            _ when cueName.Contains("gauge") => Tick(),
            _ when cueName.Contains("decide") => Chime([76, 83], 0.06, 0.5),
            _ when cueName.Contains("help") => Chime([72, 79, 76], 0.12, 0.9),
            _ => Chime([81], 0, 0.3),
        };
        // Fading comes last and can only lower samples, so the peak never rises above the
        // normalised level. The fades span 48 and 1440 samples.
        return s.Normalise(PeakDb).Declick(0.001, 0.03);
    }

    /// <summary>FNV-1a over the name's characters: stable across runs and machines, unlike string hashes.</summary>
    public static ulong Seed(string name)
    {
        ulong h = 14695981039346656037UL;
        // The XOR must precede the multiplication, which relies on wrapping at 64 bits; any change
        // here reseeds the cues.
        foreach (char c in name) { h ^= c; h *= 1099511628211UL; }
        return h;
    }

    private static MonoSound Explosion(Rng rng, int v)
    {
        // The variants last 1.6, 1.9 and 2.2 seconds, and a higher one also starts its tone lower,
        // at 120, 105 or 90.
        var s = new MonoSound(1.6 + 0.3 * v);
        SfxTools.Noise(s, rng, 0, s.Seconds, 1.0, 0.002, 1.1 + 0.3 * v, 2500, 0.7, FilterKind.Low, 120);
        SfxTools.Tone(s, 0, 0.9, 120 - 15 * v, 35, 0.25, 0.9, 0.001, 0.8);
        // Debris: a few late crackles.
        for (int i = 0; i < 6; i++)
            SfxTools.Noise(s, rng, 0.25 + rng.NextDouble() * 0.8, 0.05, 0.25, 0.0005, 0.04, 1500 + 2000 * rng.NextDouble(), 2);
        // Drive runs after the layers are summed, so it shapes the whole mix and not one layer.
        SfxTools.Drive(s, 1.6);
        return s;
    }

    private static MonoSound Attack(Rng rng, int v, bool big)
    {
        var s = new MonoSound(big ? 1.5 : 0.9);
        double f0 = 1800 + 600 * v;
        SfxTools.Tone(s, 0, 0.5, f0, 180, 0.12, 0.6, 0.002, 0.5, Wave.Saw);
        SfxTools.Tone(s, 0.02, 0.5, f0 * 1.5, 240, 0.12, 0.3, 0.002, 0.45, Wave.Square);
        SfxTools.Noise(s, rng, 0, 0.6, 0.6, 0.01, 0.5, 3000, 0.8, FilterKind.Band, 500);
        // The second impact starts at 0.35 s and its tone runs 1.1 s, ending at 1.45 s, which is
        // why the big form needs the 1.5 s buffer.
        if (big)
        {
            SfxTools.Tone(s, 0.35, 1.1, 60, 45, 0.2, 0.9, 0.002, 1.0);
            SfxTools.Noise(s, rng, 0.35, 1.0, 0.7, 0.003, 0.9, 1800, 0.7, FilterKind.Low, 200);
        }
        return s;
    }

    private static MonoSound Entrance(Rng rng, int v)
    {
        var s = new MonoSound(1.4);
        SfxTools.Tone(s, 0, 1.0, 150 + 40 * v, 900 + 200 * v, 0.35, 0.6, 0.2, 1.3, Wave.Saw);
        SfxTools.Noise(s, rng, 0, 1.2, 0.4, 0.5, 1.0, 800, 0.9, FilterKind.Band, 6000);
        // Adding the variant to all three MIDI notes moves the closing figure up by whole
        // semitones and keeps its intervals.
        SfxTools.Arpeggio(s, 0.7, [74 + v, 81 + v, 86 + v], 0.05, 0.7, 0.3, Wave.Triangle, 0.6);
        return s;
    }

    private static MonoSound Burst(Rng rng)
    {
        var s = new MonoSound(0.9);
        SfxTools.Noise(s, rng, 0, 0.15, 1.0, 0.0003, 0.09, 2200, 0.6);
        SfxTools.Tone(s, 0, 0.1, 500, 120, 0.02, 0.8, 0.0003, 0.08);
        // The last blip starts at 0.05 + 7 * 0.06 = 0.47 s and lasts 0.3 s, so it ends inside the
        // 0.9 s buffer.
        for (int i = 0; i < 8; i++)
        {
            double f = DetMath.MidiToHz(84 + rng.Next(12));
            SfxTools.Tone(s, 0.05 + i * 0.06, 0.3, f, f, 0, 0.18, 0.002, 0.25);
        }
        return s;
    }

    /// <summary>A crowd: many voices of shaped noise, each swelling at its own moment, plus clapping.</summary>
    private static MonoSound Cheer(Rng rng)
    {
        var s = new MonoSound(3.2);
        for (int i = 0; i < 24; i++)
        {
            // Starts stay within 0.6 s because each voice lasts 2.6 s, which together fill the 3.2
            // s buffer exactly.
            double at = rng.NextDouble() * 0.6;
            double f = 500 + rng.NextDouble() * 1400;
            SfxTools.Noise(s, rng, at, 2.6, 0.25, 0.25 + rng.NextDouble() * 0.3, 2.2 + rng.NextDouble(), f, 4 + rng.NextDouble() * 4);
        }
        for (int i = 0; i < 40; i++)
            SfxTools.Noise(s, rng, 0.2 + rng.NextDouble() * 2.6, 0.03, 0.3, 0.0005, 0.02, 1200 + rng.NextDouble() * 600, 2);
        return s;
    }

    private static MonoSound Fanfare(double[] notes, double step, double ring)
    {
        var s = new MonoSound(notes.Length * step + ring + 0.2);
        SfxTools.Arpeggio(s, 0, notes, step, ring, 0.35, Wave.Saw, ring);
        // A step of 0 sounds both closing notes together, once the run is over. For the seven-note
        // list that is 7 * 0.07 = 0.49 s, with 72 and 84 as the pair. The list must not be empty,
        // since its first and last notes are read.
        SfxTools.Arpeggio(s, notes.Length * step, [notes[0] + 12, notes[^1]], 0, ring, 0.25, Wave.Square, ring);
        return s;
    }

    private static MonoSound Chime(double[] notes, double step, double ring)
    {
        // Two notes with step 0.06 and ring 0.5 give 0.67 s; the last starts at 0.06 s, leaving
        // its full ring plus a short tail.
        var s = new MonoSound(notes.Length * step + ring + 0.05);
        foreach (var (n, i) in notes.Select((n, i) => (n, i)))
        {
            double f = DetMath.MidiToHz(n);
            SfxTools.Modes(s, i * step, f, [1, 2.0, 3.01], [1, 0.3, 0.12], ring, 0.5, 0, 0.01, 0.8);
        }
        return s;
    }

    private static MonoSound Tick()
    {
        var s = new MonoSound(0.08);
        SfxTools.Tone(s, 0, 0.06, 1760, 1760, 0, 0.7, 0.0005, 0.04, Wave.Triangle);
        return s;
    }
}
