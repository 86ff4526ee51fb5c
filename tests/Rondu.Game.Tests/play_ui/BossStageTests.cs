/*
 * Runs generated charts on the real play tree and checks the controllers behind the boss stage and
 * the ending song's credits. A test builds a rig, gets the stage's actor controller through BossOf
 * and reads its fields. Where triggers matter, Record first swaps a logging actor into the
 * controller's list, because it sees only the triggers given after the swap. Some tests then let
 * autoplay strike the notes, while others call the controller directly and need the chart just for
 * its notes and the boss's life.
 */
using Rondu.Platform.Animation;
using static Rondu.Game.Tests.play.PlayTestKit;

namespace Rondu.Game.Tests.play_ui;

/// <summary>Boss battles and the ending's credits on the real play tree.</summary>
[Collection(PlayUiCollection.Name)]
public class BossStageTests
{
    /// <summary>
    /// The caption states a panel with five clips may show. The battle log test sets _actionMax to
    /// 5 to match this list.
    /// </summary>
    private static readonly string[] BattleLogActions = ["Action01", "Action02", "Action03", "Action04", "Action05"];

    /// <summary>
    /// Builds a chart of evenly spaced notes: Dons(4) starts them at 2000, 2400, 2800 and 3200 ms.
    /// Extra rows are merged by start time, so callers may pass them in any order. Rows with equal
    /// starts have no guaranteed order, because List.Sort is not stable.
    /// </summary>
    private static MasterMusicScore Dons(int count, int first = 2000, int step = 400, NoteType type = NoteType.Don, params Row[] extra)
    {
        var rows = new List<Row>();
        for (int i = 0; i < count; i++) rows.Add(new Row(first + i * step, type));
        rows.AddRange(extra);
        rows.Sort((a, b) => a.Start.CompareTo(b.Start));
        return Chart([.. rows]);
    }

    /// <summary>A wall-time actor that remembers every trigger it was given.</summary>
    private sealed class RecordingActor : UI_ActorAnimetorController
    {
        public readonly List<string> Triggers = new();
        public override void Trigger(string trigger, Action? endAction)
        {
            // Logged before the base call, so a trigger raised from inside it would be listed
            // after this one.
            Triggers.Add(trigger);
            base.Trigger(trigger, endAction);
        }
    }

    /// <summary>
    /// Replaces one actor of the controller with a recorder on the same scene object and animator.
    /// In these tests index 0 is the hero and index 1 the boss. The old actor is disabled so that
    /// two components do not drive one animator.
    /// </summary>
    private static RecordingActor Record(UI_ActorControllerWithBoss controller, int index)
    {
        var real = controller._actorAnimatorList[index];
        var recording = real.SceneObject.AddComponent<RecordingActor>();
        recording._animator = real._animator;
        recording.Initialize();
        real.Enabled = false;
        controller._actorAnimatorList[index] = recording;
        return recording;
    }

    /// <summary>
    /// The stage must be exactly UI_Stage, but the controller may be a subclass, which is how the
    /// ending tests get UI_ActorControllerEnding through here.
    /// </summary>
    private static UI_ActorControllerWithBoss BossOf(PlayUiRig rig) =>
        Assert.IsAssignableFrom<UI_ActorControllerWithBoss>(Assert.IsType<UI_Stage>(rig.Tree._stage)._actorController);

    /// <summary>
    /// No song time reaches long.MaxValue, so autoplay is not cut short by a time limit and the
    /// last note is played too.
    /// </summary>
    private static void PlayThrough(PlayUiRig rig)
    {
        rig.Start();
        rig.UI.StartMusic();
        rig.AutoplayTo(long.MaxValue);
    }

