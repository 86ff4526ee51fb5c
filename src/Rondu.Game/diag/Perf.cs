using System.Diagnostics;

namespace Lumo.Diag;

/// <summary>
/// The process-wide probes: time laps (stopwatch), managed-heap laps (the heap's size after a full collection:
/// exact but slow, for load steps), allocation laps (bytes the calling thread allocated: cheap, for frames), and
/// counters. Flushing a name hands its summary to the remote logger's queue and also returns it. A lap or count
/// whose name was seen before allocates nothing. Main thread only.
/// </summary>
public static class Perf
{
    public const string TimeType = "time";
    public const string MonoMemoryType = "mono-memory";
    public const string AllocationType = "thread-alloc";

    /// <summary>The smallest-sample start of the memory families, as the heap figures are 32-bit on the phone.</summary>
    public const long MemoryInitialMin = 4294967295;

    public static LapProbes Time { get; } = new(TimeType, Stopwatch.GetTimestamp, long.MaxValue, 1000.0 / Stopwatch.Frequency)
    {
        Sink = ToLogger,
    };

    public static LapProbes Memory { get; } = new(MonoMemoryType, static () => GC.GetTotalMemory(forceFullCollection: true), MemoryInitialMin, 1 / 1000.0)
    {
        Sink = ToLogger,
    };

    public static LapProbes Allocation { get; } = new(AllocationType, GC.GetAllocatedBytesForCurrentThread, MemoryInitialMin, 1 / 1000.0)
    {
        Sink = ToLogger,
    };

    public static CounterProbes Counter { get; } = new() { Sink = ToLogger };

    public static TimeBlockScope TimeBlock(string name, bool flush = false) => new(name, flush);

    public static void TimeStart(string name, string? subname = null) => Time.Start(name, subname);

    /// <summary>Closes the lap; its length in stopwatch ticks (-1 when it was never opened).</summary>
    public static long TimeEnd(string name, bool flush = false, string? subname = null) => Time.End(name, flush, subname);

    public static PerfSummaryRecord? TimeFlush(string name) => Time.Flush(name);

    public static void TimeCancel(string name) => Time.Cancel(name);

    public static void MonoMemStart(string name, string? subname = null) => Memory.Start(name, subname);

    public static long MonoMemEnd(string name, bool flush = false, string? subname = null) => Memory.End(name, flush, subname);

    public static PerfSummaryRecord? MonoMemFlush(string name) => Memory.Flush(name);

    public static void AllocStart(string name, string? subname = null) => Allocation.Start(name, subname);

    /// <summary>Closes the lap; the bytes this thread allocated during it (-1 when it was never opened).</summary>
    public static long AllocEnd(string name, bool flush = false, string? subname = null) => Allocation.End(name, flush, subname);

    public static PerfSummaryRecord? AllocFlush(string name) => Allocation.Flush(name);

    public static void CountUp(string name, long count, bool flush = false) => Counter.CountUp(name, count, flush);

    public static PerfSummaryRecord? CountFlush(string name) => Counter.Flush(name);

    /// <summary>Milliseconds of a lap's stopwatch ticks.</summary>
    public static double TicksToMilliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static void ToLogger(PerfSummaryRecord summary)
    {
        // Without an engine there is no logger to queue with; the caller still has the summary.
        if (Rondu.Platform.Loop.Engine.Current is not null) RemoteLogger.Instance.Enqueue(summary);
    }

    /// <summary>Closes its time lap when disposed; a struct, so <c>using (Perf.TimeBlock(...))</c> allocates nothing.</summary>
    public readonly struct TimeBlockScope : IDisposable
    {
        private readonly string _name;
        private readonly bool _flush;

        internal TimeBlockScope(string name, bool flush)
        {
            _name = name;
            _flush = flush;
            Time.Start(name);
        }

        public void Dispose()
        {
            if (_name is not null) Time.End(_name, _flush);
        }
    }
}
