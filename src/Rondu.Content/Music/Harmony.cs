namespace Rondu.Content.Music;

/// <summary>A chord as semitone offsets from the key's root (root first).</summary>
public readonly record struct Chord(int Root, int[] Tones)
{
    public int Bass => Root;
}

public static class Harmony
{
    public static int[] ScaleOf(ScaleMode mode) => mode switch
    {
        ScaleMode.Major => [0, 2, 4, 5, 7, 9, 11],
        ScaleMode.Minor => [0, 2, 3, 5, 7, 8, 10],
        ScaleMode.Dorian => [0, 2, 3, 5, 7, 9, 10],
        ScaleMode.Mixolydian => [0, 2, 4, 5, 7, 9, 10],
        ScaleMode.Phrygian => [0, 1, 3, 5, 7, 8, 10],
        ScaleMode.HarmonicMinor => [0, 2, 3, 5, 7, 8, 11],
        ScaleMode.MajorPentatonic => [0, 2, 4, 7, 9],
        ScaleMode.MinorPentatonic => [0, 3, 5, 7, 10],
        _ => [0, 2, 4, 5, 7, 9, 11],
    };

    /// <summary>
    /// Parses a Roman-numeral chord relative to the key: upper case major, lower case minor, a leading b or #
    /// moves the root, and the suffixes 7, maj7, sus4, sus2, add9 and o (diminished) shape it.
    /// </summary>
    public static Chord Parse(string symbol)
    {
        string s = symbol.Trim();
        int shift = 0;
        while (s.Length > 0 && (s[0] == 'b' && s.Length > 1 && "IViv".Contains(s[1]) || s[0] == '#'))
        {
            shift += s[0] == 'b' ? -1 : 1;
            s = s[1..];
        }
        int len = 0;
        while (len < s.Length && "IViv".Contains(s[len])) len++;
        string numeral = s[..len];
        string suffix = s[len..];
        int degree = numeral.ToUpperInvariant() switch
        {
            "I" => 0,
            "II" => 2,
            "III" => 4,
            "IV" => 5,
            "V" => 7,
            "VI" => 9,
            "VII" => 11,
            _ => throw new FormatException($"bad chord numeral '{symbol}'"),
        };
        bool minor = char.IsLower(numeral[0]);
        int root = (degree + shift + 12) % 12;
        var tones = new List<int> { 0, minor ? 3 : 4, 7 };
        switch (suffix)
        {
            case "": break;
            case "7": tones.Add(10); break;
            case "maj7": tones.Add(11); break;
            case "sus4": tones[1] = 5; break;
            case "sus2": tones[1] = 2; break;
            case "add9": tones.Add(14); break;
            case "o": tones[1] = 3; tones[2] = 6; break;
            default: throw new FormatException($"bad chord suffix '{symbol}'");
        }
        return new Chord(root, tones.Select(t => t + root).ToArray());
    }

    /// <summary>The chord sounding at a step of a bar, from a section's chord string.</summary>
    public static Chord ChordAt(Section section, int barInSection, double step, int stepsPerBar)
    {
        var bars = section.Chords.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        string bar = bars[barInSection % bars.Length];
        var parts = bar.Split('|');
        int idx = Math.Min(parts.Length - 1, (int)(step * parts.Length / stepsPerBar));
        return Parse(parts[idx]);
    }
}
