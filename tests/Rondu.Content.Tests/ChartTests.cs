/*
 * Checks the charts, records and song catalogue against each other and against fixed expectations.
 * All of it comes from one static ContentSet, because xUnit creates a new instance of the class
 * for each test and would otherwise rebuild the set each time. The tests only read that set, so
 * their order does not matter. Songs below SongCatalogue.SongCount are the regular ones; the
 * ending and calibration pieces have tests of their own.
 */
using Rondu.Content;
using Rondu.Content.Charts;
using Rondu.Content.Music;
using Rondu.Content.Records;

namespace Rondu.Content.Tests;

public class ChartTests
{
    private static readonly ContentSet Set = ContentSet.BuildCharts();

    [Fact]
    public void EveryChartOfTheGameExistsUnderItsResourceName()
    {
        // The names come to 4 + 12 x 2 + 2 x 3 = 34, of which 32 belong to regular songs. A hash
        // set hides a doubled name, but a doubled regular chart would still upset the count of 32.
        var names = Set.Charts.Select(c => c.ResourceName).ToHashSet();
        var expected = new List<string> { "Master/MusicScore01_01", "Master/MusicScore01_04", "Master/MusicScore16_01", "Master/MusicScore99_01" };
        for (int n = 2; n <= 13; n++) { expected.Add($"Master/MusicScore{n:D2}_01"); expected.Add($"Master/MusicScore{n:D2}_02"); }
        for (int n = 14; n <= 15; n++) for (int d = 1; d <= 3; d++) expected.Add($"Master/MusicScore{n:D2}_0{d}");
        Assert.Equal(expected.OrderBy(x => x), names.OrderBy(x => x));
        Assert.Equal(32, Set.Charts.Count(c => c.MusicId < SongCatalogue.SongCount));
    }

    [Fact]
    public void EveryChartPassesTheStructuralChecks()
    {
        var problems = Set.Charts.SelectMany(ChartChecks.Problems).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
    }

    [Fact]
    public void DensityAndFastRunsRiseWithDifficulty()
    {
        foreach (var song in SongCatalogue.Songs.Where(s => s.MusicId < SongCatalogue.SongCount))
        {
            // Sorting by difficulty lets the loop compare each chart with the next easier one. A
            // song with a single chart passes without a comparison.
            var measures = Set.Charts.Where(c => c.MusicId == song.MusicId).OrderBy(c => c.Difficulty)
                .Select(c => (c.Difficulty, m: ChartMeasure.Of(c, song.Bpm))).ToList();
            for (int i = 1; i < measures.Count; i++)
            {
                var (d0, a) = measures[i - 1];
                var (d1, b) = measures[i];
                // The factor asks for a real step: after 4.0 notes per second the next chart needs
                // more than 4.2. The level below may stay equal, but must not drop.
                Assert.True(b.NotesPerSecond > a.NotesPerSecond * 1.05, $"{song.Title} {d1} not denser than {d0}");
                Assert.True(b.FastShare > a.FastShare, $"{song.Title} {d1} has no more fast runs than {d0}");
                Assert.True(b.Level >= a.Level, $"{song.Title} {d1} level below {d0}");
            }
        }
    }

    [Fact]
    public void ParametersMakeAPerfectPlayScoreCloseToAMillion()
    {
        foreach (var chart in Set.Charts.Where(c => c.MusicId != SongCatalogue.CalibrationId))
        {
            // Single also fails when a song has no record or two. The record's arrays are indexed
            // by the numeric difficulty, so base and increment must sit in the same slot as the
            // chart they belong to.
            var rec = Set.Records.Single(r => r._musicId == chart.MusicId);
            int d = (int)chart.Difficulty;
            long score = PerfectScore.Of(chart, rec._syokou[d], rec._kousa[d]);
            Assert.InRange(score, 950_000, 1_000_000);
        }
    }

    [Fact]
    public void PerfectScoreFollowsTheScoringRules()
    {
        // 12 Good notes at base 3000, increment 100: combos 1-9 give 300, 10-12 give 310; one balloon of 3 hits.
        var rows = new List<ChartRow>();
        for (int i = 0; i < 12; i++) rows.Add(new ChartRow(i, 1000 + i * 500, 1000 + i * 500, NoteType.Don, 0, TextType.Default));
        rows.Add(new ChartRow(12, 9000, 10000, NoteType.HusenRenda, 3, TextType.Default));
        rows.Add(new ChartRow(13, 11000, 11000, NoteType.DonBig, 0, TextType.Default));
        rows.Add(new ChartRow(14, 12000, 12000, NoteType.MusicEnd, 0, TextType.Default));
        // The expected total is 2700 + 930 + 5600 + 620 = 9850. Of the balloon's three hits two
        // give 300 and the last gives 5000. The balloon does not advance the combo, which is why
        // the big note after it is number 13 and still uses one increment.
        var chart = new Chart { MusicId = 1, Difficulty = MusicDifficulty.Normal, Rows = rows };
        // big note at combo 13: (3000 + 100) x 2 = 6200 -> 620
        Assert.Equal(9 * 300 + 3 * 310 + (2 * 300 + 5000) + 620, PerfectScore.Of(chart, 3000, 100));
    }

