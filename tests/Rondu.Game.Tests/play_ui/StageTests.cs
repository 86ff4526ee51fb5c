/*
 * Tests the parts around the lane on a headless rig: actors, stage look, crowd, movie, dark
 * figure, lane background and spirits. Most tests use a chart whose first note is at 30000 ms, so
 * the song clock runs while no note changes the gauge, and then call the part directly. Frames
 * moves the song and the engine together by 16 ms a step, whereas the rig's EngineFrames leaves
 * the song where it is. Results are read from the parts' state names and fields, not from pixels.
 */
using Lumo;
using Rondu.Platform.Animation;
using Rondu.Platform.Scene;
using static Rondu.Game.Tests.play.PlayTestKit;

namespace Rondu.Game.Tests.play_ui;

/// <summary>The stage on the real play tree: actors and the gauge, poses, the movie's pause, and the crowd.</summary>
[Collection(PlayUiCollection.Name)]
public class StageTests
{
    /// <summary>
    /// With the defaults, four notes fall at 2000, 2400, 2800 and 3200 ms. Extra rows may be passed
    /// in any order, as everything is sorted by start.
    /// </summary>
    private static MasterMusicScore Dons(int count, int first = 2000, int step = 400, params Row[] extra)
    {
        var rows = new List<Row>();
        for (int i = 0; i < count; i++) rows.Add(Don(first + i * step));
        rows.AddRange(extra);
        rows.Sort((a, b) => a.Start.CompareTo(b.Start));
        return Chart([.. rows]);
    }

    /// <summary>
    /// IsType accepts only the exact class, so this also proves that the real stage was built into
    /// the tree.
    /// </summary>
    private static UI_Stage StageOf(PlayUiRig rig) => Assert.IsType<UI_Stage>(rig.Tree._stage);

    /// <summary>
    /// Steps the song clock as well as the engine, which matters for poses and loops that are timed
    /// by the song.
    /// </summary>
    private static void Frames(PlayUiRig rig, int n)
    {
        for (int i = 0; i < n; i++) rig.Frame();
    }

    [Fact]
    public void Every_song_has_its_own_actor_set_and_the_crowd_only_where_the_song_has_one()
    {
        var crowdSongs = new[] { 1, 2, 3, 5, 6, 7, 8, 10, 11, 12 };
        // Builds a complete rig for each of the sixteen ids and disposes it before the next one
        // starts.
        for (int id = 0; id <= 15; id++)
        {
            using var rig = new PlayUiRig(Dons(4), musicId: id);
            var stage = StageOf(rig);
            var controller = stage._actorController;
            Assert.NotNull(controller);
            // The number in the name is the id plus one in two digits, so id 9 gives
            // "AnimMusicPlay_Music10(". The open bracket ends the match, so a "_Maniac" set would
            // not pass as the normal one.
            Assert.StartsWith($"AnimMusicPlay_Music{id + 1:D2}(", controller!.SceneObject.Name);
            Assert.Equal(crowdSongs.Contains(id), stage._audience is not null);
            switch (id)
            {
                case 15: Assert.IsType<UI_ActorControllerEnding>(controller); break;
                case 0 or 13 or 14: Assert.IsType<UI_ActorControllerWithBoss>(controller); break;
                default:
                    // The exact type is checked, so a boss or ending controller on an ordinary
                    // song fails here.
                    Assert.IsType<UI_ActorController>(controller);
                    Assert.True(controller._actorList.Count >= 3);
                    break;
            }
        }
        using var maniac = new PlayUiRig(Dons(4), MusicDifficulty.Maniac, musicId: 0);
        Assert.StartsWith("AnimMusicPlay_Music01_Maniac(", StageOf(maniac)._actorController!.SceneObject.Name);
    }

