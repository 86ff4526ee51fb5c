/*
 * Parse walks the lower-cased text once from left to right, and the helpers append segments to one
 * list or replace its last entry. FormantVoice.Speak plays that list in order, gliding its
 * resonators towards each segment's formants. A segment with F1 of 0 sets no formant target, so
 * the previous ones carry on through silence and bursts. Letters without a rule become a short
 * closure, so odd text yields sound data rather than an exception.
 */
namespace Rondu.Content.Speech;

/// <summary>
/// Speak looks at the kind to route noise: Fricative and Burst go through the band filter, Aspirate
/// through the resonators. Parse needs Vowel to lengthen and to find the phrase's last vowel.
/// </summary>
internal enum SegmentKind { Vowel, Nasal, Closure, Burst, Fricative, Aspirate, Flap, Glide, Pause }

/// <summary>
/// One stretch of speech with steady targets: formants (Hz, for the reference speaker), how much of the
/// voice and of the noise sounds, and where the noise is centred.
/// </summary>
internal readonly record struct Segment(SegmentKind Kind, double Seconds, double F1, double F2, double F3,
    double Voice, double Noise, double NoiseHz, double NoiseQ, bool StressEnd = false);

/// <summary>
/// Turns romanised Japanese-style text ("furu konbo!") into segments. Syllables are consonant(s) and a
/// vowel; a lone "n" is the syllabic nasal, a doubled consonant a short held closure, a doubled vowel or
/// "-" a long vowel, a space a breath pause.
/// </summary>
internal static class Phonemes
{
    /// <summary>
    /// The f1 and f2 pair of each vowel must stay unique, because VowelOf identifies a vowel by
    /// these two numbers.
    /// </summary>
    private static readonly Dictionary<char, (double f1, double f2, double f3)> Vowels = new()
    {
        ['a'] = (800, 1250, 2600), ['i'] = (300, 2300, 3000), ['u'] = (350, 1350, 2450),
        ['e'] = (500, 1900, 2600), ['o'] = (500, 870, 2550),
    };

    /// <summary>
    /// Basic beat in seconds, before the speaker's pace. A plain vowel takes 0.85 of it (about
    /// 0.089 s), while lengthening adds a whole one.
    /// </summary>
    public const double Mora = 0.105;

    /// <summary>
    /// Returns an empty list when nothing sounds, as for "!". After the walk the last vowel is
    /// stretched by 1.7, so a plain one grows from about 0.089 s to 0.152 s.
    /// </summary>
    public static List<Segment> Parse(string text)
    {
        var segs = new List<Segment>();
        string t = text.ToLowerInvariant();
        int i = 0;
        while (i < t.Length)
        {
            char c = t[i];
            // A comma followed by a space adds both pauses, 0.16 + 0.07 = 0.23 s.
            if (c == ' ' || c == ',') { segs.Add(new(SegmentKind.Pause, c == ',' ? 0.16 : 0.07, 0, 0, 0, 0, 0, 0, 1)); i++; continue; }
            // These marks add no segment; Speak looks for "!" and "?" in the text itself to shape
            // the pitch.
            if (c is '!' or '?' or '.') { i++; continue; }
            if (c == '-' && segs.Count > 0) { Lengthen(segs); i++; continue; }
            if (Vowels.ContainsKey(c))
            {
                // Only a repeat of the same vowel merges: "uu" is one segment of about 0.194 s,
                // while "ou" stays two and glides.
                if (segs.Count > 0 && segs[^1].Kind == SegmentKind.Vowel && VowelOf(segs[^1]) == c) Lengthen(segs);
                else AddVowel(segs, c);
                i++;
                continue;
            }
            // Syllabic n: not followed by a vowel or y.
            if (c == 'n' && (i + 1 >= t.Length || (!Vowels.ContainsKey(t[i + 1]) && t[i + 1] != 'y')))
            {
                // In "zannen" the first double n lands here for its first letter, and the second
                // then opens the syllable "ne".
                segs.Add(new(SegmentKind.Nasal, Mora * 0.9, 260, 1200, 2300, 0.55, 0, 0, 1));
                i++;
                continue;
            }
            // Doubled consonant: a held closure before the syllable.
            if (i + 1 < t.Length && t[i + 1] == c && c != 'n')
            {
                // Advancing by one letter leaves the second consonant to start the syllable. In
                // "ikkai" this 0.084 s closure is followed by the k's own 0.045 s, so about 0.129
                // s pass before the burst.
                segs.Add(new(SegmentKind.Closure, Mora * 0.8, 0, 0, 0, 0, 0, 0, 1));
                i++;
                continue;
            }
            int len = ConsonantLength(t, i);
            // The letter after the consonant decides its colour; at the end of the text "a" stands
            // in.
            AddConsonant(segs, t.Substring(i, len), i + len < t.Length ? t[i + len] : 'a');
            i += len;
        }
        // The last vowel is held a little longer, as at the end of any phrase.
        for (int k = segs.Count - 1; k >= 0; k--)
            if (segs[k].Kind == SegmentKind.Vowel) { segs[k] = segs[k] with { Seconds = segs[k].Seconds * 1.7, StressEnd = true }; break; }
        return segs;
    }

    /// <summary>
    /// Exact comparison of doubles works because AddVowel copies the table values and lengthening
    /// changes only Seconds. Call it for vowel segments; First throws when nothing matches.
    /// </summary>
    private static char VowelOf(Segment s) => Vowels.First(v => v.Value.f1 == s.F1 && v.Value.f2 == s.F2).Key;

