/*
 * Sends single game events to the play UI and compares the exact list of calls that reach the
 * figure, background, stage, bubbles, creatures and sound. Build puts a StageLog into the tree and
 * routes sound to the same log, so one list shows the order across the parts. While Probe is set,
 * each line also carries the state of the lane at that moment, which shows whether the lane
 * changed before or after the call. Tests that need only the names clear Probe, and those with
 * several stages clear the lines between them.
 */
using static Rondu.Game.Tests.play.PlayTestKit;

namespace Rondu.Game.Tests.play_ui;

/// <summary>What each game event reaches, and in which order, with every part of the tree present.</summary>
[Collection(PlayUiCollection.Name)]
public class PlayFanOutTests
{
    private static MasterMusicScore Song() => Chart(Don(1000), Renda(2000, 2500), Balloon(3000, 4000, 5));

    /// <summary>
    /// The caller owns the rig and must dispose it, which the tests do with "using var _ = rig".
    /// </summary>
    private static (PlayUiRig rig, StageLog log) Build(MusicDifficulty difficulty = MusicDifficulty.Normal, int musicId = 1)
    {
        var rig = new PlayUiRig(Song(), difficulty, musicId);
        var log = StageLog.Install(rig.Tree);
        rig.UI._sound = new LoggedPlayUiSound(log);
        // Each line also says how far the lane had got: the judge-word ring, the lit segments and the combo shown.
        log.Probe = () => $"words {rig.Table._judgeTextIndex} lit {rig.Table._normaGaugeList.Count(s => s.Enabled)} combo {rig.Tree._smallDrum!._lastCombo}";
        return (rig, log);
    }

    /// <summary>
    /// Start and end are the same, as only the start time matters here: it tells one roll or
    /// balloon from another and appears in the log lines.
    /// </summary>
    private static MusicNoteData Note(NoteType type = NoteType.Don, int start = 1000) => new(start, start, 0, type, TextType.Default);

    [Fact]
    public void A_judgement_reaches_the_lane_first_and_the_stage_only_for_ok_and_better()
    {
        var (rig, log) = Build();
        using var _ = rig;
        rig.UI.SetJudge(Note(), JudgeType.Good);
        // The word count is already 1 in the first line, so the lane had shown its word before the
        // figure, background and stage were told.
        Assert.Equal(["yami.NormalLoop [words 1 lit 0 combo 0]", "bg.Default [words 1 lit 0 combo 0]", "stage.SetJudge Good [words 1 lit 0 combo 0]"], log.Lines);

        log.Lines.Clear();
        rig.UI.SetJudge(Note(), JudgeType.Bad);
        Assert.Empty(log.Lines);
        Assert.Equal(2, rig.Table._judgeTextIndex); // the lane still showed the word
    }

    /// <summary>
    /// The gauge lights one segment per 200 points: 7000 gives 35, 7200 gives 36 and 6800 gives 34.
    /// Each logged line still shows the count left by the change before it, and the final 34 is
    /// visible only after the last call returns. The background line appears for NormaClear and
    /// NormaFail, but not for Nothing.
    /// </summary>
    [Fact]
    public void Every_gauge_change_reaches_figure_stage_and_gauge_but_only_crossing_the_line_resets_the_background()
    {
        var (rig, log) = Build();
        using var _ = rig;
        rig.UI.SetNorma(7000, NormaState.NormaClear);
        rig.UI.SetNorma(7200, NormaState.Nothing);
        rig.UI.SetNorma(6800, NormaState.NormaFail);
        Assert.Equal(
        [
            "bg.Default [words 0 lit 0 combo 0]",
            "yami.SetNormaGauge 7000 NormaClear [words 0 lit 0 combo 0]",
            "stage.SetNormaGauge 7000 NormaClear [words 0 lit 0 combo 0]",
            // the gauge comes last: 35 segments lit only after the stage heard of it
            "yami.SetNormaGauge 7200 Nothing [words 0 lit 35 combo 0]",
            "stage.SetNormaGauge 7200 Nothing [words 0 lit 35 combo 0]",
            "bg.Default [words 0 lit 36 combo 0]",
            "yami.SetNormaGauge 6800 NormaFail [words 0 lit 36 combo 0]",
            "stage.SetNormaGauge 6800 NormaFail [words 0 lit 36 combo 0]",
        ], log.Lines);
        Assert.Equal(34, rig.Table._normaGaugeList.Count(s => s.Enabled));
    }

