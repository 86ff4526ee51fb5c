/*
 * Checks how a chart table becomes the note list, gauge amounts, lifetimes and colours of one
 * play. Tests build a small chart, pass it through the Prepare helper, which fills a fresh
 * MusicScoreData, and then read that object's fields. Because the helper seeds a new random source
 * on each call, two preparations with the same seed pick the same notes, and the random and mirror
 * tests rely on that to compare results note by note. MakeRandomNoteIndex and Reset are also
 * called directly.
 */
using Rondu.Platform.Time;
using static Rondu.Game.Tests.play.PlayTestKit;

namespace Rondu.Game.Tests.play;

public class ChartPreparationTests
{
    /// <summary>
    /// The defaults describe an ordinary play at speed option 0 without recolouring, so a test
    /// names only the option it is about. The chart may be null, which is how the missing-chart
    /// tests reach Prepare.
    /// </summary>
    private static MusicScoreData Prepare(MasterMusicScore? chart, MusicDifficulty difficulty = MusicDifficulty.Normal,
        int random = 0, bool mirror = false, int speed = 0, int musicId = 1, int seed = 7)
    {
        var data = new MusicScoreData();
        data.Prepare(chart, musicId, difficulty, random, mirror, speed, new SeededRandomSource(seed));
        return data;
    }

    /// <summary>
    /// Spaces the notes 100 ms apart from 1000, so Notes(3) starts at 1000, 1100 and 1200. Without
    /// a type function each note is a Don.
    /// </summary>
    private static MasterMusicScore Notes(int count, Func<int, NoteType>? type = null) =>
        Chart(Enumerable.Range(0, count).Select(i => new Row(1000 + i * 100, type?.Invoke(i) ?? NoteType.Don)).ToArray());

    [Theory]
    [InlineData(MusicDifficulty.Normal, 166, 124, -83)]
    [InlineData(MusicDifficulty.Hard, 153, 114, -459)]
    [InlineData(MusicDifficulty.Extreme, 153, 114, -841)]
    [InlineData(MusicDifficulty.Maniac, 370, 277, -1480)]
    public void Norma_amounts_for_100_notes(MusicDifficulty difficulty, int good, int ok, int bad)
    {
        // A hundred Don rows give a combo and pass count of 100, which the expected amounts depend
        // on. The bad amount is negative, so it lowers the gauge.
        var data = Prepare(Notes(100), difficulty);
        Assert.Equal((100, 100), (data._maxComboCount, data._totalPassCount));
        Assert.Equal((good, ok, bad), (data._goodNorma, data._okNorma, data._badNorma));
    }

    [Fact]
    public void A_chart_that_could_never_reach_its_end_is_refused_before_the_play()
    {
        Assert.Equal("the chart is missing or cannot be read", Prepare(null).Unplayable());
        // Bar lines and the end marker do not count as notes, so a chart holding nothing else is
        // refused.
        Assert.Equal("the chart has no note to play", Prepare(Chart(Event(900, NoteType.BarLine), Event(2000, NoteType.MusicEnd))).Unplayable());
        // addEnd: false keeps the helper from supplying an end row, which leaves the missing end
        // as the only reason to refuse this chart.
        Assert.Equal("the chart has no end marker", Prepare(Chart(addEnd: false, new Row(1000, NoteType.Don))).Unplayable());
        Assert.Null(Prepare(Chart(new Row(1000, NoteType.Don), Event(2000, NoteType.MusicEnd))).Unplayable());
        // The calibration chart has only calibration notes, and is playable.
        Assert.Null(Prepare(Chart(Event(500, NoteType.Timing), Event(2000, NoteType.MusicEnd)), musicId: MusicScoreData.MusicAdjustId).Unplayable());
    }

    [Fact]
    public void A_chart_without_playable_notes_moves_no_gauge()
    {
        // Timing and bar line rows add nothing to the combo count, so the gauge amounts and the
        // hit ratio are worked out for zero notes and must come out as 0.
        var data = Prepare(Chart(Event(500, NoteType.Timing), Event(900, NoteType.BarLine)), musicId: MusicScoreData.MusicAdjustId);
        Assert.Equal(0, data._maxComboCount);
        Assert.Equal((0, 0, 0), (data._goodNorma, data._okNorma, data._badNorma));
        Assert.Equal(0, data.GetHitRatio());
    }

