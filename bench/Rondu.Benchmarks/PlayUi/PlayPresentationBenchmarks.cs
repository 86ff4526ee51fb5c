using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Rondu;
using Rondu.Benchmarks.Play;
using Rondu.Platform.Input;
using Rondu.Platform.Loop;
using Rondu.Platform.Rendering;
using Rondu.Platform.Time;
using Engine = Rondu.Platform.Loop.Engine;

namespace Rondu.Benchmarks.PlayUi;

/// <summary>
/// A song frame with the whole play presentation on the dense 3,000-note chart: the rules' frame with the
/// perfect bot, then the engine's frame (the tree's ticks, its animations and the draw submission to the
/// headless renderer). One invocation plays the whole song, so the figures are per frame over every part of
/// it; the allocation column is what a frame of the song allocates.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class PlayPresentationBenchmarks
{
    private const int FrameMs = 16;
    private Engine _engine = null!;
    private PlayHarness _harness = null!;
    private MusicPlayUI _ui = null!;
    private int _frames;

    [GlobalSetup]
    public void Setup()
    {
        var input = new ManualInputSource();
        input.SetScreenSize(640, 1136);
        _engine = new Engine(new HeadlessRenderBackend(), input, new ManualTimeSource(frameStep: FrameMs / 1000f), new SeededRandomSource(3))
        {
            PaceFrames = false,
        };
        _engine.Step();
        _engine.CreateRootObject("GameManager").AddComponent<Camera>();
        var chart = DenseChart.Build(3000);
        _ui = new MusicPlayUI();
        _harness = new PlayHarness(chart, 1, MusicDifficulty.Hard, 3000, 100, FrameMs, ui: _ui);
        _ui.SetInstance(null, _harness.Controller);
        _ui._treeParent = _engine.RootObject!.Transform;
        _ui.Initialize(_engine.Resources);
        _engine.Step();
        var prestart = _ui.PreStart();
        while (prestart.MoveNext()) { }
        _harness.Input.Initialize(area =>
        {
            _ui.HitDrum(area);
            _harness.Controller.HitDrum(area);
        }, _harness.Controller);
        new AutoplayBot(AutoplayBotKind.Perfect).Attach(_harness);
        _frames = DenseChart.FramesPerSong;
        Rewind();
        PlaySong(); // one untimed play
        if (!_harness.ResultReached) throw new InvalidOperationException("the song did not reach its end row");
        if (_harness.TempData._maxComboPlayer < 1000) throw new InvalidOperationException($"the bot broke its combo at {_harness.TempData._maxComboPlayer}");
    }

    [IterationSetup]
    public void Rewind()
    {
        bool done = false;
        _harness.Controller.Reset(() => done = true);
        if (!done) throw new InvalidOperationException("the simulated music did not stop");
        _ui._ui_musicPlay!.ResetUI();
        _harness.StartMusic();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>Per frame: rules, bot hits, the tree's ticks and animations, and the draw submission.</summary>
    [Benchmark(OperationsPerInvoke = DenseChart.FramesPerSong)]
    public int SongFrameWithThePresentation() => PlaySong();

    private int PlaySong()
    {
        // The harness keeps its result flag across rewinds, so the song is played by its length in frames.
        for (int f = 0; f < _frames; f++)
        {
            _harness.Step();
            _engine.Step();
        }
        return _ui._ui_musicPlay!._table!._score!._score;
    }
}
