/*
 * Checks points, combo bonus, clear gauge, hit ratio and miss notices. Most tests start a play
 * through Harness and then call the controller's scoring methods directly, so one rule can be
 * checked without timing; a few play frames or attach an autoplay bot to check the rules together.
 * Totals are read from TempData and notifications from a RecordingUI, and the two can differ on
 * purpose, as with the combo bonus.
 */
using static Rondu.Game.Tests.play.PlayTestKit;

namespace Rondu.Game.Tests.play;

public class ScoreTests
{
    /// <summary>
    /// With a base of 3000 and a step of 100, a Good starts at 300 and gains 10, 20, 40 and 80 at
    /// combos 10, 30, 50 and 100. Results are multiples of ten: an Ok at combo 10 is half of 310,
    /// cut from 155 to 150. Gogo multiplies by 1.2, so a W_Good at combo 100 is 380 * 2 * 1.2 =
    /// 912, given as 910.
    /// </summary>
    [Theory]
    [InlineData(JudgeType.Good, 1, false, 300)]
    [InlineData(JudgeType.Good, 9, false, 300)]
    [InlineData(JudgeType.Good, 10, false, 310)]
    [InlineData(JudgeType.Good, 30, false, 320)]
    [InlineData(JudgeType.Good, 50, false, 340)]
    [InlineData(JudgeType.Good, 100, false, 380)]
    [InlineData(JudgeType.Ok, 1, false, 150)]
    [InlineData(JudgeType.Ok, 10, false, 150)]
    [InlineData(JudgeType.W_Good, 1, false, 600)]
    [InlineData(JudgeType.W_Ok, 1, false, 290)]
    [InlineData(JudgeType.Good, 1, true, 360)]
    [InlineData(JudgeType.W_Good, 100, true, 910)]
    [InlineData(JudgeType.Bad, 1, false, 0)]
    [InlineData(JudgeType.Miss, 1, false, 0)]
    public void Note_points_by_judgement_combo_and_gogo(JudgeType judge, int combo, bool gogo, int points)
    {
        var ui = new RecordingUI();
        var h = Harness(gogo ? Chart(Event(100, NoteType.Gogo), Don(500)) : Chart(Don(500)), ui: ui);
        // Chart appends a MusicEnd row, so the note under test is second from the end, with or
        // without the gogo event in front.
        var note = h.Chart._noteDataList[^2];
        // Set by hand because AddScore reads the combo but is called here without AddCombo.
        h.Controller._combo = combo;
        h.Controller.AddScore(note, judge);
        Assert.Equal(points, h.TempData._score);
        // A judgement worth nothing must not notify the presentation at all, not even with a 0.
        Assert.Equal(points == 0 ? [] : new[] { points }, ui.Scores);
    }

    /// <summary>
    /// A big drumroll doubles the 100 points per hit, and gogo multiplies by 1.2: 200 becomes 240.
    /// </summary>
    [Theory]
    [InlineData(NoteType.Renda, false, 100)]
    [InlineData(NoteType.RendaBig, false, 200)]
    [InlineData(NoteType.Renda, true, 120)]
    [InlineData(NoteType.RendaBig, true, 240)]
    public void Drumroll_points(NoteType type, bool gogo, int points)
    {
        var h = Harness(gogo ? Chart(Event(100, NoteType.Gogo), new Row(500, type, 900)) : Chart(new Row(500, type, 900)));
        h.Controller.AddScoreRenda(h.Chart._noteDataList[^2], JudgeType.Good, type);
        Assert.Equal(points, h.TempData._score);
    }

    /// <summary>
    /// The second argument is the hits left after this one: anything left pays 300, and 0 means the
    /// balloon burst and pays 5000. Gogo raises these to 360 and 6000.
    /// </summary>
    [Theory]
    [InlineData(1, false, 300)]
    [InlineData(0, false, 5000)]
    [InlineData(1, true, 360)]
    [InlineData(0, true, 6000)]
    public void Balloon_points(int lifeAfter, bool gogo, int points)
    {
        var h = Harness(gogo ? Chart(Event(100, NoteType.Gogo), Balloon(500, 900, 2)) : Chart(Balloon(500, 900, 2)));
        h.Controller.AddScoreHusenRenda(h.Chart._noteDataList[^2], lifeAfter);
        Assert.Equal(points, h.TempData._score);
    }