    /// <summary>
    /// In all three cases every note is hit and the life reaches 0. Song 0 on Normal differs only
    /// in what follows: the boss takes the last blow as damage and is not marked dead.
    /// </summary>
    [Theory]
    [InlineData(0, MusicDifficulty.Normal, false)]
    [InlineData(0, MusicDifficulty.Maniac, true)]
    [InlineData(13, MusicDifficulty.Hard, true)]
    public void The_boss_dies_on_the_hit_that_takes_its_last_point_except_in_the_first_songs_practice_fight(int musicId, MusicDifficulty difficulty, bool dies)
    {
        // Forty notes end at 2000 + 39 * 400 = 17600 ms, and the big one follows at 18500. That
        // makes 41 notes, and the life of 41 below means one point for each, the big note
        // included.
        using var rig = new PlayUiRig(Dons(40, extra: [DonBig(18500)]), difficulty, musicId);
        var controller = BossOf(rig);
        var boss = Record(controller, 1);
        Assert.Equal(41, controller._lifeMax);
        PlayThrough(rig);
        Assert.Equal(0, controller._life);
        Assert.Equal(dies, controller._isDead);
        Assert.Equal(dies ? 1 : 0, boss.Triggers.Count(t => t == UI_ActorControllerWithBoss.TriggerDead));
        // Death has to be the last trigger, so that no later damage or idle trigger pulls the boss
        // out of its death animation.
        if (dies) Assert.Equal(UI_ActorControllerWithBoss.TriggerDead, boss.Triggers[^1]);
        else Assert.Contains(boss.Triggers, t => t.StartsWith("DamageL", StringComparison.Ordinal));
        Assert.Equal(0f, controller._hpGauge!.Transform.LocalScale.X);
    }

    /// <summary>
    /// Damage belongs to the note, which is marked by _damaged once it has been dealt. Two Good
    /// judgements of one note therefore cost one point, not two.
    /// </summary>
    [Fact]
    public void A_note_deals_its_damage_once_and_a_second_judgement_is_logged()
    {
        using var rig = new PlayUiRig(Dons(4), MusicDifficulty.Hard, 13);
        var controller = BossOf(rig);
        var note = rig.Play.Chart._noteDataList.First(n => n._noteType == NoteType.Don);
        controller.SetJudge(note, JudgeType.Good);
        controller.SetJudge(note, JudgeType.Good);
        Assert.Equal(controller._lifeMax - 1, controller._life);
        // A note that has not dealt its damage yet is picked on purpose. With a spent one the life
        // would stay the same anyway and the Bad judgement would prove nothing.
        controller.SetJudge(rig.Play.Chart._noteDataList.First(n => n._noteType == NoteType.Don && !n._damaged), JudgeType.Bad);
        Assert.Equal(controller._lifeMax - 1, controller._life);
    }

    [Fact]
    public void Attacks_never_repeat_a_variant_and_alternate_sides()
    {
        using var rig = new PlayUiRig(Dons(4), MusicDifficulty.Hard, 14);
        var controller = BossOf(rig);
        var hero = Record(controller, 0);
        // True asks for a roll attack, so the calls 0, 3, 6 and so on must give Renda triggers and
        // the others Hit triggers.
        for (int i = 0; i < 300; i++) controller.AttackAndDamage(i % 3 == 0);
        var attacks = hero.Triggers.Where(t => t.StartsWith("Hit", StringComparison.Ordinal) || t.StartsWith("Renda", StringComparison.Ordinal)).ToList();
        Assert.Equal(300, attacks.Count);
        // In a name such as HitL01_01 the last character is the variant and the L or R is the
        // side. Both kinds of attack stay in one list, so the two rules are also checked where a
        // Hit follows a Renda.
        for (int i = 1; i < attacks.Count; i++)
        {
            Assert.NotEqual(attacks[i][^1], attacks[i - 1][^1]);
            Assert.NotEqual(attacks[i].Contains('L'), attacks[i - 1].Contains('L'));
        }
        Assert.Equal(3, attacks.Select(a => a[^1]).Distinct().Count());
        Assert.All(attacks.Where((_, i) => i % 3 == 0), a => Assert.StartsWith("Renda", a));
    }