    /// <summary>
    /// Option 2 changes half the notes, rounded down: 9 gives 4 and 100 gives 50. Option 1 changes
    /// one of 9 but none of 4, and option 3 is outside the choices that recolour, so it changes
    /// none.
    /// </summary>
    [Theory]
    [InlineData(1, 9, 1)]
    [InlineData(1, 4, 0)]
    [InlineData(2, 9, 4)]
    [InlineData(2, 100, 50)]
    [InlineData(3, 100, 0)]
    public void Random_option_recolours_its_share_of_the_playable_notes(int random, int notes, int changed)
    {
        var chart = Notes(notes, i => i % 3 == 0 ? NoteType.DonBig : NoteType.Don);
        // The same chart object feeds both preparations, so the comparison only works while
        // Prepare leaves the master rows unchanged.
        var plain = Prepare(chart);
        var data = Prepare(chart, random: random);
        int diff = data._noteDataList.Zip(plain._noteDataList).Count(p => p.First._noteType != p.Second._noteType);
        Assert.Equal(changed, diff);
        // A changed note may differ only by its colour swap, so a DonBig may become a KaBig but
        // not a small note.
        Assert.All(data._noteDataList.Zip(plain._noteDataList), p =>
            Assert.True(p.First._noteType == p.Second._noteType || p.First._noteType == MusicNoteData.SwapColour(p.Second._noteType)));
    }

    [Fact]
    public void Mirror_swaps_every_colour_and_undoes_a_random_pick()
    {
        var chart = Chart(Don(1000), Ka(1100), DonBig(1200), KaBig(1300), Renda(1400, 1600), Don(2000), Don(2100), Don(2200), Don(2300), Don(2400));
        // The first five rows cover both colours in both sizes plus a roll, which has no opposite
        // colour and stays a Renda.
        var mirrored = Prepare(chart, mirror: true);
        Assert.Equal([NoteType.Ka, NoteType.Don, NoteType.KaBig, NoteType.DonBig, NoteType.Renda],
            mirrored._noteDataList.Take(5).Select(n => n._noteType));

        var random = Prepare(chart, random: 1, seed: 3);
        // Using seed 3 again makes the random step pick the same note as in the run above, so its
        // effect can be told apart from the mirror's.
        var both = Prepare(chart, random: 1, mirror: true, seed: 3);
        var original = Prepare(chart);
        for (int i = 0; i < original._noteDataList.Count; i++)
        {
            bool picked = random._noteDataList[i]._noteType != original._noteDataList[i]._noteType;
            // A picked Don is swapped to Ka by the random step and back to Don by the mirror,
            // while an unpicked Don is swapped once and ends as Ka.
            var expected = picked ? original._noteDataList[i]._noteType : MusicNoteData.SwapColour(original._noteDataList[i]._noteType);
            Assert.Equal(expected, both._noteDataList[i]._noteType);
        }
        // Shows that one note really was picked; with no pick the loop would have tested only the
        // mirror.
        Assert.Equal(1, Enumerable.Range(0, original._noteDataList.Count).Count(i => random._noteDataList[i]._noteType != original._noteDataList[i]._noteType));
    }

    [Fact]
    public void Random_picks_are_distinct_and_repeat_with_the_seed()
    {
        var a = new List<int>();
        // Nine picks from ten values nearly exhaust the range, so picks made without regard to
        // earlier ones would almost surely repeat.
        MusicScoreData.MakeRandomNoteIndex(a, 10, 9, new SeededRandomSource(5));
        Assert.Equal(9, a.Distinct().Count());
        Assert.All(a, v => Assert.InRange(v, 0, 9));
        var b = new List<int>();
        MusicScoreData.MakeRandomNoteIndex(b, 10, 9, new SeededRandomSource(5));
        Assert.Equal(a, b);
        var none = new List<int>();
        // Asking for as many picks as there are values adds nothing, the same as asking for none.
        MusicScoreData.MakeRandomNoteIndex(none, 10, 10, new SeededRandomSource(5));
        MusicScoreData.MakeRandomNoteIndex(none, 10, 0, new SeededRandomSource(5));
        Assert.Empty(none);
    }