    [Fact]
    public void Misses_rolls_go_go_and_the_song_start_reach_their_parts_in_order()
    {
        var (rig, log) = Build();
        using var _ = rig;
        var roll = Note(NoteType.Renda, 2000);
        rig.UI.Miss();
        rig.UI.HitRenda(roll);
        rig.UI.FinishRenda(Note(NoteType.Renda, 5000)); // not the roll the bubble shows: it stays open
        rig.UI.FinishRenda(roll);
        rig.UI.Gogo(true);
        rig.UI.ChangeBeat();
        rig.UI.SetPose(2, 1500);
        rig.UI.StartMusic();
        rig.UI.StartMovie();
        // The lines above were logged with the lane state in brackets. It is cut off below,
        // because this test looks only at names and order.
        log.Probe = null;
        Assert.Equal(
        [
            "miss.Appear", "yami.Miss", "bg.Miss",
            "renda.SetAppear 2000", "renda.HitDrum", "stage.HitRenda 2000",
            "renda.Close 0.5",
            "yami.Gogo False", "stage.Gogo",
            "yami.ChangeBeat",
            "stage.SetPose 2 1500",
            "yami.NormalLoop", "stage.MusicStart",
            "stage.MovieStart",
        ], log.Lines.Select(l => l.Split(" [")[0]));
    }

    [Fact]
    public void In_the_ending_song_the_figure_is_skipped_and_no_spirits_rise()
    {
        var (rig, log) = Build();
        using var _ = rig;
        // The song is switched after the tree was built for song 1, so the events must check the
        // selected song when they arrive and not when the tree is made.
        rig.Play.TempData._selectMusicId = MusicNoteController.EndingMusicId;
        log.Probe = null;
        rig.UI.SetJudge(Note(), JudgeType.Good);
        rig.UI.Miss();
        rig.UI.SetNorma(7000, NormaState.NormaClear);
        // The index stays at 0, so no spirit was taken from the ring.
        rig.UI.SetTamasii(1);
        Assert.Equal(["bg.Default", "stage.SetJudge Good", "miss.Appear", "bg.Miss", "bg.Default", "stage.SetNormaGauge 7000 NormaClear"], log.Lines);
        Assert.Equal(0, rig.Tree._tamasiiIndex);
    }

    [Fact]
    public void A_balloon_picks_one_creature_hides_the_figure_and_keeps_it_until_the_balloon_ends()
    {
        var (rig, log) = Build();
        using var _ = rig;
        log.Probe = null;
        var balloon = Note(NoteType.HusenRenda, 3000);
        rig.UI.HitHusenRenda(balloon);
        var chosen = rig.Tree._selectHusenRenda;
        Assert.NotNull(chosen);
        rig.UI.HitHusenRenda(balloon);
        Assert.Same(chosen, rig.Tree._selectHusenRenda);
        // The test does not fix which creature is chosen, so its name is read from the second
        // line, the first one the creature logs.
        string name = log.Lines[1].Split('.')[0];
        // A second hit repeats SetAppear for creature and bubble with the same start time, but the
        // figure is hidden only once.
        Assert.Equal(
        [
            "yami.SetVisible False",
            $"{name}.SetAppear 3000", $"{name}.HitDrum", "bubble.SetAppear 3000", "bubble.HitDrum", "stage.HitHusenRenda 3000",
            $"{name}.SetAppear 3000", $"{name}.HitDrum", "bubble.SetAppear 3000", "bubble.HitDrum", "stage.HitHusenRenda 3000",
        ], log.Lines);

        log.Lines.Clear();
        rig.UI.SuccessHusenRanda();
        // The figure comes back when the creature reports that it has finished, not at the burst
        // itself, so the two are never on the lane together.
        rig.UI.FinishHusenRanda(chosen!);
        Assert.Equal(["stage.SuccessHusenRenda 3000", "yami.SetVisible True"], log.Lines);
        Assert.Null(rig.Tree._selectHusenRenda);

        log.Lines.Clear();
        rig.UI.HitHusenRenda(balloon);
        rig.UI.FailHusenRanda();
        Assert.Equal(["yami.SetVisible False", $"{log.Lines[1].Split('.')[0]}.SetAppear 3000"], log.Lines.Take(2));
        // Seven lines are skipped: the six of the hit and the one that comes before the bubble's
        // Fail.
        Assert.Equal(["bubble.Fail", "stage.FailHusenRenda 3000"], log.Lines.Skip(7));
        // A failed balloon drops its creature at once, without waiting for FinishHusenRanda as a
        // burst one does.
        Assert.Null(rig.Tree._selectHusenRenda);
    }

