/*
 * Checks which animations follow the song clock and which run on their own time, and how pause,
 * restart and the back key treat them. Part builds a small animated object on the rig's tree, and
 * RunTo plays frames until the song reaches a given time. Expected animation times are worked out
 * from the controller's _musicTime, not from a count of frames. The remaining tests call the play
 * UI and look at the lane, a stage log or a recording menu.
 */
using Rondu.Platform.Animation;
using Rondu.Platform.Rendering;
using static Rondu.Game.Tests.play.PlayTestKit;

namespace Rondu.Game.Tests.play_ui;

/// <summary>Song-clock animation, pause, restart and the back key.</summary>
[Collection(PlayUiCollection.Name)]
public class PlayClockTests
{
    // A 120 BPM chart (the default tempo) whose first bar is at 500 ms.
    private static MasterMusicScore Song() => Chart(Event(500, NoteType.BarLine), Don(1000), Don(3000), Event(4500, NoteType.BarLine));

    /// <summary>An animated part with one 400 ms looping state, driven by the rig's controller.</summary>
    private static UI_AnimatorBase Part(PlayUiRig rig)
    {
        // The renderer, the states and the animator are attached before Initialize and
        // InitAnimator run, so both find a complete object.
        var obj = new Rondu.Platform.Scene.SceneObject("ClockPart");
        obj.Transform.SetParent(rig.Tree.Transform, false);
        var part = obj.AddComponent<UI_AnimatorBase>();
        obj.AddComponent<SpriteRenderer>();
        var controller = new AnimatorController();
        // Idle is the default, so Spin runs only when a test asks for it. Spin makes one full turn
        // in 0.4 s and then loops.
        controller.AddState("Idle", new AnimationClip("Idle", 0.1f, loop: true), isDefault: true);
        controller.AddState("Spin", new AnimationClip("Spin", 0.4f, loop: true).Rotation("", new Key<float>(0, 0), new Key<float>(0.4f, 360)));
        part._animator = obj.AddComponent<Animator>();
        part._animator.Controller = controller;
        part.SetInstance(rig.UI, rig.Play.Controller);
        part.Initialize();
        part.InitAnimator();
        return part;
    }

    /// <summary>
    /// May overshoot by part of a frame, so tests read the real song time afterwards instead of
    /// assuming the one they asked for.
    /// </summary>
    private static void RunTo(PlayUiRig rig, long songTime)
    {
        while (rig.Play.Controller._musicTime < songTime) rig.Frame();
    }

    [Fact]
    public void A_state_follows_the_song_clock_freezes_with_it_and_runs_its_end_action_once()
    {
        using var rig = new PlayUiRig(Song());
        rig.Start();
        var part = Part(rig);
        // An unknown state name is refused with false.
        Assert.False(part.MakeStateStartTime("Missing", false, null, -1));
        RunTo(rig, 1000);
        int ends = 0;
        part.Play();
        long start = rig.Play.Controller._musicTime;
        Assert.True(part.MakeStateStartTime("Spin", false, () => ends++, -1));
        RunTo(rig, start + 300);
        // The time wraps at the clip's 400 ms and is in seconds: 304 ms after the start gives
        // 0.304.
        Assert.Equal((rig.Play.Controller._musicTime - start) % 400 * 0.001f, part._time, 4);
        Assert.Equal(0, ends);

        rig.Play.Pause();
        float frozen = part._time;
        for (int i = 0; i < 30; i++) rig.Frame();
        Assert.Equal(frozen, part._time);   // the clock stood still, and so did the animation
        rig.Play.Resume();

        // By 900 ms the clip has completed two loops, at 400 and 800, yet the end action ran only
        // for the first and was then dropped.
        RunTo(rig, start + 900);
        Assert.Equal(1, ends);
        Assert.True(part._endAnime);
        Assert.Null(part._endAction);
    }

    /// <summary>
    /// With the bar flag set, the state counts from the first bar at 500 ms, not from the request
    /// at about 1330. At 1348 ms, for example, 848 ms have passed, and 848 % 400 puts the clip at
    /// 0.048 s.
    /// </summary>
    [Fact]
    public void A_state_on_the_bar_grid_starts_in_phase_with_the_first_bar()
    {
        using var rig = new PlayUiRig(Song());
        rig.Start();
        var part = Part(rig);
        RunTo(rig, 1330);
        part.Play();
        part.MakeStateStartTime("Spin", true, null, -1);
        Assert.Equal(500, part._stateStartTime);
        rig.Frame();
        long e = rig.Play.Controller._musicTime - 500;
        Assert.Equal(e % 400 * 0.001f, part._time, 4);
    }

