/*
 * Runs the stage in a real window and takes numbered shots at set moments, while assertions check
 * the actors on stage, the crowd and the boss's end. OpenStageRig brings a rig up to the started
 * song; the tests then push gauge values, poses or judgements and let frames pass. The order of
 * these steps matters, because each shot and count builds on the gauge states before it.
 */
using Rondu.Platform.Raylib;
using Rondu.Platform.Rendering;
using static Rondu.Game.Tests.play.PlayTestKit;

namespace Rondu.Game.Tests.play_ui;

/// <summary>The stage in the real window: sequences of shots while the gauge rises and falls, and a boss's end.</summary>
public partial class PlayScreenLookTests
{
    private static PlayUiRig OpenStageRig(int musicId, MusicDifficulty difficulty)
    {
        // Without a display the test fails with the given reason; it is not skipped.
        Assert.True(RaylibWindow.HasDisplay(out var reason), reason);
        var window = SharedWindow(640, 1136);
        // The notes come late, so no miss moves the gauge while the test drives it.
        var rig = new PlayUiRig(Chart(Don(60000), Don(60400)), difficulty, musicId, backend: new RaylibRenderBackend(null), input: window.Input);
        // PreStart can yield inner enumerators, and each must run to its end before the outer one
        // resumes. All of it runs here at once, with no frames between, and one level of nesting
        // is followed.
        var e = rig.UI.PreStart();
        while (e.MoveNext()) if (e.Current is System.Collections.IEnumerator inner) while (inner.MoveNext()) { }
        rig.Start();
        rig.UI.StartMusic();
        return rig;
    }

    private static int ShownActors(UI_ActorController controller) => controller._actorList.Count(a => a._isPlay);

    /// <summary>
    /// Writes the value to the play's data before telling the UI, so code that reads either one
    /// sees the same gauge.
    /// </summary>
    private static void Norma(PlayUiRig rig, int norma, NormaState state)
    {
        rig.Play.TempData._norma = norma;
        rig.UI.SetNorma(norma, state);
    }

    [Fact]
    public void Actors_walk_on_as_the_gauge_fills_the_crowd_cheers_at_full_and_they_walk_off_as_it_drops()
    {
        using var rig = OpenStageRig(1, MusicDifficulty.Normal);
        var stage = (UI_Stage)rig.Tree._stage!;
        var controller = stage._actorController!;
        void Frames(int n) { for (int i = 0; i < n; i++) rig.Frame(); }

        Frames(70);
        Shot(rig, "stage_01_lead");
        Assert.Equal(1, ShownActors(controller));
        Norma(rig, 3500, NormaState.Nothing);
        Frames(30);
        Shot(rig, "stage_02_walking_on");
        Frames(40);
        Shot(rig, "stage_03_two");
        Norma(rig, 7000, NormaState.NormaClear);
        Frames(10);
        Shot(rig, "stage_04_white_in");
        Frames(70);
        Shot(rig, "stage_05_clear");
        Norma(rig, 10000, NormaState.MaxNorma);
        Frames(70);
        var full = Shot(rig, "stage_06_full_crowd");
        Assert.Equal(controller._actorList.Count, ShownActors(controller));
        // The crowd's front row stands at the stage's front edge.
        var crowdRow = stage._audience!._imageList![0];
        // Read while the crowd is up, since it has left by the time of the check at the end; a
        // negative value lies below the world origin.
        var y = crowdRow.Transform.WorldMatrix.Translation.Y;
        Assert.True(stage._audience._isPlay && crowdRow.Enabled);
        rig.Tree.Gogo(true);
        Frames(20);
        Shot(rig, "stage_07_gogo");
        controller.SetPose(3, rig.Play.Controller._clock.Milliseconds);
        Frames(30);
        Shot(rig, "stage_08_pose");
        // The gauge falls through three states with no frame between them, so the stage has to
        // cope with several changes before its next step.
        Norma(rig, 9800, NormaState.NotMaxNorma);
        Norma(rig, 6800, NormaState.NormaFail);
        Norma(rig, 3000, NormaState.Nothing);
        Frames(30);
        Shot(rig, "stage_09_walking_off");
        Frames(60);
        Shot(rig, "stage_10_left");
        Assert.False(stage._audience._isPlay);
        // At 3000 only one actor is left, the same count as with the gauge at its start.
        Assert.Equal(1, ShownActors(controller));
        Assert.True(y < 0);
        Assert.NotNull(full);
    }

    [Fact]
    public void A_boss_takes_hits_changes_form_and_dies()
    {
        using var rig = OpenStageRig(13, MusicDifficulty.Hard);
        var boss = (UI_ActorControllerWithBoss)((UI_Stage)rig.Tree._stage!)._actorController!;
        void Frames(int n) { for (int i = 0; i < n; i++) rig.Frame(); }
        Frames(80);
        Shot(rig, "boss_01_appeared");
        var notes = rig.Play.Chart._noteDataList.Where(n => n._noteType == NoteType.Don).ToList();
        // Life and maximum are lowered together, so the bar starts full and the three judgements
        // below are enough to empty it.
        boss._life = boss._lifeMax = 3;
        boss.SetJudge(notes[0], JudgeType.Good);
        Frames(4);
        Shot(rig, "boss_02_hit");
        Norma(rig, 7000, NormaState.NormaClear);
        // Called after the new value is written, so the boss works from 7000 and not from the
        // earlier gauge.
        boss.UpdateGauge();
        Frames(30);
        Shot(rig, "boss_03_over_drive");
        Norma(rig, 10000, NormaState.MaxNorma);
        boss.UpdateGauge();
        Frames(80);
        Shot(rig, "boss_04_break");
        boss.SetJudge(notes[1], JudgeType.Good);
        Frames(20);
        // The chart has just two Don notes, so the second is used twice. Its damage mark is
        // cleared first, so that it can count as a new hit.
        notes[1]._damaged = false;
        boss.SetJudge(notes[1], JudgeType.Good);
        Assert.True(boss._isDead);
        Frames(30);
        Shot(rig, "boss_05_dying");
        Frames(90);
        Shot(rig, "boss_06_dead");
        // The bar's length is its X scale, so 0 means it is drawn empty.
        Assert.Equal(0f, boss._hpGauge!.Transform.LocalScale.X);
    }
}