    [Fact]
    public void Actors_walk_on_at_their_share_of_the_clear_line_leave_below_it_and_come_back_after_leaving()
    {
        using var rig = new PlayUiRig(Dons(4, first: 30000), musicId: 1);
        rig.Start();
        var controller = StageOf(rig)._actorController!;
        var half = controller._actorList.Single(a => a._needNorma == 3500); // 5000/10000 of Normal's 7000
        Assert.False(half._isPlay);

        // One point below the threshold must do nothing; the next call, at 3500 exactly, must
        // start the walk, so the limit itself counts as reached.
        controller.SetNormaGauge(3499, NormaState.Nothing);
        Assert.False(half._isPlay);
        controller.SetNormaGauge(3500, NormaState.Nothing);
        Assert.True(half._isPlay);
        Assert.Equal(UI_Actor.StateName_Appear, half._stateName);
        // Eighty frames are 1280 ms, longer than the walk on.
        Frames(rig, 80); // the walk on ends; the actor idles in step with the bars
        Assert.Equal(UI_Actor.StateName_NormalIdle01_01, half._stateName);

        controller.SetNormaGauge(3000, NormaState.Nothing);
        Assert.Equal(UI_Actor.StateName_Exit, half._stateName);
        // The gauge recovers before the exit has finished. Depending on when the exit ends, the
        // actor may be walking on again or already idling, so both states are accepted below.
        controller.SetNormaGauge(3600, NormaState.Nothing); // back up while still leaving
        Frames(rig, 80);
        Assert.True(half._isPlay);
        Assert.True(half._stateName is UI_Actor.StateName_Appear or UI_Actor.StateName_NormalIdle01_01, half._stateName);

        // This time the exit is left to finish: the actor stops playing and all its images are
        // switched off.
        controller.SetNormaGauge(2000, NormaState.Nothing);
        Frames(rig, 80);
        Assert.False(half._isPlay);
        Assert.All(half._imageList!, r => Assert.False(r.Enabled));

        using var maniac = new PlayUiRig(Dons(4), MusicDifficulty.Maniac, musicId: 1);
        Assert.Contains(StageOf(maniac)._actorController!._actorList, a => a._needNorma == 4000);
    }

    [Fact]
    public void A_pose_cue_plays_from_its_chart_time_and_a_pose_the_actor_lacks_falls_back_to_idling()
    {
        using var rig = new PlayUiRig(Dons(4, first: 30000), musicId: 1);
        rig.Start();
        var controller = StageOf(rig)._actorController!;
        // The actor that needs no gauge is on stage from the start, so it can take a pose without
        // any gauge being set.
        var lead = controller._actorList.Single(a => a._needNorma == 0);
        Frames(rig, 80);
        Assert.Equal(UI_Actor.StateName_NormalIdle01_01, lead._stateName);

        long cue = rig.Play.Controller._musicTime - 100; // a cue seen a little late joins the pose 100 ms in
        controller.SetPose(1, cue);
        Assert.Equal("Pose01_01", lead._stateName);
        // The pose keeps the cue's chart time as its start, not the time of the call, so a late
        // cue still stays in step with the music.
        Assert.Equal(cue, lead._stateStartTime);
        Frames(rig, 140);
        Assert.Equal(UI_Actor.StateName_NormalIdle01_01, lead._stateName);

        // A pose no template has: no reservation is left and the actor goes on idling.
        controller.SetPose(7, rig.Play.Controller._musicTime);
        Assert.Equal("", lead._poseReserve);
        Assert.Equal(UI_Actor.StateName_NormalIdle01_01, lead._stateName);

        // Cued while walking on: kept for the end of the walk; a missing one then must not freeze the actor.
        var half = controller._actorList.Single(a => a._needNorma == 3500);
        controller.SetNormaGauge(3500, NormaState.Nothing);
        controller.SetPose(7, rig.Play.Controller._musicTime);
        // The name is reserved without checking that the actor has such a pose; that comes out
        // only when the walk ends and the reservation is used up.
        Assert.Equal("Pose01_07", half._poseReserve);
        Frames(rig, 80);
        Assert.Equal("", half._poseReserve);
        Assert.Equal(UI_Actor.StateName_NormalIdle01_01, half._stateName);

        // A second actor, brought on by the full clear line, shows that a pose which does exist is
        // played after the walk.
        var other = controller._actorList.Single(a => a._needNorma == 7000);
        controller.SetNormaGauge(7000, NormaState.Nothing);
        controller.SetPose(2, rig.Play.Controller._musicTime);
        Frames(rig, 70); // a real pose reserved during the walk plays once it ends
        Assert.Equal("Pose01_02", other._stateName);
    }