    /// <summary>
    /// Options 1 to 6 shorten the 2000 ms of option 0, with fractions cut off: 2000 / 1.5 gives
    /// 1333 and 2000 / 3 gives 666. Values outside 0 to 6, here 7 and -1, give 3000.
    /// </summary>
    [Theory]
    [InlineData(0, 2000)]
    [InlineData(1, 1333)]
    [InlineData(2, 1000)]
    [InlineData(3, 800)]
    [InlineData(4, 666)]
    [InlineData(5, 500)]
    [InlineData(6, 250)]
    [InlineData(7, 3000)]
    [InlineData(-1, 3000)]
    public void Note_lifetime_follows_the_speed_option(int speed, int lifeTime) =>
        Assert.Equal(lifeTime, Prepare(Notes(3), speed: speed)._noteLifeTime);

    /// <summary>
    /// Speed option 5 would give 500 ms, but the calibration id overrides it with the 2000 ms of
    /// option 0.
    /// </summary>
    [Fact]
    public void The_calibration_chart_always_uses_the_slowest_speed() =>
        Assert.Equal(2000, Prepare(Chart(Event(500, NoteType.Timing)), speed: 5, musicId: MusicScoreData.MusicAdjustId)._noteLifeTime);

    [Fact]
    public void The_last_gogo_row_and_the_first_bar_line_are_found()
    {
        // In the prepared list index 2 is the Don at 600 and index 6 the Don at 1600. Only the
        // second lies after the last Gogo row at 1500, so it alone gets the 1.2 factor.
        var data = Prepare(Chart(Event(400, NoteType.Tempo, 150), Event(500, NoteType.BarLine), Don(600), Event(700, NoteType.Gogo),
            Event(900, NoteType.BarLine), Event(1500, NoteType.Gogo), Don(1600)));
        Assert.Equal(1500, data._gogoNoteTime);
        Assert.Equal(500, data._firstBar);
        Assert.Equal(1.0f, data.GetScoreCross(data._noteDataList[2]));
        Assert.Equal(1.2f, data.GetScoreCross(data._noteDataList[6]));
        var plain = Prepare(Chart(Don(600)));
        // With no Gogo row the time is -1. The factor must still be 1.0, although a start of 600
        // is later than -1.
        Assert.Equal((-1L, 0), (plain._gogoNoteTime, plain._firstBar));
        Assert.Equal(1.0f, plain.GetScoreCross(plain._noteDataList[0]));
    }

    [Fact]
    public void A_missing_chart_leaves_the_play_empty()
    {
        var data = Prepare(null);
        Assert.Empty(data._noteDataList);
        Assert.Equal(0, data._noteCount);
    }

    [Fact]
    public void Rows_are_taken_in_id_order_and_a_missing_id_is_left_out()
    {
        // The rows are written as ids 1, 0, 3. Ids 0 and 1 come out in id order, and the row with
        // id 3, which follows the gap at 2, is not taken.
        var table = MasterMusicScore.FromCsv("id,start_time,end_time,note_type,hit_count,text_type\n1,200,200,1,0,2\n0,100,100,0,0,1\n3,400,400,0,0,0\n", "t")!;
        var data = Prepare(table);
        Assert.Equal([100, 200], data._noteDataList.Select(n => n._startTime));
        Assert.Equal([TextType.Do, TextType.Ka], data._noteDataList.Select(n => n._textType));
    }

    [Fact]
    public void Reset_returns_notes_to_their_prepared_state_keeping_the_colours()
    {
        var data = Prepare(Chart(Balloon(1000, 2000, 5), DonBig(3000)), mirror: true);
        var balloon = data._noteDataList[0];
        var big = data._noteDataList[1];
        // Puts values left by a play into both notes, so that a field Reset forgets shows up
        // below.
        balloon._life = 1; balloon._status = MusicNoteData.Status.Finish; balloon._damaged = true; balloon._noteRemoveTime = 40;
        big._reserveJudge = JudgeType.Good; big._hitDrum = 3; big._hitTime = 10; big._pass = true; big._note = new FakeNoteView();
        data.Reset();
        // The life returns to 5, the balloon's hit count from the chart, not to 0 or to the 1 left
        // by the play.
        Assert.Equal((MusicNoteData.Status.Ready, 5, false, 0f), (balloon._status, balloon._life, balloon._damaged, balloon._noteRemoveTime));
        Assert.Equal((JudgeType.Miss, (byte)0, -1L, false), (big._reserveJudge, big._hitDrum, big._hitTime, big._pass));
        Assert.Null(big._note);
        // Mirror turned the DonBig into a KaBig during Prepare. Reset must not swap again, or a
        // retry would show the other colours.
        Assert.Equal(NoteType.KaBig, big._noteType);
    }
}