    [Fact]
    public void A_balloon_of_one_hit_gives_5000_for_it()
    {
        // The only hit is also the bursting one, so it pays 5000 alone and not the 300 of an
        // ordinary hit on top.
        var h = Harness(Chart(Balloon(3000, 3500, 1)));
        h.At(2500);
        h.At(3000, HitAreaType.L_Don);
        Assert.Equal(5000, h.TempData._score);
    }

    [Fact]
    public void Every_hundredth_combo_adds_10000_unseen_by_the_presentation()
    {
        var ui = new RecordingUI();
        var h = Harness(Chart(Don(500)), ui: ui, scoreBase: 1000, scoreStep: 0);
        // AddCombo gives no note points, so the score stays 0 up to combo 99 and the next hit
        // shows the bonus by itself.
        for (int i = 0; i < 99; i++) h.Controller.AddCombo(JudgeType.Good);
        Assert.Equal(0, h.TempData._score);
        h.Controller.AddCombo(JudgeType.W_Ok);
        Assert.Equal(10000, h.TempData._score);
        Assert.Empty(ui.Scores);
        // A Bad resets the running combo to 0 but leaves the best combo at 100. The next run of
        // 100 hits therefore earns the bonus again, for 20000 in total.
        h.Controller.AddCombo(JudgeType.Bad);
        Assert.Equal((0, 100), (h.Controller._combo, h.TempData._maxComboPlayer));
        for (int i = 0; i < 100; i++) h.Controller.AddCombo(JudgeType.Ok);
        Assert.Equal(20000, h.TempData._score);
        Assert.Equal("SetCombo:100", ui.Calls[^1]);
    }

    [Fact]
    public void The_hundredth_hit_of_a_play_scores_its_points_and_the_bonus()
    {
        var ui = new RecordingUI();
        var h = Harness(Chart(Enumerable.Range(0, 100).Select(i => Don(3000 + i * 200)).ToArray()), ui: ui, scoreBase: 3000, scoreStep: 100);
        new AutoplayBot(AutoplayBotKind.Perfect).Attach(h);
        Assert.True(h.RunToResult(5000));
        int notePoints = ui.Scores.Sum();
        // 300 plus the 80 of combo 100: the hundredth hit is scored with itself already counted in
        // the combo. The bonus is missing from the presentation's sum, hence the 10000 added
        // below.
        Assert.Equal(380, ui.Scores[^1]);
        Assert.Equal(notePoints + 10000, h.TempData._score);
    }

    /// <summary>
    /// Columns are difficulty, gauge before, amount, gauge after and reported state. A state is
    /// reported only when a line is crossed: 7000 to 7050 gives Nothing. The clear line is 7000, or
    /// 8000 on Maniac, and the gauge stays within 0 to 10000. The full mark takes precedence over
    /// the clear line both ways: 6000 + 5000 reports MaxNorma, and 10000 - 5000 reports NotMaxNorma
    /// although it also falls below 7000.
    /// </summary>
    public static TheoryData<MusicDifficulty, int, int, int, NormaState> GaugeSteps => new()
    {
        { MusicDifficulty.Normal, 6900, 100, 7000, NormaState.NormaClear },
        { MusicDifficulty.Normal, 6900, 99, 6999, NormaState.Nothing },
        { MusicDifficulty.Normal, 7000, -1, 6999, NormaState.NormaFail },
        { MusicDifficulty.Normal, 7000, 50, 7050, NormaState.Nothing },
        { MusicDifficulty.Hard, 6999, 1, 7000, NormaState.NormaClear },
        { MusicDifficulty.Extreme, 7100, -200, 6900, NormaState.NormaFail },
        { MusicDifficulty.Maniac, 7900, 99, 7999, NormaState.Nothing },
        { MusicDifficulty.Maniac, 7900, 100, 8000, NormaState.NormaClear },
        { MusicDifficulty.Maniac, 7000, 0, 7000, NormaState.Nothing },
        { MusicDifficulty.Normal, 100, -500, 0, NormaState.Nothing },
        { MusicDifficulty.Normal, 9950, 500, 10000, NormaState.MaxNorma },
        { MusicDifficulty.Normal, 6000, 5000, 10000, NormaState.MaxNorma },
        { MusicDifficulty.Normal, 10000, 10, 10000, NormaState.Nothing },
        { MusicDifficulty.Normal, 10000, -1, 9999, NormaState.NotMaxNorma },
        { MusicDifficulty.Normal, 10000, -5000, 5000, NormaState.NotMaxNorma },
        { MusicDifficulty.Max, 0, 10, 10, NormaState.Nothing },
    };

