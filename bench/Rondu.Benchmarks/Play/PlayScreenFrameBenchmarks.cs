using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Lumo.Diag;
using Rondu;
using Rondu.Platform.Input;
using Rondu.Platform.Rendering;
using Rondu.Platform.Time;
using Engine = Rondu.Platform.Loop.Engine;

namespace Rondu.Benchmarks.Play;

/// <summary>
/// A whole play-screen frame on the densest chart the authoring rules allow, in a 1080-pixel-high window: the
/// engine's frame (input poll, the drawn presentation's ticks and its draw submission to the recording backend),
/// the drum keys, the song clock, the bot's hits, the dispatch and the note pass. Every eighth frame the F key is
/// pressed, so the key path is measured too. One invocation plays <see cref="Frames"/> frames.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class PlayScreenFrameBenchmarks
{
    public const int Frames = 3000;

    private Engine _engine = null!;
    private ManualInputSource _input = null!;
    private PlayHarness _harness = null!;
    private MusicPlayUI _ui = null!;
    private DrumStrikeInput _drum = null!;
    private DrumKeyInput _keys = null!;
    private AutoplayBot _bot = null!;

    [GlobalSetup]
    public void Setup()
    {
        _input = new ManualInputSource();
        _input.SetScreenSize(608, 1080);
        _engine = new Engine(new HeadlessRenderBackend(), _input, new ManualTimeSource(frameStep: 0.016f), new SeededRandomSource(3));
        _engine.PaceFrames = false;
        _engine.Step();
        _ui = new MusicPlayUI();
        _harness = new PlayHarness(DenseChart.Build(3000), 1, MusicDifficulty.Hard, 3000, 100, 16, new SeededRandomSource(1), _ui);
        _ui.SetInstance(null, _harness.Controller);
        _ui.Initialize(_engine.Resources);
        _drum = new DrumStrikeInput { IsFadePlay = static () => false, IsPopupShowing = static () => false };
        _drum.Initialize(_harness.Input, _harness.Controller, null, _ui.GetBigDrumCenter(), _ui.GetBigDrumHitScale());
        _keys = new DrumKeyInput(DrumKeySettings.Default);
        _bot = new AutoplayBot(AutoplayBotKind.Perfect);
        _harness.BeforeDispatch = h => _bot.Play(h.Controller, h.Input);
        _engine.Step();
        Rewind();
        Play();   // one untimed pass: every view and note touched once
        if (_harness.TempData._judgeCountList[(int)JudgeType.Good] == 0 || _ui._ui_musicPlay is null)
            throw new InvalidOperationException("the benchmark's play judged nothing or built no presentation");
    }

    [IterationSetup]
    public void Rewind()
    {
        bool done = false;
        _harness.Controller.Reset(() => done = true);
        if (!done) throw new InvalidOperationException("the simulated music did not stop");
        _ui.Reset(null);
        _harness.StartMusic();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public long Frame() => Play();

    private long Play()
    {
        for (int f = 0; f < Frames; f++)
        {
            if ((f & 7) == 0) _input.KeyTap(Key.F);
            Perf.TimeStart(FrameProbe);
            Perf.AllocStart(FrameProbe);
            _engine.Step();
            _keys.Poll(_engine.InputState, null, _drum);
            _harness.Step();
            Perf.AllocEnd(FrameProbe);
            Perf.TimeEnd(FrameProbe);
        }
        return _harness.Controller._musicTime;
    }

    private const string FrameProbe = "play-screen-frame";

    /// <summary>The frame probes' own figures over every frame played, beside BenchmarkDotNet's.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        if (Perf.TimeFlush(FrameProbe) is { } time && Perf.AllocFlush(FrameProbe) is { } bytes)
            Console.WriteLine(FormattableString.Invariant(
                $"// probes over {time.Count} frames: {time.Avg:F4} ms a frame (max {time.Max:F3}), {bytes.Avg * 1000:F1} bytes a frame (max {bytes.Max * 1000:F0})"));
        _engine.Dispose();
    }
}
