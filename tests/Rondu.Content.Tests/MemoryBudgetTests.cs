using System.Collections.Concurrent;

namespace Rondu.Content.Tests;

public class MemoryBudgetTests
{
    /// <summary>Long enough for a busy machine; only reached when the budget is at fault.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Fact]
    public void Jobs_run_side_by_side_only_while_their_shares_fit_and_one_too_large_runs_alone()
    {
        var budget = new MemoryBudget(100);
        var log = new ConcurrentQueue<string>();
        var running = new ConcurrentDictionary<string, bool>();
        using var aStarted = new ManualResetEventSlim();
        using var bStarted = new ManualResetEventSlim();
        bool aSawB = false, bSawA = false;
        Action Job(string name, Action body) => () =>
        {
            log.Enqueue($"{name} beside [{string.Join(",", running.Keys.Order())}]");
            running[name] = true;
            try { body(); }
            finally { running.TryRemove(name, out _); }
        };
        budget.RunAll(
        [
            // Given smallest first: they start largest first.
            (50, Job("a", () => { aStarted.Set(); aSawB = bStarted.Wait(Patience); })),
            (50, Job("b", () => { bStarted.Set(); bSawA = aStarted.Wait(Patience); })),
            (60, Job("c", () => Thread.Sleep(20))),
            (150, Job("huge", () => Thread.Sleep(20))),
        ]);
        Assert.True(aSawB && bSawA, "the two halves of the budget did not run together");
        var lines = log.ToArray();
        // Neither of the first two can share the budget with anything; the halves come last, together.
        Assert.Equal(["huge beside []", "c beside []"], lines[..2]);
        Assert.Equal(["a", "b"], lines[2..].Select(l => l[..1]).Order(StringComparer.Ordinal));
        Assert.Equal(150, budget.PeakHeld);
    }

    [Fact]
    public void A_failing_job_fails_the_run_after_the_others_have_finished()
    {
        var budget = new MemoryBudget(100);
        int finished = 0;
        var error = Assert.Throws<AggregateException>(() => budget.RunAll(
        [
            (10, () => throw new InvalidOperationException("broken render")),
            (10, () => Interlocked.Increment(ref finished)),
            (10, () => Interlocked.Increment(ref finished)),
        ]));
        Assert.Contains(error.InnerExceptions, e => e.Message == "broken render");
        Assert.Equal(2, finished);
        // Nothing stays held: a later job the size of the whole budget gets in.
        budget.RunAll([(100, () => Interlocked.Increment(ref finished))]);
        Assert.Equal(3, finished);
    }
}
