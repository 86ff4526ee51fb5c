using System.Collections;
using Rondu.Platform.Components;
using Rondu.Platform.Diagnostics;
using Rondu.Platform.Time;

namespace Rondu.Platform.Routines;

/// <summary>
/// Runs the engine's routines. A routine advances until it yields; what it yields decides when it goes on:
/// null (next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, another
/// <see cref="IEnumerator"/> (runs nested at once; the outer goes on in the frame the inner ends), a
/// <see cref="RoutineHandle"/>, a <see cref="Task"/>, an <see cref="IAsyncOperation"/>, <see cref="WaitUntil"/>
/// or <see cref="WaitWhile"/>. Anything else waits one frame.
/// </summary>
public sealed class Scheduler
{
    private readonly List<RoutineHandle> _running = new(64);
    private readonly ITimeSource _time;
    private double _scaledTime;

    internal Scheduler(ITimeSource time) => _time = time;

    public int RunningCount => _running.Count;

    /// <summary>Scaled seconds since start-up (sum of the frames' delta times).</summary>
    public double ScaledTime => _scaledTime;

    internal void AdvanceClock(float scaledDelta) => _scaledTime += scaledDelta;

    internal RoutineHandle Start(Component host, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new RoutineHandle(host) { Owner = this };
        if (host.IsDestroyed || !host.SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Routine not started: '{host.Name}' is inactive or destroyed.");
            handle.IsRunning = false;
            return handle;
        }
        handle.Stack.Add(routine);
        host.RoutineCount++;
        _running.Add(handle);
        Step(handle);
        return handle;
    }

    internal void StopAll(Component host)
    {
        if (host.RoutineCount == 0) return;
        for (var i = 0; i < _running.Count; i++)
            if (ReferenceEquals(_running[i].Host, host)) _running[i].IsRunning = false;
    }

    internal void StopAllOnObject(Scene.SceneObject obj)
    {
        var comps = obj.ComponentList;
        for (var i = 0; i < comps.Count; i++) StopAll(comps[i]);
    }

    /// <summary>Resumes every routine whose wait is over; drops finished ones. Called once per frame.</summary>
    internal void Resume()
    {
        var frame = _time.FrameCount;
        var count = _running.Count; // routines started during this pass first run in their Start call
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.IsRunning) continue;
            if (r.Host.IsDestroyed || !r.Host.SceneObject.ActiveInHierarchy) { r.IsRunning = false; continue; }
            if (!IsReady(r, frame)) continue;
            Step(r);
            if (!r.IsRunning) WakeWaiters(r, i);
        }
        Compact();
    }

    // A routine waiting on one that just ended goes on in this same frame, even when it came earlier in the list
    // and was already passed over; waiters later in the list are reached by the pass itself.
    private void WakeWaiters(RoutineHandle finished, int before)
    {
        for (var j = 0; j < before; j++)
        {
            var w = _running[j];
            if (!w.IsRunning || w.Wait != RoutineHandle.WaitKind.Routine || !ReferenceEquals(w.WaitTarget, finished)) continue;
            if (w.Host.IsDestroyed || !w.Host.SceneObject.ActiveInHierarchy) { w.IsRunning = false; continue; }
            Step(w);
            if (!w.IsRunning) WakeWaiters(w, before);
        }
    }

    private bool IsReady(RoutineHandle r, long frame)
    {
        switch (r.Wait)
        {
            case RoutineHandle.WaitKind.Frame: return frame >= r.ReadyFrame;
            case RoutineHandle.WaitKind.ScaledTime: return _scaledTime >= r.Deadline;
            case RoutineHandle.WaitKind.RealTime: return _time.RealtimeSinceStartup >= r.Deadline;
            case RoutineHandle.WaitKind.Routine: return !((RoutineHandle)r.WaitTarget!).IsRunning;
            case RoutineHandle.WaitKind.Task: return ((Task)r.WaitTarget!).IsCompleted;
            case RoutineHandle.WaitKind.Operation: return ((IAsyncOperation)r.WaitTarget!).IsDone;
            case RoutineHandle.WaitKind.Until: return ((WaitUntil)r.WaitTarget!).Condition();
            case RoutineHandle.WaitKind.While: return !((WaitWhile)r.WaitTarget!).Condition();
            default: return true;
        }
    }

    private void Step(RoutineHandle r)
    {
        while (r.IsRunning)
        {
            var top = r.Stack[^1];
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception($"Routine on '{r.Host.Name}' ({r.Host.GetType().Name}) threw", e);
                r.IsRunning = false;
                break;
            }
            if (!r.IsRunning) break; // stopped from inside its own step
            if (!moved)
            {
                r.Stack.RemoveAt(r.Stack.Count - 1);
                if (r.Stack.Count == 0) { r.IsRunning = false; break; }
                continue; // the outer routine goes on in this same frame
            }
            r.WaitTarget = null;
            switch (top.Current)
            {
                case null:
                    r.Wait = RoutineHandle.WaitKind.Frame;
                    r.ReadyFrame = _time.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    r.Stack.Add(nested);
                    continue;
                case WaitForSeconds w:
                    r.Wait = RoutineHandle.WaitKind.ScaledTime;
                    r.Deadline = _scaledTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Wait = RoutineHandle.WaitKind.RealTime;
                    r.Deadline = _time.RealtimeSinceStartup + w.Seconds;
                    return;
                case RoutineHandle other:
                    if (!other.IsRunning) continue;
                    Park(r, RoutineHandle.WaitKind.Routine, other);
                    return;
                case Task task:
                    if (task.IsCompleted) continue;
                    Park(r, RoutineHandle.WaitKind.Task, task);
                    return;
                case IAsyncOperation op:
                    if (op.IsDone) continue;
                    Park(r, RoutineHandle.WaitKind.Operation, op);
                    return;
                case WaitUntil until:
                    Park(r, RoutineHandle.WaitKind.Until, until);
                    return;
                case WaitWhile w:
                    Park(r, RoutineHandle.WaitKind.While, w);
                    return;
                default:
                    r.Wait = RoutineHandle.WaitKind.Frame;
                    r.ReadyFrame = _time.FrameCount + 1;
                    return;
            }
        }
    }

    private static void Park(RoutineHandle r, RoutineHandle.WaitKind kind, object target)
    {
        r.Wait = kind;
        r.WaitTarget = target;
    }

    internal void Compact()
    {
        var w = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.IsRunning) { _running[w++] = r; continue; }
            r.Host.RoutineCount--;
            r.Stack.Clear();
            r.WaitTarget = null;
        }
        if (w < _running.Count) _running.RemoveRange(w, _running.Count - w);
    }
}
