namespace Rondu.Content;

/// <summary>
/// Bytes the renders running at once may hold together. A job waits until its share fits, unless nothing else holds
/// any: a job larger than the whole budget still runs, alone. So a small machine builds slower rather than running
/// out of memory.
/// </summary>
internal sealed class MemoryBudget(long bytes)
{
    /// <summary>Most the renders may hold on any machine; with the rest of the process it stays under 1.5 GB.</summary>
    public const long MaxRenderBytes = 900L * 1024 * 1024;

    /// <summary>
    /// The budget every render of this process shares (builds running side by side in one process, as tests do,
    /// take turns in it): the cap, or a quarter of what the process may use where that is less.
    /// </summary>
    public static MemoryBudget Renders { get; } = new(Math.Min(MaxRenderBytes, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / 4));

    private readonly object _gate = new();
    private long _held;

    public long Bytes { get; } = bytes;

    /// <summary>The most that was held at once.</summary>
    public long PeakHeld { get; private set; }

    /// <summary>Waits until <paramref name="share"/> fits, then holds it until the lease is disposed.</summary>
    public Lease Reserve(long share)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(share);
        lock (_gate)
        {
            while (_held > 0 && _held + share > Bytes) Monitor.Wait(_gate);
            _held += share;
            PeakHeld = Math.Max(PeakHeld, _held);
        }
        return new Lease(this, share);
    }

    /// <summary>
    /// Runs every job, the largest share first, each on the thread pool once its share fits and a core is free; returns
    /// when all have finished and throws what any of them threw. The waiting happens on the calling thread, so no pool
    /// thread is held up.
    /// </summary>
    public void RunAll(IEnumerable<(long share, Action run)> jobs) =>
        RunAll(jobs.Select(j => (j.share, (Action<Lease>)(_ => j.run()))));

    /// <summary>As <see cref="RunAll(IEnumerable{ValueTuple{long, Action}})"/>, each job given its lease, to shrink
    /// when it needs less for the rest of its run.</summary>
    public void RunAll(IEnumerable<(long share, Action<Lease> run)> jobs)
    {
        using var cores = new SemaphoreSlim(Environment.ProcessorCount);
        var running = new List<Task>();
        foreach (var (share, run) in jobs.OrderByDescending(j => j.share))
        {
            var lease = Reserve(share);
            cores.Wait();
            running.Add(Task.Run(() =>
            {
                try { run(lease); }
                finally
                {
                    lease.Dispose();
                    cores.Release();
                }
            }));
        }
        Task.WaitAll(running);
    }

    private void Return(long share)
    {
        lock (_gate)
        {
            _held -= share;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>A share held; disposing it hands it back.</summary>
    public sealed class Lease(MemoryBudget budget, long share) : IDisposable
    {
        private long _share = share;

        public long Share => Interlocked.Read(ref _share);

        /// <summary>Hands back all of the share above <paramref name="smaller"/>; a lease never grows.</summary>
        public void ShrinkTo(long smaller)
        {
            while (true)
            {
                long current = Interlocked.Read(ref _share), next = Math.Clamp(smaller, 0, current);
                if (next == current) return;
                if (Interlocked.CompareExchange(ref _share, next, current) != current) continue;
                budget.Return(current - next);
                return;
            }
        }

        public void Dispose() => ShrinkTo(0);
    }
}