    [Fact]
    public void Go_go_time_switches_the_actors_to_their_dances_and_past_the_clear_line_to_the_livelier_ones()
    {
        using var rig = new PlayUiRig(Dons(4, first: 30000), musicId: 1);
        rig.Start();
        var controller = StageOf(rig)._actorController!;
        var lead = controller._actorList.Single(a => a._needNorma == 0);
        Frames(rig, 80);
        controller.Gogo();
        Assert.Equal(UI_Actor.StateName_GogoIdle01_01, lead._stateName);
        // The trigger is taken up when the animator next runs, so the fire's state can only be
        // read after a frame.
        rig.Frame();
        Assert.Equal(UI_ActorController.TriggerGogoFire, controller._gogoFire!.CurrentState?.Name);
        // The play data gets the same value as the call below, so the controller sees a cleared
        // gauge whichever of the two it reads.
        rig.Play.TempData._norma = 7000;
        controller.SetNormaGauge(7000, NormaState.NormaClear);
        Assert.Equal(UI_Actor.StateName_GogoIdle01_02, lead._stateName);
    }

    [Fact]
    public void The_crowd_shows_only_while_the_gauge_is_full_and_the_clear_line_changes_the_stage_look()
    {
        using var rig = new PlayUiRig(Dons(4, first: 30000), musicId: 2);
        rig.Start();
        var stage = StageOf(rig);
        var crowd = stage._audience!;
        Assert.False(crowd._isPlay);
        // The state passed in goes with the value: full at 10000, and no longer full at 9800
        // although that is still far above the clear line.
        stage.SetNormaGauge(10000, NormaState.MaxNorma);
        Assert.True(crowd._isPlay);
        // The crowd's state is named after the song number, the id plus one: id 2 gives "Music03".
        Assert.Equal("Music03", crowd._stateName);
        Assert.Equal(System.Numerics.Vector3.Zero, crowd.Transform.LocalPosition);
        stage.SetNormaGauge(9800, NormaState.NotMaxNorma);
        Assert.False(crowd._isPlay);
        // A hidden crowd is moved far off to the side instead of being taken out of the tree;
        // showing it puts it back at zero.
        Assert.Equal(9999f, crowd.Transform.LocalPosition.X);

        // The white-in of the clear look; a fall below the line during it waits for its end.
        var controller = stage._actorController!;
        controller.SetNormaGauge(7000, NormaState.NormaClear);
        Assert.Equal(UI_ActorController.StageChangeState.WhiteIn_1, controller._stageState);
        // The fall is only noted while the screen is whitening; the change already running is not
        // cut short.
        controller.SetNormaGauge(6900, NormaState.NormaFail);
        Assert.Equal(NormaState.NormaFail, controller._normaStateReserve);
        // Steps frame by frame, 40 at most, because the overlap is a passing state that a fixed
        // number of frames could miss.
        for (int i = 0; i < 40 && controller._stageState is not (UI_ActorController.StageChangeState.OverLap_1 or UI_ActorController.StageChangeState.OverLap_2); i++) rig.Frame();
        // Reaching the overlap takes up the reserved fall, so the reservation is empty again.
        Assert.Equal(NormaState.Nothing, controller._normaStateReserve);
        // After the change back has ended, the default images are on and the clear ones off.
        Frames(rig, 40);
        Assert.Equal(UI_ActorController.StageChangeState.None, controller._stageState);
        Assert.True(controller._stageImageDefaultList[0].Enabled);
        Assert.False(controller._stageImageClearList[0].Enabled);
    }