    [Theory]
    [MemberData(nameof(GaugeSteps))]
    public void Gauge_clamps_and_reports_its_transitions(MusicDifficulty difficulty, int before, int amount, int after, NormaState state)
    {
        var ui = new RecordingUI();
        var h = Harness(Chart(Don(500)), ui: ui);
        // The harness was started on Normal; the gauge rule takes the difficulty from TempData at
        // the time of the call, so setting it here is enough.
        h.TempData._selectDifficulty = difficulty;
        h.TempData._norma = before;
        h.Controller.AddNorma(amount);
        Assert.Equal(after, h.TempData._norma);
        Assert.Equal((after, state), ui.Normas[^1]);
    }

    /// <summary>
    /// The line itself counts as cleared. The last assertion holds the two lookups of the needed
    /// gauge together, so a change to one must be made in the other.
    /// </summary>
    [Theory]
    [InlineData(MusicDifficulty.Maniac, 7999, false)]
    [InlineData(MusicDifficulty.Maniac, 8000, true)]
    [InlineData(MusicDifficulty.Normal, 6999, false)]
    [InlineData(MusicDifficulty.Normal, 7000, true)]
    [InlineData(MusicDifficulty.Extreme, 7000, true)]
    public void Clear_line_per_difficulty(MusicDifficulty difficulty, int norma, bool cleared)
    {
        var temp = new TempData { _selectDifficulty = difficulty, _norma = norma };
        Assert.Equal(cleared, temp.IsClearGame());
        Assert.Equal(MusicNoteController.GetNeedNorma(difficulty), temp.GetNeedNorma());
    }

    /// <summary>
    /// The percentage is truncated, so a tiny rounding error costs a whole point: in double 0.29 *
    /// 100 falls just below 29 and cuts to 28, while in single precision it is 53 that falls short
    /// and gives 52.
    /// </summary>
    [Theory]
    [InlineData(29, 100, 29)] // double precision would give 28
    [InlineData(53, 100, 52)] // double precision would give 53
    [InlineData(2, 3, 66)]
    [InlineData(100, 100, 100)]
    [InlineData(0, 100, 0)]
    [InlineData(1, 3, 33)]
    public void Hit_ratio_is_computed_in_single_precision(int passed, int total, int ratio)
    {
        // The chart also holds a MusicEnd row, yet 100 passed out of 100 gives 100, so only the
        // notes count towards the total.
        var h = Harness(Chart(Enumerable.Range(0, total).Select(i => Don(1000 + i * 10)).ToArray()));
        for (int i = 0; i < passed; i++) h.Chart._noteDataList[i].Pass();
        Assert.Equal(ratio, h.Controller.GetHitRatio());
        if (passed > 0 && passed < total)
        {
            int doublePrecision = (int)((double)passed / total * 100.0);
            bool differs = ratio != doublePrecision;
            // Guards the choice of test data: 29 and 53 must be the cases where the two precisions
            // disagree, or the test would no longer tell them apart.
            Assert.Equal(passed is 29 or 53, differs);
        }
    }

    [Fact]
    public void A_miss_bubble_shows_once_per_run_of_misses()
    {
        var ui = new RecordingUI();
        var h = Harness(Chart(Don(3000), Don(3400), Don(3800), Don(4200)), ui: ui);
        new AutoplayBot(AutoplayBotKind.Miss).Attach(h);
        h.At(2000);
        // By this frame the notes at 3000 and 3400 have both been missed, but they form one run
        // and give a single Miss call.
        h.At(3400 + 322);
        Assert.Single(ui.Calls, c => c == "Miss");
        // A hit ends the run, so the missed note at 4200 shows a second bubble. SetTamasii, by
        // contrast, is called for each of the three missed notes, with 73, 74 or 75.
        h.At(3800, HitAreaType.L_Don);
        h.At(4200 + 322);
        Assert.Equal(2, ui.Calls.Count(c => c == "Miss"));
        Assert.Equal(3, ui.Calls.Count(c => c is "SetTamasii:73" or "SetTamasii:74" or "SetTamasii:75"));
    }
}
