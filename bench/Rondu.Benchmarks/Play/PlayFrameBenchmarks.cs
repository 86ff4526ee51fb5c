using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Rondu;

namespace Rondu.Benchmarks.Play;

/// <summary>
/// A song frame of the rules on a dense 3,000-note chart: fixed step, clock, four drum hits and the note
/// pass. One invocation plays the whole song, so the figures are per frame over every part of it (start,
/// crowded lane, drumrolls, balloons, end) rather than one lucky moment.
/// </summary>
[MemoryDiagnoser]
// Each invocation plays a whole song after a rewind, so it runs once per iteration.
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 10, iterationCount: 20)]
public class PlayFrameBenchmarks
{
    private const int FrameMs = 16;
    private PlayHarness _harness = null!;

    [GlobalSetup]
    public void Setup()
    {
        var chart = DenseChart.Build(3000);
        _harness = new PlayHarness(chart, 1, MusicDifficulty.Hard, 3000, 100, FrameMs);
        int frames = DenseChart.LastTime(chart) / FrameMs + 2;
        if (frames != DenseChart.FramesPerSong)
            throw new InvalidOperationException($"the chart lasts {frames} frames; set FramesPerSong to it");
        Rewind();
        // One untimed play, so every note has been touched once before measuring.
        PlaySong();
        if (!_harness.ResultReached) throw new InvalidOperationException("the song did not reach its end row");
    }

    [IterationSetup]
    public void Rewind()
    {
        bool done = false;
        _harness.Controller.Reset(() => done = true);
        if (!done) throw new InvalidOperationException("the simulated music did not stop");
        _harness.StartMusic();
    }

    /// <summary>Per frame: the note pass plus four hits (both face hands, both rim hands).</summary>
    [Benchmark(OperationsPerInvoke = DenseChart.FramesPerSong)]
    public int FrameWithFourHits() => PlaySong();

    private int PlaySong()
    {
        var h = _harness;
        var controller = h.Controller;
        for (int f = 0; f < DenseChart.FramesPerSong; f++)
        {
            h.Input.FixedUpdate();
            controller.FixedUpdate();
            controller.UpdateMusicTime();
            controller.HitDrum(HitAreaType.L_Don);
            controller.HitDrum(HitAreaType.R_Ka);
            controller.HitDrum(HitAreaType.R_Don);
            controller.HitDrum(HitAreaType.L_Ka);
            controller.UpdateNote();
            h.Time.Advance();
            h.Sound.PlaybackTime += FrameMs;
        }
        return h.TempData._score;
    }
}

/// <summary>Preparing the 3,000-note chart from its loaded table, with the random option on.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ChartPreparationBenchmarks
{
    private MasterMusicScore _chart = null!;
    private readonly MusicScoreData _data = new();
    private readonly Rondu.Platform.Time.SeededRandomSource _random = new(7);

    [GlobalSetup]
    public void Setup()
    {
        _chart = DenseChart.Build(3000);
        _chart.MakeDictionary();
    }

    [Benchmark]
    public int Prepare()
    {
        // A fresh note list each time, as a new play screen makes one.
        var data = new MusicScoreData();
        data.Prepare(_chart, 1, MusicDifficulty.Maniac, 2, true, 3, _random);
        return data._goodNorma;
    }
}
