using Rondu.Content.Music;

namespace Rondu.Content.Charts;

/// <summary>Cuts a chart for one difficulty out of the song's body-drum part, with the song's bar, tempo and meter rows.</summary>
public static class ChartBuilder
{
    /// <summary>Chart difficulties each song offers and the stroke tier each one keeps.</summary>
    public static IReadOnlyList<(MusicDifficulty difficulty, int tier)> DifficultiesOf(int musicId) => musicId switch
    {
        0 => [(MusicDifficulty.Normal, 0), (MusicDifficulty.Maniac, 3)],
        13 or 14 => [(MusicDifficulty.Normal, 0), (MusicDifficulty.Hard, 1), (MusicDifficulty.Extreme, 3)],
        SongCatalogue.EndingId => [(MusicDifficulty.Normal, 0)],
        _ => [(MusicDifficulty.Normal, 0), (MusicDifficulty.Hard, 2)],
    };

    private static int BalloonRate(MusicDifficulty d) => d switch
    {
        MusicDifficulty.Normal => 4,
        MusicDifficulty.Hard => 6,
        MusicDifficulty.Extreme => 7,
        _ => 8,
    };

    private readonly record struct Item(int Time, int Order, NoteType Type, int End, int Hit, TextType Text);

    /// <summary>Poses every actor template knows ("Pose01_01" to "Pose01_03").</summary>
    public const int PoseCount = 3;

    /// <summary>Milliseconds after the last bar at which the chart ends.</summary>
    public const int EndDelayMs = 1000;

    public static Chart Build(Arrangement arr, MusicDifficulty difficulty, int tier)
    {
        var song = arr.Song;
        var tl = arr.Timeline;
        var items = new List<Item>();
        double bpm = song.Bpm;
        int beats = 4;
        foreach (var bar in tl.Bars)
        {
            int t = tl.StepMs(bar.Index, 0);
            items.Add(new Item(t, 0, NoteType.BarLine, t, 0, TextType.Default));
            if (bar.Bpm != bpm)
            {
                bpm = bar.Bpm;
                items.Add(new Item(t, 1, NoteType.Tempo, t, (int)Math.Round(bpm), TextType.Default));
            }
            if (bar.Beats != beats)
            {
                beats = bar.Beats;
                items.Add(new Item(t, 2, NoteType.Beat, t, 0, TextType.Default));
            }
        }
        if (arr.GogoBars.Count > 0)
        {
            int t = tl.StepMs(arr.GogoBars[^1], 0);
            items.Add(new Item(t, 3, NoteType.Gogo, t, 0, TextType.Default));
        }

        // The stage's actors strike a pose where each chorus begins (numbers 1 to 3 in turn), except in the
        // go-go section, where they dance instead.
        int pose = 0;
        foreach (var bar in tl.Bars)
        {
            if (bar.BarInSection != 0 || song.Sections[bar.SectionIndex].Kind != SectionKind.Chorus) continue;
            int t = tl.StepMs(bar.Index, 0);
            items.Add(new Item(t, 4, NoteType.Pose + 1 + pose % PoseCount, t, 0, TextType.Default));
            pose++;
        }

        var strokes = arr.Strokes.Where(s => s.Tier <= tier).ToList();
        for (int i = 0; i < strokes.Count; i++)
        {
            var s = strokes[i];
            int t = tl.StepMs(s.Bar, s.Step);
            var type = s.Kind switch
            {
                StrokeKind.Don => NoteType.Don,
                StrokeKind.Ka => NoteType.Ka,
                StrokeKind.BigDon => NoteType.DonBig,
                _ => NoteType.KaBig,
            };
            items.Add(new Item(t, 5, type, t, 0, Syllable(strokes, i, tl)));
        }
        foreach (var r in arr.Rolls)
        {
            int s = (int)Math.Round(r.Start * 1000), e = (int)Math.Round(r.End * 1000);
            var type = r.Kind switch { RollKind.Renda => NoteType.Renda, RollKind.BigRenda => NoteType.RendaBig, _ => NoteType.HusenRenda };
            int hits = r.Kind == RollKind.Balloon ? Math.Max(3, (int)Math.Round((r.End - r.Start) * BalloonRate(difficulty))) : 0;
            items.Add(new Item(s, 5, type, e, hits, TextType.Default));
        }

        int endOfMusic = (int)Math.Round(tl.End * 1000);
        if (song.MusicId == SongCatalogue.EndingId)
        {
            // The ending stage's closing cue comes after the last staff-name note.
            var lastBar = tl.Bars[^1];
            int t = tl.StepMs(lastBar.Index, 0);
            items.Add(new Item(t, 4, NoteType.Ending01, t, 0, TextType.Default));
        }
        items.Add(new Item(endOfMusic + EndDelayMs, 9, NoteType.MusicEnd, endOfMusic + EndDelayMs, 0, TextType.Default));

        items.Sort((a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.Order.CompareTo(b.Order));
        var rows = new List<ChartRow>(items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            rows.Add(new ChartRow(i, it.Time, it.End, it.Type, it.Hit, it.Text));
        }
        return new Chart { MusicId = song.MusicId, Difficulty = difficulty, Rows = rows };
    }

    /// <summary>Notes inside a run of sixteenths read "do" and "ka"; lone notes keep the full syllable.</summary>
    private static TextType Syllable(List<Stroke> strokes, int i, Timeline tl)
    {
        var s = strokes[i];
        if (s.Kind is StrokeKind.BigDon or StrokeKind.BigKa) return TextType.Default;
        double sixteenth = tl.Bars[s.Bar].BeatSeconds / 4 * 1.05;
        bool fast = (i > 0 && s.Time - strokes[i - 1].Time <= sixteenth) || (i + 1 < strokes.Count && strokes[i + 1].Time - s.Time <= sixteenth);
        if (!fast) return TextType.Default;
        return s.Kind == StrokeKind.Don ? TextType.Do : TextType.Ka;
    }
}