    /// <summary>
    /// Segment is an immutable struct, so the entry is replaced by a longer copy. The list must not
    /// be empty, which both callers check.
    /// </summary>
    private static void Lengthen(List<Segment> segs) => segs[^1] = segs[^1] with { Seconds = segs[^1].Seconds + Mora };

    private static void AddVowel(List<Segment> segs, char v)
    {
        var (f1, f2, f3) = Vowels[v];
        segs.Add(new(SegmentKind.Vowel, Mora * 0.85, f1, f2, f3, 1, 0, 0, 1));
    }

    /// <summary>
    /// Two-letter consonants are tried before falling back to one letter, so "kya" gives 2 and "ka"
    /// gives 1.
    /// </summary>
    private static int ConsonantLength(string t, int i)
    {
        foreach (var c in new[] { "sh", "ch", "ts", "ky", "gy", "ny", "hy", "my", "ry", "by", "py", "j" })
            if (string.CompareOrdinal(t, i, c, 0, c.Length) == 0) return c.Length;
        return 1;
    }

    private static void AddConsonant(List<Segment> segs, string c, char next)
    {
        // Fricatives and "h" carry the coming vowel's formants, so the resonators are already
        // moving to it during the noise.
        var (nf1, nf2, nf3) = Vowels.TryGetValue(next, out var f) ? f : Vowels['a'];
        // Before "i" or "y" the bursts of k and g move up: "ka" bursts at 1900 Hz, "ki" and "kyo"
        // at 3000 Hz.
        bool palatal = c.Length == 2 && c[1] == 'y' || next == 'i';
        string head = c.Length == 2 && c[1] == 'y' ? c[..1] : c;
        switch (head)
        {
            case "k": Plosive(segs, false, palatal ? 3000 : 1900); break;
            case "g": Plosive(segs, true, palatal ? 2800 : 1700); break;
            case "t": Plosive(segs, false, 4200); break;
            case "d": Plosive(segs, true, 3600); break;
            case "p": Plosive(segs, false, 1000); break;
            case "b": Plosive(segs, true, 900); break;
            case "s": segs.Add(new(SegmentKind.Fricative, 0.085, nf1, nf2, nf3, 0, 0.5, 6500, 1.4)); break;
            case "z": segs.Add(new(SegmentKind.Fricative, 0.07, nf1, nf2, nf3, 0.35, 0.4, 6000, 1.4)); break;
            case "sh": segs.Add(new(SegmentKind.Fricative, 0.095, nf1, nf2, nf3, 0, 0.55, 3300, 1.6)); break;
            case "j": Plosive(segs, true, 3000, 0.025); segs.Add(new(SegmentKind.Fricative, 0.05, nf1, nf2, nf3, 0.35, 0.45, 3100, 1.6)); break;
            case "ch": Plosive(segs, false, 3500, 0.03); segs.Add(new(SegmentKind.Fricative, 0.06, nf1, nf2, nf3, 0, 0.55, 3300, 1.6)); break;
            case "ts": Plosive(segs, false, 5000, 0.03); segs.Add(new(SegmentKind.Fricative, 0.05, nf1, nf2, nf3, 0, 0.5, 6500, 1.4)); break;
            // NoiseHz of 0 leaves the band filter alone; this noise is shaped by the vowel's
            // resonators instead.
            case "h": segs.Add(new(SegmentKind.Aspirate, 0.06, nf1, nf2, nf3, 0, 0.5, 0, 1)); break;
            case "f": segs.Add(new(SegmentKind.Fricative, 0.07, nf1, nf2, nf3, 0, 0.3, 1500, 0.5)); break;
            case "m": segs.Add(new(SegmentKind.Nasal, 0.06, 250, 1000, 2200, 0.6, 0, 0, 1)); break;
            case "n": segs.Add(new(SegmentKind.Nasal, 0.055, 260, 1450, 2400, 0.6, 0, 0, 1)); break;
            case "r": segs.Add(new(SegmentKind.Flap, 0.028, 350, 1350, 2300, 0.45, 0, 0, 1)); break;
            case "w": segs.Add(new(SegmentKind.Glide, 0.055, 320, 750, 2300, 0.8, 0, 0, 1)); break;
            case "y": segs.Add(new(SegmentKind.Glide, 0.055, 290, 2250, 3000, 0.8, 0, 0, 1)); break;
            default: segs.Add(new(SegmentKind.Closure, 0.03, 0, 0, 0, 0, 0, 0, 1)); break;
        }
        // "kyo" becomes closure, burst, this glide close to the "i" formants, then the vowel "o".
        if (c.Length == 2 && c[1] == 'y' && head != "y") segs.Add(new(SegmentKind.Glide, 0.04, 290, 2250, 3000, 0.8, 0, 0, 1));
    }

    /// <summary>
    /// Adds silence or a faint hum, then a noise burst: 0.065 s in all when unvoiced, 0.057 s when
    /// voiced, with the default closure.
    /// </summary>
    private static void Plosive(List<Segment> segs, bool voiced, double burstHz, double closure = 0.045)
    {
        segs.Add(new(SegmentKind.Closure, closure, 0, 0, 0, voiced ? 0.15 : 0, 0, 0, 1));
        segs.Add(new(SegmentKind.Burst, voiced ? 0.012 : 0.02, 0, 0, 0, voiced ? 0.3 : 0, 0.7, burstHz, 1.2));
    }
}