    [Fact]
    public void A_late_exit_of_the_previous_balloon_creature_does_not_drop_the_one_now_on_the_lane()
    {
        var (rig, log) = Build();
        using var _ = rig;
        log.Probe = null;
        rig.UI.HitHusenRenda(Note(NoteType.HusenRenda, 3000));
        var first = rig.Tree._selectHusenRenda!;
        rig.UI.FailHusenRanda(); // deselects at once; the first creature's exit animation runs on
        rig.UI.HitHusenRenda(Note(NoteType.HusenRenda, 5000));
        var second = rig.Tree._selectHusenRenda!;
        // Both balloons may have picked the same creature. In that case another one from the list
        // plays the late finisher, so that it always differs from the selected one.
        var stale = first == second ? rig.Tree._husenRendaAnimeList.First(b => b != second) : first;

        log.Lines.Clear();
        // A finish from a creature that is not selected must change nothing. Otherwise the figure
        // would reappear while the second balloon is still on the lane.
        rig.UI.FinishHusenRanda(stale);
        Assert.Same(second, rig.Tree._selectHusenRenda);
        Assert.Empty(log.Lines);

        rig.UI.FinishHusenRanda(second);
        Assert.Null(rig.Tree._selectHusenRenda);
        Assert.Equal(["yami.SetVisible True"], log.Lines);
    }

    // Combo milestones: bubble and figure on the milestone, a voice on 50 and each hundred up to 2000.
    [Theory]
    [InlineData(10, MusicDifficulty.Normal, 1, true, -1)]
    [InlineData(90, MusicDifficulty.Hard, 1, true, -1)]
    [InlineData(10, MusicDifficulty.Extreme, 1, false, -1)]
    [InlineData(40, MusicDifficulty.Maniac, 1, false, -1)]
    [InlineData(50, MusicDifficulty.Extreme, 1, true, 79)]
    [InlineData(100, MusicDifficulty.Maniac, 1, true, 49)]
    [InlineData(1000, MusicDifficulty.Normal, 0, true, 50)]      // first song on Normal: the standard voice
    [InlineData(1000, MusicDifficulty.Maniac, 0, true, 51)]      // first song on Maniac: the special one
    [InlineData(1900, MusicDifficulty.Normal, 13, true, 70)]
    [InlineData(50, MusicDifficulty.Normal, 14, true, 82)]
    [InlineData(2000, MusicDifficulty.Hard, 2, true, 72)]
    [InlineData(2100, MusicDifficulty.Normal, 1, true, -1)]      // past 2000: the bubble without a voice
    [InlineData(150, MusicDifficulty.Normal, 1, false, -1)]
    [InlineData(11, MusicDifficulty.Normal, 1, false, -1)]
    public void Combo_milestones(int combo, MusicDifficulty difficulty, int musicId, bool celebrated, int voice)
    {
        var (rig, log) = Build(difficulty, musicId);
        using var _ = rig;
        log.Probe = null;
        rig.UI.SetCombo(combo);
        // The voice comes first, then the figure and the bubble, then the stage. The stage and the
        // drum hear of every combo in the table, so 11 and 150 still give the stage line. A voice
        // of -1 means that no voice line is expected.
        var expected = new List<string>();
        if (voice >= 0) expected.Add($"voice voice_common {voice}");
        if (celebrated) expected.AddRange(["yami.Combo", $"combo.Appear {combo}"]);
        expected.Add($"stage.SetCombo {combo}");
        Assert.Equal(expected, log.Lines);
        Assert.Equal(combo, rig.Tree._smallDrum!._lastCombo);
    }

    [Fact]
    public void The_pause_menu_buttons_reach_the_screen_and_tap_the_drum()
    {
        var (rig, log) = Build();
        using var _ = rig;
        log.Probe = null;
        var screen = new RecordingScreen(log);
        // Replaces the rig's screen with the recorder but keeps the same controller.
        rig.UI.SetInstance(screen, rig.Play.Controller);
        rig.UI.OnButtonPause();
        rig.UI.OnButtonResume();
        rig.UI.Restart();
        // Pause and resume ask the screen first and then sound the drum. Restart passes mode 0 and
        // adds no drum line.
        Assert.Equal(["screen.Pause", "sound.Don", "screen.ReserveResume", "sound.Don", "screen.Restart 0"], log.Lines);
    }

    /// <summary>
    /// Writes to the same log as the sound, so the order of screen requests and drum taps can be
    /// compared in one list.
    /// </summary>
    private sealed class RecordingScreen(StageLog log) : IPlayScreenRequests
    {
        public void Pause() => log.Add("screen.Pause");
        public void ReserveResume() => log.Add("screen.ReserveResume");
        public void Restart(int mode) => log.Add($"screen.Restart {mode}");
        public void StartMusic() => log.Add("screen.StartMusic");
    }
}
