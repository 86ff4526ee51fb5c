/*
 * Runs jobs on a small pool of worker threads and checks how the pool is stopped.
 * ParallelJob.Dispatch queues an action and returns a job whose IsDone can be polled. A pool ends
 * either through KillAll, a routine that the caller must step until it finishes, or through
 * Dispose, which blocks. ConvergeCount tells how many workers have ended.
 */
using System.Collections;
using Lumo.Core;

namespace Rondu.Game.Tests.Core;

public class LeanThreadPoolTests
{
    /// <summary>
    /// Steps a routine as a frame loop would, sleeping briefly so that workers can progress. The
    /// frame limit turns a pool that never ends into a failure instead of a hang.
    /// </summary>
    private static int RunToEnd(IEnumerator routine, int maxFrames = 5000)
    {
        var frames = 0;
        while (routine.MoveNext())
        {
            if (++frames > maxFrames) throw new TimeoutException("routine did not end");
            Thread.Sleep(1);
        }
        return frames;
    }

    [Fact]
    public void JobsRunOnWorkerThreadsAndReportDone()
    {
        var pool = new LeanThreadPool(4);
        var threads = new System.Collections.Concurrent.ConcurrentBag<int>();
        var jobs = Enumerable.Range(0, 64).Select(_ => ParallelJob.Dispatch(() =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            Thread.Sleep(1);
        }, pool)).ToArray();
        // The result of the wait is ignored because the next assertion reports any job that missed
        // the ten seconds.
        SpinWait.SpinUntil(() => jobs.All(j => j.IsDone), TimeSpan.FromSeconds(10));
        Assert.All(jobs, j => Assert.True(j.IsDone));
        Assert.Equal(64, threads.Count);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threads);
        RunToEnd(pool.KillAll());
    }

    [Fact]
    public void KillAllEndsOnceEveryWorkerHasSeenQuit()
    {
        var pool = new LeanThreadPool(4);
        using var release = new ManualResetEventSlim();
        // One worker is busy when the kill starts: the routine must keep waiting for it.
        var busy = ParallelJob.Dispatch(() => release.Wait(), pool);
        // The condition is never true, so this is a plain 50 ms wait that gives a worker time to
        // take the blocking job before the kill starts.
        SpinWait.SpinUntil(() => false, 50);
        var kill = pool.KillAll();
        for (var i = 0; i < 20; i++)
        {
            Assert.True(kill.MoveNext());
            Thread.Sleep(2);
        }
        // The three idle workers have ended; the fourth is still held inside its job.
        Assert.Equal(3, pool.ConvergeCount);
        release.Set();
        RunToEnd(kill);
        Assert.Equal(4, pool.ConvergeCount);
        Assert.True(busy.IsDone);
    }

    [Fact]
    public void DisposeWaitsForTheRunningJobThenEndsEveryWorker()
    {
        var pool = new LeanThreadPool(3);
        using var started = new ManualResetEventSlim();
        var finished = false;
        ParallelJob.Dispatch(() =>
        {
            started.Set();
            Thread.Sleep(50);
            finished = true;
        }, pool);
        // Without this wait, Dispose could begin before any worker had picked up the job, and the
        // test would not cover a running one.
        Assert.True(started.Wait(TimeSpan.FromSeconds(30)));

        pool.Dispose();
        Assert.True(finished);
        Assert.Equal(3, pool.ConvergeCount);
        pool.Dispose(); // a second dispose finds nothing left to stop
        Assert.Throws<ObjectDisposedException>(() => pool.AddJob(new ParallelJob(() => { })));
    }

    [Fact]
    public void RunOnTheCallerRunsTheActionOnce()
    {
        var count = 0;
        var job = new ParallelJob(() => count++);
        job.Run();
        // A job is spent after its first run, so the second call leaves the count at 1.
        job.Run();
        Assert.Equal(1, count);
        Assert.True(job.IsDone);
    }

    [Fact]
    public void WorkersAreBackgroundThreads()
    {
        var pool = new LeanThreadPool(2);
        var isBackground = false;
        var job = ParallelJob.Dispatch(() => isBackground = Thread.CurrentThread.IsBackground, pool);
        SpinWait.SpinUntil(() => job.IsDone, TimeSpan.FromSeconds(10));
        Assert.True(isBackground);
        RunToEnd(pool.KillAll());
    }
}
