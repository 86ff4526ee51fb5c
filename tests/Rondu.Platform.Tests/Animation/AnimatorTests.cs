/*
 * Drives an Animator through a small state machine in exact frames and checks the state, the pose
 * and the events after each stretch. Build joins a TestEngine, an object with one child and the
 * controller from Popup; the last test makes its own object without the child instead. A trigger
 * is acted on in the next stepped frame, which enters the new state at time zero, while Play
 * enters its state and writes the pose during the call. That one-frame difference decides the step
 * counts below.
 */
using System.Numerics;
using Rondu.Platform.Animation;
using Rondu.Platform.Components;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;
using Rondu.Platform.Tests.Loop;

namespace Rondu.Platform.Tests.Animation;

[Collection(EngineCollection.Name)]
public class AnimatorTests
{
    private sealed class EventLog : Component, IAnimationEventReceiver
    {
        public readonly List<string> Heard = [];
        public void OnAnimationEvent(string name) => Heard.Add(name);
    }

    // At 60 frames per second: "Loading" loops over 1 s; "In" takes 0.5 s, then leaves on its exit time for "Play";
    // "Out" is reached from any state on its trigger.
    private static AnimatorController Popup()
    {
        var loading = new AnimationClip("Loading", 1f, loop: true).Event(0f, "tick").Event(0.5f, "half");
        // An empty path targets the animator's own object, while "Panel" names its child; the keys
        // at 0 and 0.5 s span the whole clip.
        var inClip = new AnimationClip("In", 0.5f)
            .Scale("", new Key<Vector3>(0f, Vector3.Zero), new Key<Vector3>(0.5f, Vector3.One))
            .Position("Panel", new Key<Vector3>(0f, new Vector3(0, -100, 0), Ease.OutQuad), new Key<Vector3>(0.5f, Vector3.Zero))
            .Event(0.25f, "mid").Event(0.5f, "shown");
        var play = new AnimationClip("Play", 2f, loop: true);
        var outClip = new AnimationClip("Out", 0.2f).Alpha("Panel", new Key<float>(0f, 1f), new Key<float>(0.2f, 0f));
        var c = new AnimatorController();
        c.AddState("Loading", loading, isDefault: true);
        c.AddState("In", inClip);
        c.AddState("Play", play);
        c.AddState("Out", outClip);
        c.AddTransition("Loading", "In", trigger: "In");
        c.AddTransition("In", "Play", exitTime: 1f);
        c.AddAnyStateTransition("Out", "System_SimplePopupOut");
        return c;
    }

    private static (TestEngine, SceneObject, Animator, SceneObject panel) Build()
    {
        var t = new TestEngine();
        var obj = t.Object("Popup");
        var panel = t.Object("Panel", obj.Transform);
        panel.AddComponent<SpriteRenderer>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = Popup();
        return (t, obj, animator, panel);
    }

    [Fact]
    public void A_trigger_takes_its_transition_once_and_an_exit_time_follows_at_the_end_of_the_clip()
    {
        var (t, obj, a, panel) = Build();
        using var _ = t;
        t.Step(10);
        Assert.True(a.GetCurrentStateInfo().IsName("Loading"));

        a.SetTrigger("Play");              // no transition uses it: nothing happens
        a.SetTrigger("In");
        t.Step();
        Assert.Equal("In", a.GetCurrentStateInfo().Name);
        Assert.False(a.IsTriggerSet("In")); // used up
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);
        Assert.Equal(new Vector3(0, -100, 0), panel.Transform.LocalPosition);

        // The trigger frame left "In" at time 0, so 15 frames of 1/60 s make 0.25 s, half of the
        // 0.5 s clip.
        t.Step(15);                        // a quarter second in
        var info = a.GetCurrentStateInfo();
        Assert.Equal("In", info.Name);
        Assert.Equal(0.5f, info.NormalizedTime, 3);
        Assert.Equal(0.5f, info.Length);
        Assert.Equal(0.5f, obj.Transform.LocalScale.X, 3);
        Assert.Equal(-25f, panel.Transform.LocalPosition.Y, 2); // out-quad: three quarters of the way

