using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Rondu.Content.Charts;
using Rondu.Content.Music;
using Rondu.Content.Pictures;
using Rondu.Content.Synth;

namespace Rondu.Benchmarks.Content;

/// <summary>
/// The pieces of a content build: one song worked out and rendered to audio (the fastest, busiest song and the
/// slowest, sparsest), every chart and record cut from the descriptions, and one jacket painted.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class MusicRenderBenchmarks
{
    [Params(14, 11)]
    public int MusicId { get; set; }

    private Arrangement _arrangement = null!;

    [GlobalSetup]
    public void Setup() => _arrangement = Arranger.Arrange(SongCatalogue.Get(MusicId));

    [Benchmark]
    public Arrangement ArrangeSong() => Arranger.Arrange(SongCatalogue.Get(MusicId));

    [Benchmark]
    public RenderedAudio RenderSong() => SongRenderer.Render(_arrangement);

    [Benchmark]
    public Chart HardestChart()
    {
        var (difficulty, tier) = ChartBuilder.DifficultiesOf(MusicId)[^1];
        return ChartBuilder.Build(_arrangement, difficulty, tier);
    }

    [Benchmark]
    public byte[] Jacket() => JacketPainter.Png(MusicId);
}
