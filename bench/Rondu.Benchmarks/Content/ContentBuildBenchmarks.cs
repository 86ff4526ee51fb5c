using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Rondu.Content;
using Rondu.Content.Banks;
using Rondu.Content.Expansion;

namespace Rondu.Benchmarks.Content;

/// <summary>
/// A content build from scratch, as the generator runs it on all cores. The whole build (every song rendered straight
/// into its bank, the effects, voices, movies, charts, records and pictures written to a scratch folder) with the most
/// memory it held; and the music half held in memory as the tests use it (every song, preview, the easy arrangement,
/// the calibration track and the result loop, every chart, record and jacket).
/// </summary>
[MemoryDiagnoser]
[PeakResidentMemory]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class ContentBuildBenchmarks
{
    private readonly string _out = Path.Combine(Path.GetTempPath(), "rondu-content-bench-" + Environment.ProcessId);

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_out)) Directory.Delete(_out, recursive: true);
    }

    [Benchmark]
    public ContentSet ChartsAndRecordsOnly() => ContentSet.BuildCharts();

    [Benchmark]
    public ContentSet AllMusicChartsRecordsAndJackets() => ContentSet.Build();

    [Benchmark]
    public List<GeneratedFile> WholeBuildIntoAFolder() => AssetBuild.Generate(_out, MemoryBudget.Renders);
}
