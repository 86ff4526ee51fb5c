/*
 * Checks a queue that carries actions from any thread to the thread that ticks an
 * UpdateDispatcher. Initialize registers the queue with the dispatcher, EnqueEvent stores an
 * action, and the next Tick runs what was stored. Fresh builds a separate pair for each test, so
 * no queued action leaks from one to another.
 */
using Lumo.Core;

namespace Rondu.Game.Tests.Core;

public class MainThreadEventDispatcherTests
{
    private static (UpdateDispatcher Core, MainThreadEventDispatcher Events) Fresh()
    {
        var core = new UpdateDispatcher();
        var events = new MainThreadEventDispatcher();
        events.Initialize(core);
        events.Initialize(core); // idempotent: a second call must not register twice
        return (core, events);
    }

    [Fact]
    public void ActionsFromManyThreadsRunOnTheTickingThreadInEnqueueOrderPerThread()
    {
        var (core, events) = Fresh();
        // A plain list is enough, since the actions that add to it run on the ticking thread and
        // not on the workers.
        var ran = new List<(int Thread, int Seq, int RanOn)>();
        var workers = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                // The lambda needs its own copy: a for loop has one shared variable, which would
                // read 200 by the time the actions run.
                var seq = i;
                events.EnqueEvent(() => ran.Add((t, seq, Environment.CurrentManagedThreadId)));
            }
        })).ToArray();
        foreach (var w in workers) w.Start();
        // Joining first guarantees that all 4 × 200 actions are queued before the single tick.
        foreach (var w in workers) w.Join();
        Assert.Empty(ran); // nothing runs before the tick
        core.Tick();
        Assert.Equal(800, ran.Count);
        Assert.All(ran, r => Assert.Equal(Environment.CurrentManagedThreadId, r.RanOn));
        // GroupBy keeps the order inside each group, so this checks order per thread and leaves
        // the interleaving between threads open.
        foreach (var byThread in ran.GroupBy(r => r.Thread))
            Assert.Equal(Enumerable.Range(0, 200), byThread.Select(r => r.Seq));
    }

    [Fact]
    public void AThrowingActionIsLoggedAndNotRunAgain()
    {
        using var log = new LogRecorder();
        var (core, events) = Fresh();
        var throws = 0;
        var after = 0;
        events.EnqueEvent(() => { throws++; throw new InvalidOperationException("bad action"); });
        events.EnqueEvent(() => after++);
        core.Tick();
        // The second tick would raise either counter again if an action stayed queued after it ran
        // or threw.
        core.Tick();
        Assert.Equal(1, throws);
        Assert.Equal(1, after);
        Assert.Contains(log.Errors, e => e.Contains("bad action"));
    }

    [Fact]
    public void AnActionQueuedWhileRunningWaitsForTheNextTick()
    {
        var (core, events) = Fresh();
        var order = new List<string>();
        // An action that queues another must not extend the current tick, or one that keeps
        // requeueing itself would never let the tick end.
        events.EnqueEvent(() => { order.Add("first"); events.EnqueEvent(() => order.Add("second")); });
        core.Tick();
        Assert.Equal(["first"], order);
        core.Tick();
        Assert.Equal(["first", "second"], order);
    }
}
