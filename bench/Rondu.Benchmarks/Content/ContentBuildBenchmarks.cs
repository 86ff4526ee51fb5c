using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Rondu.Content;

namespace Rondu.Benchmarks.Content;

/// <summary>
/// The music half of a content build from scratch, as the generator runs it on all cores: every song, preview,
/// the easy arrangement, the calibration track and the result loop rendered, every chart, record and jacket made.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class ContentBuildBenchmarks
{
    [Benchmark]
    public ContentSet ChartsAndRecordsOnly() => ContentSet.BuildCharts();

    [Benchmark]
    public ContentSet AllMusicChartsRecordsAndJackets() => ContentSet.Build();
}