    [Fact]
    public void SongsCoverTheTempoRangeWithATripleMeterAndATempoChange()
    {
        var songs = SongCatalogue.Songs.Where(s => s.MusicId < SongCatalogue.SongCount).ToList();
        Assert.Equal(15, songs.Count);
        foreach (var s in SongCatalogue.Songs)
        {
            // Timeline.End includes the lead-in, so it is subtracted to get the length of the
            // music itself. The length and tempo ranges hold for the ending and calibration pieces
            // too, since this loop runs over the whole catalogue.
            double len = new Timeline(s).End - Timeline.LeadIn;
            Assert.InRange(len, 90, 150);
            Assert.InRange(s.Bpm, 90, 200);
        }
        // Fifteen distinct tempos among fifteen songs means that no two regular songs share one.
        Assert.Equal(15, songs.Select(s => s.Bpm).Distinct().Count());
        Assert.Contains(songs, s => s.Sections.All(x => x.BeatsPerBar == 3));
        Assert.Contains(Set.Charts, c => c.Rows.Any(r => r.NoteType == NoteType.Tempo));
        // A song that changes meter carries a beat row at each change, and the waltz one at its start.
        var waltz = Set.Charts.First(c => c.MusicId == 2);
        // Bar lines may come ahead of the beat row, so they are skipped; no note or other event
        // may precede it.
        Assert.Equal(NoteType.Beat, waltz.Rows.First(r => r.NoteType != NoteType.BarLine).NoteType);
        Assert.Equal(2, Set.Charts.First(c => c.MusicId == 11).Rows.Count(r => r.NoteType == NoteType.Beat));
    }

    [Fact]
    public void EveryPatternFitsItsBar()
    {
        // A pattern has four characters to the beat: 16 for a bar of four beats, 12 for a bar of
        // three.
        foreach (var s in SongCatalogue.Songs)
            foreach (var sec in s.Sections)
                foreach (var p in sec.DrumPattern)
                    Assert.True(p.Length == sec.BeatsPerBar * 4, $"{s.Title} {sec.Kind}: '{p}'");
    }

    [Fact]
    public void EndingChartFitsTheStaffRollAndEndsWithItsCue()
    {
        var chart = Set.Charts.Single(c => c.MusicId == SongCatalogue.EndingId);
        // Balloons are added explicitly to the playable rows, so they count towards the names on
        // stage. The loop below compares note i with note i - 8, a run of nine notes: nine starts
        // within 4000 ms would need a ninth name at once.
        var notes = chart.Rows.Where(r => r.IsPlayable || r.NoteType == NoteType.HusenRenda).ToList();
        // The stage shows at most eight staff names at once, each for four seconds.
        for (int i = 8; i < notes.Count; i++) Assert.True(notes[i].StartTime - notes[i - 8].StartTime > 4000);
        // The cue must come after the last note has ended, yet before the chart's final row, so it
        // cannot itself be the last row.
        var marker = chart.Rows.Single(r => r.NoteType == NoteType.Ending01);
        Assert.True(marker.StartTime > notes[^1].EndTime);
        Assert.True(marker.StartTime < chart.Rows[^1].StartTime);
        Assert.True(notes.Count >= 45);
    }

    [Fact]
    public void CalibrationChartHoldsOnlyTimingNotesBarLinesAndTheEnd()
    {
        var chart = Set.Charts.Single(c => c.MusicId == SongCatalogue.CalibrationId);
        Assert.All(chart.Rows, r => Assert.Contains(r.NoteType, new[] { NoteType.Timing, NoteType.BarLine, NoteType.MusicEnd }));
        Assert.Equal(ExtraPieces.CalibrationClickBars * 4, chart.Rows.Count(r => r.NoteType == NoteType.Timing));
        // The run ends when the marker reaches the judge point: the last note has had its whole late window by then.
        int lastTiming = chart.Rows.Where(r => r.NoteType == NoteType.Timing).Max(r => r.StartTime);
        // The last row is taken as the end of the run, which relies on the rows being in time
        // order.
        Assert.True(chart.Rows[^1].StartTime >= lastTiming + CalibrationChartRules.EndMarkerMargin);
    }

    [Fact]
    public void CsvHasTheHeaderAndOneLinePerRow()
    {
        var chart = Set.Charts[0];
        // Empty entries are removed so that a newline at the end does not count as a line; the
        // header accounts for the one line beyond the rows.
        var lines = chart.ToCsv().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("id,start_time,end_time,note_type,hit_count,text_type", lines[0]);
        Assert.Equal(chart.Rows.Count + 1, lines.Length);
        Assert.Equal($"0,{chart.Rows[0].StartTime},{chart.Rows[0].EndTime},200,0,0", lines[1]);
    }

    [Fact]
    public void RecordsCoverEverySongWithLevelsOnlyWhereChartsExist()
    {
        // The ids are compared as a sorted list and not as a set, so a duplicated record fails as
        // well as a missing one.
        Assert.Equal(Enumerable.Range(0, 16).Append(98), Set.Records.Select(r => r._musicId).OrderBy(x => x));
        foreach (var rec in Set.Records)
        {
            var have = Set.Charts.Where(c => c.MusicId == rec._musicId).Select(c => (int)c.Difficulty).ToHashSet();
            for (int d = 0; d < 4; d++)
            {
                // A level of 0 stands for "no chart": it must be above 0 exactly where a chart of
                // that difficulty exists.
                Assert.Equal(have.Contains(d), rec._difficulty[d] > 0);
                Assert.InRange(rec._difficulty[d], 0, 10);
            }
        }
        var titles = SongRecords.Titles();
        Assert.Equal(20, titles.Count);
        Assert.Equal(0, titles[0]._fullCombo);
        Assert.Equal(32, titles[^1]._fullCombo);
        // Zipping the list with itself moved on by one compares each title with the next, so the
        // full combos required rise strictly from 0 to 32, the number of regular charts.
        Assert.True(titles.Zip(titles.Skip(1)).All(p => p.Second._fullCombo > p.First._fullCombo));
    }
}
