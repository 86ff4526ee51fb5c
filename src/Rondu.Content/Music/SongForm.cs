namespace Rondu.Content.Music;

/// <summary>The material of a song, before it is laid out into a form of a chosen length.</summary>
public sealed record SongParts(
    string IntroChords, string VerseChords, string ChorusChords, string BridgeChords,
    string[] Intro, string[] Verse, string[] Chorus, string[] Bridge, string[] Break, string[] Fill, string[] Gogo, string[] Ending,
    int Beats = 4, int BridgeBeats = 0, double GogoBpm = 0);

public static class SongForm
{
    /// <summary>
    /// Lays the parts out as intro, one or more verse-chorus rounds, an optional bridge, a break, a fill, the go-go
    /// section and the ending, choosing the counts whose length comes nearest the target.
    /// </summary>
    public static Section[] Build(double bpm, SongParts p, double targetSeconds = 118)
    {
        Section[]? best = null;
        double bestErr = double.MaxValue;
        foreach (int rounds in new[] { 1, 2, 3, 4 })
            foreach (int bridge in new[] { 0, 4, 8 })
                foreach (int gogo in new[] { 8, 16, 24 })
                {
                    var secs = Assemble(p, rounds, bridge, gogo);
                    double len = Length(secs, bpm);
                    double err = Math.Abs(len - targetSeconds) + (bridge == 0 ? 4 : 0) + (rounds == 1 ? 3 : 0);
                    if (err < bestErr) { bestErr = err; best = secs; }
                }
        return best!;
    }

    public static double Length(Section[] secs, double bpm)
    {
        double t = 0;
        foreach (var s in secs)
        {
            if (s.Bpm > 0) bpm = s.Bpm;
            t += s.Bars * s.BeatsPerBar * 60.0 / bpm;
        }
        return t;
    }

    private static Section[] Assemble(SongParts p, int rounds, int bridgeBars, int gogoBars)
    {
        int b = p.Beats;
        var list = new List<Section> { new(SectionKind.Intro, 4, p.IntroChords, p.Intro, b, 0, 0.45) };
        for (int r = 0; r < rounds; r++)
        {
            list.Add(new Section(SectionKind.Verse, 8, p.VerseChords, p.Verse, b, 0, 0.6 + 0.05 * r));
            list.Add(new Section(SectionKind.Chorus, 8, p.ChorusChords, p.Chorus, b, 0, 0.8 + 0.05 * r));
        }
        if (bridgeBars > 0)
            list.Add(new Section(SectionKind.Bridge, bridgeBars, p.BridgeChords, p.Bridge, p.BridgeBeats > 0 ? p.BridgeBeats : b, 0, 0.55));
        list.Add(new Section(SectionKind.Break, 2, p.BridgeChords, p.Break, b, 0, 0.4));
        list.Add(new Section(SectionKind.Fill, 1, p.ChorusChords.Split(' ')[^1], p.Fill, b, 0, 0.8));
        list.Add(new Section(SectionKind.Gogo, gogoBars, p.ChorusChords, p.Gogo, b, p.GogoBpm, 0.95));
        list.Add(new Section(SectionKind.Ending, 2, p.IntroChords.Split(' ')[0], p.Ending, b, 0, 0.9));
        return list.ToArray();
    }
}