        // Frame 29 of 30: 29/60 s is 0.967 of the clip, so the exit time has not been met.
        t.Step(14);
        Assert.Equal("In", a.GetCurrentStateInfo().Name);
        t.Step();                          // normalised time reaches 1
        Assert.Equal("Play", a.GetCurrentStateInfo().Name);
        // "Play" has no tracks of its own, so these values show that the last pose of "In" was
        // applied in full before the switch.
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalPosition);

        a.SetTrigger("System_SimplePopupOut"); // from any state
        // One frame switches at time 0 and 13 more give 0.217 s, or 1.08 of the 0.2 s clip.
        t.Step(14);                        // the switch frame, then just past 0.2 s
        Assert.Equal("Out", a.GetCurrentStateInfo().Name);
        Assert.Equal(0f, panel.GetComponent<SpriteRenderer>()!.Color.A, 3);
        Assert.True(a.GetCurrentStateInfo().NormalizedTime > 1f); // a state that stays keeps counting
    }

    [Fact]
    public void Play_jumps_to_a_normalised_time_and_shows_that_pose_at_once()
    {
        var (t, obj, a, _) = Build();
        using var engine = t;
        t.Step();
        a.Play("In", -1, 0.5f);
        Assert.Equal("In", a.GetCurrentStateInfo().Name);
        Assert.Equal(0.5f, a.GetCurrentStateInfo().NormalizedTime, 3);
        Assert.Equal(0.5f, obj.Transform.LocalScale.X, 3);

        a.Play("Missing");                 // logged, ignored
        Assert.Equal("In", a.GetCurrentStateInfo().Name);
        Assert.Equal(["Loading", "In", "Play", "Out"], a.Clips.Select(c => c.Name));
        Assert.Equal([1f, 0.5f, 2f, 0.2f], a.Clips.Select(c => c.Length));
    }

    [Fact]
    public void Events_fire_once_each_as_playback_passes_them_including_time_zero_and_loop_wraps()
    {
        var (t, obj, a, _) = Build();
        using var engine = t;
        var heard = obj.AddComponent<EventLog>().Heard;
        var raised = new List<string>();
        a.EventRaised += raised.Add;

        // 151 frames reach 2.517 s, so the marks at 0, 0.5, 1, 1.5, 2 and 2.5 s have passed and
        // the tick at 3 s has not.
        t.Step(60 * 2 + 31);               // just past two and a half loops of "Loading"
        Assert.Equal(["tick", "half", "tick", "half", "tick", "half"], heard);

        heard.Clear();
        a.SetTrigger("In");
        // One frame to switch and 30 to finish "In" leave the rest in "Play", which has no events
        // to add.
        t.Step(40);                        // through "In" into "Play"
        Assert.Equal(["mid", "shown"], heard);
        // The raised list is not cleared, so the six events from "Loading" are skipped before the
        // two lists are compared.
        Assert.Equal(heard, raised.Skip(6));

        heard.Clear();
        a.Play("In", -1, 0.6f);            // past "mid": only "shown" is still ahead
        t.Step(20);
        Assert.Equal(["shown"], heard);
    }

    [Fact]
    public void A_trigger_set_on_a_freshly_activated_object_works_and_reactivating_starts_over()
    {
        var (t, obj, a, _) = Build();
        using var engine = t;
        // Set before the engine has run a single frame, so the trigger must survive the animator's
        // start-up; 31 frames then reach "Play".
        a.SetTrigger("In");
        t.Step(40);
        Assert.Equal("Play", a.GetCurrentStateInfo().Name);

        obj.SetActive(false);
        t.Step();
        obj.SetActive(true);               // starts over in the default state...
        // No frame has run since SetActive, so a reset left to the next frame would fail here and
        // could also wipe the trigger set below.
        Assert.Equal("Loading", a.GetCurrentStateInfo().Name);
        a.SetTrigger("In");                // ...and a trigger set in the same frame is kept
        t.Step();
        Assert.Equal("In", a.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void Speed_scales_playback_and_a_missing_track_target_only_logs()
    {
        var t = new TestEngine();
        using var engine = t;
        var obj = t.Object("Lonely");
        var a = obj.AddComponent<Animator>();
        a.Controller = Popup();            // no "Panel" child
        a.Speed = 2f;
        a.Play("In");
        // Play starts the clip without a switch frame, so 15 frames × 1/60 s × 2 is exactly 0.5 s.
        t.Step(15);
        Assert.Equal("Play", a.GetCurrentStateInfo().Name); // 0.25 s at double speed ends the half-second clip
        // The root track still runs to its end although the "Panel" tracks have nothing to move.
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
    }
}