    /// <summary>
    /// Up to 7000 the bar shows norma / 7000, so 3500 gives 0.5. Above that it shows (10000 -
    /// norma) / 3000, so 8500 gives 1500 / 3000 = 0.5 again and 10000 gives 0.
    /// </summary>
    [Fact]
    public void The_drive_bar_fills_to_the_clear_line_then_empties_to_the_full_gauge_changing_the_boss_once_each_way()
    {
        using var rig = new PlayUiRig(Dons(4), MusicDifficulty.Hard, 13);
        var controller = BossOf(rig);
        var boss = Record(controller, 1);
        var temp = rig.Play.TempData;
        var fills = new List<(int Norma, float Fill)>();
        for (int norma = 0; norma <= 10000; norma += 250)
        {
            temp._norma = norma;
            controller.UpdateGauge();
            if (norma == 5000)
            {
                // A drop does not move the bar; only new highs do.
                temp._norma = 3000;
                controller.UpdateGauge();
            }
            fills.Add((norma, controller._modeGauge!.Transform.LocalScale.X));
        }
        Assert.Equal(0.5f, fills.Single(f => f.Norma == 3500).Fill, 3);
        Assert.Equal(1f, fills.Single(f => f.Norma == 7000).Fill, 3);
        Assert.Equal(0.5f, fills.Single(f => f.Norma == 8500).Fill, 3);
        Assert.Equal(0f, fills.Single(f => f.Norma == 10000).Fill, 3);
        // The gauge was updated 42 times, counting the drop, yet each change may be triggered just
        // once.
        Assert.Equal(1, boss.Triggers.Count(t => t == UI_ActorControllerWithBoss.TriggerChange01));
        Assert.Equal(1, boss.Triggers.Count(t => t == UI_ActorControllerWithBoss.TriggerChange02));
        Assert.Equal(UI_ActorControllerWithBoss.DriveMode.Break, controller._driveMode);
        Assert.True(controller._modeGaugeText!.Enabled);
        Assert.Same(controller._modeGaugeTextSpriteList[1], controller._modeGaugeText.Sprite);
    }

    [Fact]
    public void Battle_log_members_join_every_two_seconds_from_the_fifth_up_to_the_panels_clips_and_actions_follow_the_combo()
    {
        using var rig = new PlayUiRig(Dons(100, step: 300), MusicDifficulty.Hard, 14);
        var log = BossOf(rig)._battleLog!;
        Assert.InRange(log._joinMemberMax, 3, 6);
        // The list holds each index from 0 to 14 once, in an order the test leaves open, so it is
        // sorted before comparing.
        Assert.Equal(Enumerable.Range(0, 15), log._actionIndexList.Order());
        Assert.Equal(50, log._comboTiming);
        rig.Start();
        // Member k joins at 5000 + 2000 * (k - 1) ms. With a maximum of 4 the last one is due at
        // 11000, so stopping at 10900 must find 3.
        rig.AutoplayTo(5000 + 2000L * (log._joinMemberMax - 1) - 100);
        Assert.Equal(log._joinMemberMax - 1, log._joinCount);
        // Far past the last joining time, the count must have stopped at the maximum.
        rig.AutoplayTo(30000);
        Assert.Equal(log._joinMemberMax, log._joinCount);

        // Captions only at multiples of the step, and only those the panel has.
        log._actionMax = 5;
        int before = log._actionCount;
        log.SetCombo(49);
        Assert.Equal(before, log._actionCount);
        var shown = new List<string>();
        for (int combo = 50; combo <= 750; combo += 50)
        {
            log.SetCombo(combo);
            // The animator needs a frame to enter the new state before its name can be read.
            rig.EngineFrames(1);
            shown.Add(log._animator!.CurrentState!.Name);
        }
        Assert.All(shown, s => Assert.Contains(s, BattleLogActions));
        // The first five captions are all different, so each of the five clips is shown once
        // before one comes back.
        Assert.Equal(5, shown.Take(5).Distinct().Count());
    }