    /// <summary>
    /// Logs the movie calls in order. Creating a handle is not logged and returns a fixed one, and
    /// IsPlaying always says no, so the stage gets no sign of progress from it.
    /// </summary>
    private sealed class RecordingMovie : IStageMovie
    {
        public readonly List<string> Calls = new();
        public MoviePlayerHandle CreateMovieHandle(SceneObject? parent) => new(7);
        public void PrepareMovie(MoviePlayerHandle handle, bool op) => Calls.Add($"prepare {op}");
        public void PlayMovie(MoviePlayerHandle handle) => Calls.Add("play");
        public void StopMovie(MoviePlayerHandle handle) => Calls.Add("stop");
        public void PauseMovie(MoviePlayerHandle handle) => Calls.Add("pause");
        public void ResumeMovie(MoviePlayerHandle handle) => Calls.Add("resume");
        public bool IsPlaying(MoviePlayerHandle handle) => false;
    }

    [Fact]
    public void Once_the_ending_movie_is_stopped_for_good_pause_and_resume_skip_the_movie_but_still_hold_the_stage()
    {
        using var rig = new PlayUiRig(Dons(4), musicId: 9);
        var stage = StageOf(rig);
        var movie = new RecordingMovie();
        // Swapped in after the rig has built the stage, so whatever was done to set up the movie
        // is not in this log and the first entry is the play.
        stage._movie = movie;
        rig.Start();
        stage.MovieStart();
        // A second start must not play the movie again.
        stage.MovieStart();
        Assert.Equal(["play"], movie.Calls);

        var controller = stage._actorController!;
        stage.Pause();
        Assert.Equal(0f, controller._gogoFire!.Speed);
        stage.Resume();
        Assert.Equal(["play", "pause", "resume"], movie.Calls);

        // Puts the song clock straight at the forced stop. The engine frames that follow let the
        // stage notice it while the song stands still.
        rig.Play.Controller._clock.Reset(UI_Stage.ForcePauseMovieTime);
        rig.EngineFrames(2);
        Assert.True(stage._isForcePauseMovie);
        // The last pause comes from the stage itself, not from a call in this test.
        Assert.Equal(["play", "pause", "resume", "pause"], movie.Calls);

        // From here on the log must not grow, yet the animators still have to freeze at speed 0
        // and return to 1.
        stage.Pause();
        Assert.Equal(0f, controller._gogoFire.Speed);
        Assert.Equal(0f, controller._animationBg!.Speed);
        stage.Resume();
        Assert.Equal(1f, controller._gogoFire.Speed);
        Assert.Equal(["play", "pause", "resume", "pause"], movie.Calls);

        // A reset lifts the forced stop, so the next song can pause and resume its movie again,
        // and it ends with a stop.
        stage.ResetUI();
        Assert.False(stage._isForcePauseMovie);
        Assert.Equal("stop", movie.Calls[^1]);
    }

    [Fact]
    public void The_dark_figure_reacts_to_misses_combos_go_go_and_the_full_gauge_and_keeps_loops_in_the_time_signature()
    {
        using var rig = new PlayUiRig(Dons(4, first: 30000), musicId: 1);
        rig.Start();
        var yami = Assert.IsType<UI_Yami>(rig.Tree._yami);
        Assert.Equal("YamiDefault", yami._stateName);
        // Each one-shot replaces the state at once; 40 frames later the combo has run out and the
        // figure is back in its loop.
        yami.Miss();
        Assert.Equal("YamiMissNormal", yami._stateName);
        yami.Combo();
        Assert.Equal("YamiCombo", yami._stateName);
        Frames(rig, 40);
        Assert.Equal("YamiDefault", yami._stateName);

        // Loops for three beats carry the suffix "_3", while the four-beat loop has none.
        rig.Play.Controller._beat = 3;
        yami.ChangeBeat();
        Assert.Equal("YamiDefault_3", yami._stateName);
        // A one-shot started in 4/4 ends in the loop of the time signature in force when it ends.
        rig.Play.Controller._beat = 4;
        yami.Gogo(true);
        Assert.Equal("YamiGogoNormal", yami._stateName);
        rig.Play.Controller._beat = 3;
        Frames(rig, 40);
        Assert.Equal("YamiGogoNormalLoop_3", yami._stateName);

        yami.SetNormaGauge(10000, NormaState.MaxNorma);
        Assert.Equal("YamiMax", yami._stateName);
        // Go-go time was never switched off, so the full-gauge one-shot ends in the go-go form of
        // the loop for a full gauge.
        Frames(rig, 70);
        Assert.Equal("YamiGogoMaxLoop_3", yami._stateName);
    }

