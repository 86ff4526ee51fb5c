using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Lumo.Diag;

namespace Rondu.Benchmarks.Diag;

/// <summary>
/// What one probe costs once its name is known: a time lap (open and close), an allocation lap, a lap under a
/// sub-name, and a counter sample. The budget is 100 ns and no allocation for each; a lap is two calls, so the
/// lap figures are per call pair and must stay under 200 ns (100 ns a call).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob(RuntimeMoniker.Net10_0)]
public class PerfProbeBenchmarks
{
    private const int Calls = 1000;

    [GlobalSetup]
    public void Setup()
    {
        Perf.TimeStart("bench-frame");
        Perf.TimeEnd("bench-frame");
        Perf.TimeStart("bench-load", "textures");
        Perf.TimeEnd("bench-load", subname: "textures");
        Perf.AllocStart("bench-frame");
        Perf.AllocEnd("bench-frame");
        Perf.CountUp("bench-hits", 1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Perf.TimeCancel("bench-frame");
        Perf.TimeCancel("bench-load");
        Perf.Allocation.Cancel("bench-frame");
        Perf.Counter.Flush("bench-hits");
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public long TimeLap()
    {
        long sum = 0;
        for (var i = 0; i < Calls; i++)
        {
            Perf.TimeStart("bench-frame");
            sum += Perf.TimeEnd("bench-frame");
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public long TimeLapWithSubName()
    {
        long sum = 0;
        for (var i = 0; i < Calls; i++)
        {
            Perf.TimeStart("bench-load", "textures");
            sum += Perf.TimeEnd("bench-load", subname: "textures");
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public long AllocationLap()
    {
        long sum = 0;
        for (var i = 0; i < Calls; i++)
        {
            Perf.AllocStart("bench-frame");
            sum += Perf.AllocEnd("bench-frame");
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void CountUp()
    {
        for (var i = 0; i < Calls; i++) Perf.CountUp("bench-hits", i);
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void TimeBlock()
    {
        for (var i = 0; i < Calls; i++)
        {
            using (Perf.TimeBlock("bench-frame")) { }
        }
    }
}
