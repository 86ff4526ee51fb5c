/*
 * Checks when routines started on a component take their steps, what they can wait on and what
 * ends them. Each test builds its own engine, starts iterator methods on a Host and moves time on
 * with Step, one frame per count. Steps and Host write into the same list, so a comparison of that
 * list proves the order of routine steps against the component's ticks. Tests that don't care
 * about order count steps or set flags instead.
 */
using System.Collections;
using Rondu.Platform.Components;
using Rondu.Platform.Routines;
using Rondu.Platform.Scene;
using Rondu.Platform.Tests.Loop;

namespace Rondu.Platform.Tests.Routines;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests don't overlap with
/// other engine tests in it.
/// </summary>
[Collection(EngineCollection.Name)]
public class RoutineTests
{
    /// <summary>A host that logs its ticks so a routine's steps can be placed between them.</summary>
    private sealed class Host : Component
    {
        public readonly List<string> Log = [];
        protected internal override void Tick() => Log.Add("tick");
        protected internal override void LateTick() => Log.Add("late");
    }

    /// <summary>
    /// Writes frames + 1 entries, since entry 0 comes before the first yield. With frames = 0 it
    /// ends without yielding at all, which the nested test uses for an inner routine that takes no
    /// frame.
    /// </summary>
    private static IEnumerator Steps(List<string> log, string name, int frames)
    {
        log.Add($"{name}:0");
        for (var i = 1; i <= frames; i++)
        {
            yield return null;
            log.Add($"{name}:{i}");
        }
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call_and_later_steps_between_tick_and_late_tick()
    {
        using var t = new TestEngine();
        var host = t.Object("host").AddComponent<Host>();
        t.Step();
        // The warm-up frame has logged its own tick and late tick; without the clear they would
        // stand before r:0.
        host.Log.Clear();

        var handle = host.StartRoutine(Steps(host.Log, "r", 2));
        Assert.Equal(["r:0"], host.Log);
        Assert.True(handle.IsRunning);

        // Two frames finish the routine. The third shows that only the host's own ticks are left.
        t.Step(3);
        Assert.Equal(["r:0", "tick", "r:1", "late", "tick", "r:2", "late", "tick", "late"], host.Log);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void A_nested_routine_runs_at_once_and_the_outer_goes_on_in_the_frame_the_inner_ends()
    {
        using var t = new TestEngine();
        var host = t.Object("host").AddComponent<Host>();
        var log = host.Log;
        IEnumerator Outer()
        {
            log.Add("outer:before");
            // Yields the bare iterator, not a started handle, so the engine itself has to run it
            // as part of the outer routine.
            yield return Steps(log, "inner", 2);
            log.Add("outer:after");
            yield return Steps(log, "empty", 0); // an inner that ends at once costs no frame
            log.Add("outer:end");
        }

        host.StartRoutine(Outer());
        Assert.Equal(["outer:before", "inner:0"], log);
        log.Clear();
        t.Step(2);
        Assert.Equal(["tick", "inner:1", "late", "tick", "inner:2", "outer:after", "empty:0", "outer:end", "late"], log);
    }

    [Fact]
    public void Waiting_on_a_started_routine_resumes_in_the_frame_it_ends_whichever_runs_first()
    {
        using var t = new TestEngine();
        var host = t.Object("host").AddComponent<Host>();
        var log = host.Log;
        IEnumerator Outer()
        {
            // Here the inner is a routine of its own and the outer waits on its handle. The outer
            // was started first, yet it must still go on in the same frame, after inner:2.
            yield return host.StartRoutine(Steps(log, "inner", 2));
            log.Add("outer:after");
        }

        host.StartRoutine(Outer());
        log.Clear();
        t.Step(2);
        Assert.Equal(["tick", "inner:1", "late", "tick", "inner:2", "outer:after", "late"], log);
    }

    [Fact]
    public void Scaled_waits_follow_game_time_and_real_time_waits_run_on_while_it_is_stopped()
    {
        using var t = new TestEngine();
        var host = t.Object("host").AddComponent<Host>();
        var done = new List<string>();
        // Takes a plain object because an iterator may yield any instruction, so one helper serves
        // both kinds of wait.
        IEnumerator Wait(object instruction, string name)
        {
            yield return instruction;
            done.Add(name);
        }
        host.StartRoutine(Wait(new WaitForSeconds(0.5f), "scaled"));
        host.StartRoutine(Wait(new WaitForSecondsRealtime(0.5f), "real"));

        t.Time.TimeScale = 0f;   // a paused game
        // 40 frames of 1/60 s are about 0.67 s, enough for the real-time wait of 0.5 s, while
        // scaled time gains 0 s.
        t.Step(40);
        Assert.Equal(["real"], done);

        t.Time.TimeScale = 1f;
        // 29 frames give about 0.483 s, just short of 0.5 s, so the scaled wait must still hold.
        t.Step(29);
        Assert.Equal(["real"], done);
        t.Step(1);               // 30 frames of 1/60 s
        Assert.Equal(["real", "scaled"], done);
    }

    [Fact]
    public void An_async_operation_and_a_condition_hold_the_routine_until_they_are_met()
    {
        using var t = new TestEngine();
        var host = t.Object("host").AddComponent<Host>();
        var op = new AsyncOperation();
        var gate = false;
        var stage = 0;
        IEnumerator Run()
        {
            yield return op;
            stage = 1;
            yield return new WaitUntil(() => gate);
            stage = 2;
        }
        host.StartRoutine(Run());
        // Frames alone must not release the wait; stage stays 0 until Complete is called.
        t.Step(3);
        Assert.Equal(0, stage);
        op.Complete();
        // This frame passes the operation and reaches the condition, which still holds because
        // gate is false.
        t.Step();
        Assert.Equal(1, stage);
        gate = true;
        t.Step();
        Assert.Equal(2, stage);
    }

    /// <summary>
    /// Public because the public test method takes it as a parameter.
    /// </summary>
    public enum Ending { DestroyHostObject, DestroyComponent, DeactivateObject, DeactivateParent, StopHandle, StopAll }

    [Theory]
    [InlineData(Ending.DestroyHostObject)]
    [InlineData(Ending.DestroyComponent)]
    [InlineData(Ending.DeactivateObject)]
    [InlineData(Ending.DeactivateParent)]
    [InlineData(Ending.StopHandle)]
    [InlineData(Ending.StopAll)]
    public void A_routine_stops_with_its_host_and_does_not_come_back(Ending ending)
    {
        using var t = new TestEngine();
        var parent = t.Object("parent");
        var obj = t.Object("host", parent.Transform);
        var host = obj.AddComponent<Host>();
        var steps = 0;
        IEnumerator Forever()
        {
            while (true) { steps++; yield return null; }
        }
        var handle = host.StartRoutine(Forever());
        t.Step();
        // One step ran inside StartRoutine and one in the frame.
        Assert.Equal(2, steps);

        switch (ending)
        {
            case Ending.DestroyHostObject: SceneObject.Destroy(obj); break;
            case Ending.DestroyComponent: SceneObject.Destroy(host); break;
            case Ending.DeactivateObject: obj.SetActive(false); break;
            case Ending.DeactivateParent: parent.SetActive(false); break;
            case Ending.StopHandle: host.StopRoutine(handle); break;
            case Ending.StopAll: host.StopAllRoutines(); break;
        }
        t.Step(3);
        var after = steps;
        // Switches both objects on again, so a routine that was only paused would go on counting
        // and fail the comparison below.
        obj.SetActive(true);
        parent.SetActive(true);
        t.Step(3);

        Assert.False(handle.IsRunning);
        Assert.Equal(after, steps);
        Assert.InRange(after, 2, 3); // a deferred destroy lets the frame it was asked in finish
        // The engine must also drop the routine from its running count, not just stop stepping it.
        Assert.Equal(0, t.Engine.Routines.RunningCount);
    }

    [Fact]
    public void A_routine_on_an_inactive_host_does_not_start_and_one_on_the_root_object_outlives_the_scene()
    {
        using var t = new TestEngine();
        var sleeping = t.Object("sleeping");
        var idle = sleeping.AddComponent<Host>();
        sleeping.SetActive(false);
        var ran = false;
        IEnumerator Mark() { ran = true; yield break; }
        // A refused start still returns a handle, one that is not running. As ran stays false, not
        // even the first step was taken.
        Assert.False(idle.StartRoutine(Mark()).IsRunning);
        Assert.False(ran);

        var root = t.Engine.CreateRootObject("App").AddComponent<Host>();
        var scene = t.Object("Scene");
        var ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        var handle = root.StartRoutine(Count());
        SceneObject.Destroy(scene);
        t.Step(5);
        Assert.True(handle.IsRunning);
        // 1 step at the start plus 5 frames makes 6, so destroying the scene object cost the
        // routine no frame.
        Assert.Equal(6, ticks);
    }
}