    [Fact]
    public void Stop_hides_every_renderer_and_Play_shows_them()
    {
        using var rig = new PlayUiRig(Song());
        var part = Part(rig);
        part.Play();
        Assert.All(part._imageList!, r => Assert.True(r.Enabled));
        // Gives Stop a state name and a waiting end action to clear; without them the checks below
        // would pass on an idle part.
        part.MakeStateStartTime("Spin", false, () => { }, -1);
        part.Stop();
        Assert.Equal("", part._stateName);
        Assert.Null(part._endAction);
        Assert.All(part._imageList!, r => Assert.False(r.Enabled));
    }

    [Fact]
    public void Reset_returns_the_lane_to_its_start_and_ends_two_frames_after_the_stage_movie_stopped()
    {
        using var rig = new PlayUiRig(Song());
        var log = StageLog.Install(rig.Tree);
        var host = rig.Engine.RootObject!.AddComponent<HostMarker>();
        // Reset finishes over several frames, so its routine gets a component on the engine's root
        // to run on.
        rig.UI._routineHost = host;
        rig.Start();
        // Plays past the first note so that there are a score and lit gauge segments for Reset to
        // clear.
        rig.AutoplayTo(1500);
        rig.EngineFrames(40);
        Assert.NotEqual(0, rig.Table._score!._score);
        Assert.Contains(rig.Table._normaGaugeList, s => s.Enabled);

        log.MoviePlaying = true;
        int ended = 0;
        rig.UI.Reset(() => ended++);
        // No frame has run since the call, so the lane is cleared at once and only the end action
        // waits.
        Assert.Equal(0, rig.Table._score._score);
        Assert.DoesNotContain(rig.Table._normaGaugeList, s => s.Enabled);
        Assert.All(rig.Tree._noteList, n => Assert.Equal(UI_Note.Status.Ready, n._status));
        Assert.Contains("stage.ResetUI", log.Lines);

        rig.EngineFrames(5);
        Assert.Equal(0, ended); // the movie is still playing
        log.MoviePlaying = false;
        // Two frames after the movie stopped the action is still held back. The third runs it, and
        // five more do not repeat it.
        rig.EngineFrames(2);
        Assert.Equal(0, ended);
        rig.EngineFrames(1);
        Assert.Equal(1, ended);
        rig.EngineFrames(5);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void The_back_key_is_ignored_before_the_song_and_opens_then_closes_the_pause_menu()
    {
        using var rig = new PlayUiRig(Song());
        var menu = new Menu();
        rig.UI._option = menu;
        rig.UI.OnBackButton();
        Assert.Empty(menu.Calls);
        rig.Start();
        rig.Frame();
        rig.UI.OnBackButton();
        // The recording menu does not open by itself, so the test sets the flag that turns the
        // next back key from Option into Cancel.
        menu.IsOpen = true;
        rig.UI.OnBackButton();
        rig.UI.Pause();
        rig.UI.ReserveResume();
        rig.UI.Resume();
        // The back key before the start left no entry. ReserveResume and Resume together account
        // for the two Resume calls at the end.
        Assert.Equal(["Option", "Cancel", "Pause", "Resume", "Resume"], menu.Calls);
    }

    /// <summary>
    /// These animators do not stop with the song clock, so pausing has to set their speed to 0 and
    /// resuming has to set it back to 1.
    /// </summary>
    [Fact]
    public void Pausing_stops_the_lane_effects_that_run_on_their_own_time()
    {
        using var rig = new PlayUiRig(Song());
        rig.UI.Pause();
        Assert.All(rig.Table._hitEffectAnimatorList, a => Assert.Equal(0f, a.Speed));
        Assert.Equal(0f, rig.Table._normaGaugeFaceAnimator!.Speed);
        Assert.All(rig.Table._judgeTextList, j => Assert.Equal(0f, j._animator!.Speed));
        rig.UI.Resume();
        Assert.All(rig.Table._hitEffectAnimatorList, a => Assert.Equal(1f, a.Speed));
        Assert.All(rig.Table._addScoreList, p => Assert.Equal(1f, p._animator!.Speed));
    }

    /// <summary>
    /// Has no behaviour of its own; it only serves as the host for the reset routine.
    /// </summary>
    private sealed class HostMarker : Rondu.Platform.Components.Component;

    private sealed class Menu : IMusicPlayMenu
    {
        public readonly List<string> Calls = new();
        public bool IsOpen { get; set; }
        public void SetInstance(MusicPlayUI ui) { }
        public void Initialize() { }
        public void OnButtonOption() => Calls.Add("Option");
        public void OnButtonCancel() => Calls.Add("Cancel");
        public void Pause() => Calls.Add("Pause");
        public void Resume() => Calls.Add("Resume");
    }
}