    /// <summary>
    /// The 46 notes start at 3000, 3600 and so on up to 30000 ms, one more than the 45 names, so
    /// the last note has to take the first name again. Going from 606 to 46 in two seconds is 0.28
    /// units per ms, or about 4.5 units in a 16 ms frame, which explains the tolerances below.
    /// </summary>
    [Fact]
    public void A_staff_note_enters_two_seconds_early_at_606_is_at_46_on_time_frees_at_minus_514_and_the_46th_name_wraps()
    {
        using var rig = new PlayUiRig(Dons(46, first: 3000, step: 600), musicId: 15);
        var ending = Assert.IsType<UI_ActorControllerEnding>(BossOf(rig));
        Assert.Equal(45, ending._staffrollSpriteList.Count(s => s is not null));
        var shownSprites = new List<object?>();
        rig.Start();
        UI_ActorNote? first = null;
        float? entered = null, onTime = null, lastX = null;
        while (rig.Play.Controller._musicTime < 3000 + 45 * 600 + 2500)
        {
            int before = ending._appearStaff;
            rig.Frame();
            if (ending._appearStaff > before)
            {
                // The count before the frame is also the index of the note that has just appeared,
                // so its start time is known. This relies on at most one note entering per frame,
                // which the 600 ms spacing ensures.
                var note = ending._noteList.First(n => n._status == UI_ActorNote.Status.Play && n._noteData!._startTime == 3000 + before * 600);
                shownSprites.Add(note._image!.Sprite);
                if (first is null)
                {
                    first = note;
                    entered = note.Transform.LocalPosition.X;
                    Assert.InRange(rig.Play.Controller._musicTimeFix, 1000, 1016);
                }
            }
            // The start time is compared as well as the status, so that a note object given new
            // data is not mistaken for the first note.
            if (first is { _status: UI_ActorNote.Status.Play } f && f._noteData!._startTime == 3000)
            {
                long t = rig.Play.Controller._musicTimeFix;
                // The first frame at or after 3000 ms may be some ms late. The distance travelled
                // since then is added back, which gives the position at exactly 3000.
                if (t >= 3000 && onTime is null) onTime = f.Transform.LocalPosition.X + (t - 3000) * UI_ActorNote.MsPerLengh;
                lastX = f.Transform.LocalPosition.X;
            }
        }
        Assert.Equal(606f, entered!.Value, 5f);
        Assert.Equal(46f, onTime!.Value, 1f);
        Assert.InRange(lastX!.Value, -514f, -505f);
        Assert.Equal(46, shownSprites.Count);
        Assert.Same(shownSprites[0], shownSprites[45]);
        Assert.NotSame(shownSprites[0], shownSprites[1]);
    }

    [Fact]
    public void In_the_ending_each_good_hit_is_struck_by_the_main_character_and_its_staff_note_bursts()
    {
        using var rig = new PlayUiRig(Dons(6, first: 3000, step: 600), musicId: 15);
        var ending = Assert.IsType<UI_ActorControllerEnding>(BossOf(rig));
        var hero = Record(ending, 0);
        rig.Start();
        rig.UI.StartMusic();
        // Only the note at 3000 ms is due by now, as the next starts at 3600.
        rig.AutoplayTo(3100);
        Assert.Contains(hero.Triggers, t => t is "HitL01_01" or "HitR01_01");
        Assert.Contains(ending._noteList, n => n._status == UI_ActorNote.Status.Clear);
        // Crossing the clear line tints the main character, and falling below it restores plain
        // white.
        ending.SetNormaGauge(7000, NormaState.NormaClear);
        Assert.Equal(UI_ActorControllerEnding.ClearColor, ending._mainCharacter!.Color);
        ending.SetNormaGauge(6000, NormaState.NormaFail);
        Assert.Equal(Rondu.Platform.Rendering.Color.White, ending._mainCharacter.Color);
    }
}