    [Fact]
    public void The_lane_background_darkens_on_a_miss_and_brightens_past_the_clear_line_restarting_only_when_it_changes()
    {
        using var rig = new PlayUiRig(Dons(4, first: 30000), musicId: 1);
        rig.Start();
        var bg = Assert.IsType<UI_BgUvScroll>(rig.Tree._bgUvScroll);
        Frames(rig, 10);
        // The scroll offset moves with the frames, so after ten of them it must have left zero.
        Assert.True(bg._bgUvScrollMaterial!.GetFloat(UI_BgUvScroll.PropertyU) > 0f);
        bg.Miss();
        Assert.Equal(UI_BgUvScroll.State.Miss, bg._state);
        // Two sprites share the lane, each with its own material, and only the one for the current
        // state is on.
        Assert.True(bg._bgUvScrollMissSprite!.Enabled);
        Assert.False(bg._bgUvScrollSprite!.Enabled);
        Assert.Equal(0.5f, bg._bgUvScrollMissMaterial!.GetFloat(UI_BgUvScroll.PropertyParam));
        bg.Default();
        Assert.Equal(UI_BgUvScroll.State.Default, bg._state);
        Frames(rig, 30);
        // A negative value means that no colour animation is running; a restart would set it to
        // zero or above.
        Assert.True(bg._colorAnime < 0f);
        bg.Default(); // already normal: the colour animation is not started again
        Assert.True(bg._colorAnime < 0f);

        // Default takes no argument and finds the look from the gauge in the play data, so
        // changing that value is enough to reach the cleared state.
        rig.Play.TempData._norma = 7000;
        bg.Default();
        Assert.Equal(UI_BgUvScroll.State.NormaClear, bg._state);
        Frames(rig, 30);
        // Compared to three decimals, because the value is reached by an animation.
        Assert.Equal(0.25f, bg._bgUvScrollMaterial.GetFloat(UI_BgUvScroll.PropertyParam), 3);
    }

    [Fact]
    public void Spirits_have_the_songs_variants_and_three_miss_forms()
    {
        // One table holds every spirit name: the songs' variants first, six of them for the first
        // song (0 to 5), then the three miss forms at 73 to 75.
        Assert.Equal(76, UI_Tamasii.TypeStrings.Length);
        Assert.Equal("AnimTamasiiMusic01_01", UI_Tamasii.TypeStrings[0]);
        Assert.Equal("AnimTamasiiMusic02_01", UI_Tamasii.TypeStrings[6]);
        Assert.Equal("AnimTamasiiMusic06_08", UI_Tamasii.TypeStrings[34]);
        Assert.Equal("AnimTamasiiMusic15_01", UI_Tamasii.TypeStrings[72]);
        Assert.Equal("AnimTamasiiFail03", UI_Tamasii.TypeStrings[75]);
        for (int id = 0; id < 15; id++)
        {
            using var rig = new PlayUiRig(Dons(4, first: 30000), musicId: id);
            rig.Start();
            var spirit = rig.Tree._tamasiiList[0];
            // End is not part of the range. Each name must exist as an animator state, or a spirit
            // of that type would have nothing to play.
            for (int type = TamasiiRange.Start(id); type < TamasiiRange.End(id); type++) Assert.True(spirit.HasAnimatorState(UI_Tamasii.TypeStrings[type]), UI_Tamasii.TypeStrings[type]);
            for (int type = TamasiiRange.FailStart; type < TamasiiRange.FailEnd; type++) Assert.True(spirit.HasAnimatorState(UI_Tamasii.TypeStrings[type]));
            spirit.Appear(TamasiiRange.Start(id));
            Assert.True(spirit._isPlay);
            // Ninety frames, 1440 ms, are enough for a spirit to finish by itself and be free for
            // the next hit.
            Frames(rig, 90);
            Assert.False(spirit._isPlay);
        }
    }
}
