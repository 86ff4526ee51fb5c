using Rondu.Content.Charts;

namespace Rondu.Content.Music;

/// <summary>The calibration track with its chart, and the result-screen music.</summary>
public static class ExtraPieces
{
    public const int CalibrationLeadBars = 2;
    public const int CalibrationClickBars = 8;
    public const int ResultLoopBars = 8;

    public static SongDescription CalibrationSong { get; } = new(
        SongCatalogue.CalibrationId, "Timing Check", 120, 60, ScaleMode.Major, LeadVoice.Bell, PadVoice.Glass, BassStyle.Sustain,
        GrooveStyle.Ballad, 98,
        [
            new Section(SectionKind.Intro, CalibrationLeadBars, "I V", ["................"]),
            new Section(SectionKind.Verse, CalibrationClickBars, "I V vi IV", ["................"]),
            new Section(SectionKind.Ending, 1, "I", ["................"]),
        ], Character: "steady 120 BPM clicks over soft glass chords");

    /// <summary>Clicks on every beat of the middle section, soft chords throughout; nothing else makes an onset.</summary>
    public static Arrangement CalibrationArrangement()
    {
        var song = CalibrationSong;
        var tl = new Timeline(song);
        var arr = new Arrangement { Song = song, Timeline = tl };
        foreach (var bar in tl.Bars)
        {
            var sec = song.Sections[bar.SectionIndex];
            var chord = Harmony.ChordAt(sec, bar.BarInSection, 0, bar.Steps);
            foreach (int tone in chord.Tones)
                arr.Events.Add(new NoteEvent(bar.Start, bar.Length, Voice.Pad, song.KeyRoot + tone, 0.55, (tone % 3 - 1) * 0.3));
            if (sec.Kind != SectionKind.Verse) continue;
            for (int beat = 0; beat < bar.Beats; beat++)
                arr.Events.Add(new NoteEvent(tl.StepTime(bar.Index, beat * 4), 0.05, beat == 0 ? Voice.ClickAccent : Voice.Click, 0, 0.9, 0));
        }
        arr.AudioEnd = tl.End + 1.5;
        arr.Events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return arr;
    }

    public static Chart CalibrationChart(Arrangement arr)
    {
        var tl = arr.Timeline;
        var rows = new List<ChartRow>();
        void Add(int t, NoteType type) => rows.Add(new ChartRow(rows.Count, t, t, type, 0, TextType.Default));
        foreach (var bar in tl.Bars)
        {
            Add(tl.StepMs(bar.Index, 0), NoteType.BarLine);
            if (arr.Song.Sections[bar.SectionIndex].Kind != SectionKind.Verse) continue;
            for (int beat = 0; beat < bar.Beats; beat++) Add(tl.StepMs(bar.Index, beat * 4), NoteType.Timing);
        }
        // The calibration screen ends the run when the marker reaches the judge point; the last note must have
        // left the hit window and the lane by then.
        int lastTiming = rows.Where(r => r.NoteType == NoteType.Timing).Max(r => r.StartTime);
        Add(Math.Max((int)Math.Round(tl.End * 1000), lastTiming + CalibrationChartRules.EndMarkerMargin), NoteType.MusicEnd);
        return new Chart { MusicId = SongCatalogue.CalibrationId, Difficulty = MusicDifficulty.Normal, Rows = rows };
    }

    /// <summary>The result jingle: an eight-bar loop, cheerful and light. It is played twice so the loop can be cut
    /// from the second pass, whose start follows on from music rather than silence.</summary>
    public static SongDescription ResultSong { get; } = new(
        100, "Result", 124, 65, ScaleMode.MajorPentatonic, LeadVoice.Pluck, PadVoice.Strings, BassStyle.RootFifth, GrooveStyle.Festival, 777,
        [
            new Section(SectionKind.Chorus, 2 * ResultLoopBars, "I vi IV V", ["D...K...D.D.K...", "D...K...D...K.K."], 4, 0, 0.6),
        ], Character: "light plucked loop in F major pentatonic");
}
