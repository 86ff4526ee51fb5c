using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Rondu;
using Rondu.Benchmarks.Play;
using Rondu.Content;
using Rondu.Platform.Diagnostics;
using Rondu.Platform.Input;
using Rondu.Platform.Rendering;
using Rondu.Platform.Time;
using Engine = Rondu.Platform.Loop.Engine;

namespace Rondu.Benchmarks.PlayUi;

/// <summary>
/// Song frames with the whole play presentation on the game's own charts: song 15 on Extreme (the densest chart,
/// with the biggest drumroll), song 1 on Normal (a battle song), and the dense 3,000-note chart. The rules' frame
/// with the perfect bot, then the engine's frame (the tree's ticks, animations and the draw list handed to the
/// recording backend). Nothing is played before the first measured song: what a song does only once (the first
/// big drumroll, the first balloon) is measured too.
/// Besides the mean, each run prints per-frame figures to the log: frame CPU p50, p99 and worst (from the
/// song's first second), the bytes allocated by the first song's frames in all and in its worst frame, and the
/// draws the renderer submitted in its busiest frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 6)]
public class SongFrameBenchmarks
{
    private const int FrameMs = 16;

    [Params("Music15Extreme", "Music01Normal", "Dense3000")]
    public string Chart { get; set; } = "Music15Extreme";

    private Engine _engine = null!;
    private HeadlessRenderBackend _backend = null!;
    private PlayHarness _harness = null!;
    private MusicPlayUI _ui = null!;
    private int _frames;
    private int _songs;
    private long[] _ticks = [];
    private long[] _bytes = [];
    private int[] _draws = [];
    private int _recorded;

    [GlobalSetup]
    public void Setup()
    {
        var (chart, musicId, difficulty) = Chart switch
        {
            "Music15Extreme" => (GameChart(14, MusicDifficulty.Extreme), 14, MusicDifficulty.Extreme),
            "Music01Normal" => (GameChart(0, MusicDifficulty.Normal), 0, MusicDifficulty.Normal),
            _ => (DenseChart.Build(3000), 1, MusicDifficulty.Hard),
        };
        var input = new ManualInputSource();
        input.SetScreenSize(640, 1136);
        _backend = new HeadlessRenderBackend();
        _engine = new Engine(_backend, input, new ManualTimeSource(frameStep: FrameMs / 1000f), new SeededRandomSource(3)) { PaceFrames = false };
        _engine.Step();
        _engine.CreateRootObject("GameManager").AddComponent<Camera>();
        _ui = new MusicPlayUI();
        _harness = new PlayHarness(chart, musicId, difficulty, 3000, 100, FrameMs, ui: _ui);
        _ui.SetInstance(null, _harness.Controller);
        _ui._treeParent = _engine.RootObject!.Transform;
        _ui.Initialize(_engine.Resources);
        _engine.Step();
        // As the play screen does: the pre-start runs as a routine (with the stage's nested one) to its end.
        bool prepared = false;
        _engine.RootObject!.GetComponent<Camera>()!.StartRoutine(PreStart(() => prepared = true));
        for (int i = 0; i < 600 && !prepared; i++) _engine.Step();
        if (!prepared) throw new InvalidOperationException("the play tree's pre-start did not end");
        _harness.Input.Initialize(area =>
        {
            _ui.HitDrum(area);
            _harness.Controller.HitDrum(area);
        }, _harness.Controller);
        new AutoplayBot(AutoplayBotKind.Perfect).Attach(_harness);
        _frames = (DenseChart.LastTime(chart) + 1500) / FrameMs;
        _ticks = new long[_frames];
        _bytes = new long[_frames];
        _draws = new int[_frames];
    }

    private System.Collections.IEnumerator PreStart(Action done)
    {
        yield return _ui.PreStart();
        done();
    }

    private static MasterMusicScore GameChart(int musicId, MusicDifficulty difficulty)
    {
        var set = ContentSet.BuildCharts();
        var found = set.Charts.First(c => c.MusicId == musicId && c.Difficulty == difficulty);
        return MasterMusicScore.FromCsv(found.ToCsv(), found.ResourceName)
               ?? throw new InvalidOperationException($"{found.ResourceName} did not read");
    }

    [IterationSetup]
    public void Rewind()
    {
        if (_songs == 0) { StartSong(); return; }
        bool done = false;
        _harness.Controller.Reset(() => done = true);
        if (!done) throw new InvalidOperationException("the simulated music did not stop");
        _ui._ui_musicPlay!.ResetUI();
        StartSong();
    }

    // The play screen starts the rules' song and then the presentation's (the stage's actors, the figure's loop).
    private void StartSong()
    {
        _harness.StartMusic();
        _ui.StartMusic();
    }

    [Benchmark]
    public int SongWithThePresentation()
    {
        bool first = _songs++ == 0;
        _recorded = 0;
        bool settled = false;
        for (int f = 0; f < _frames; f++)
        {
            if (!settled && _harness.Controller._musicTime >= 1000)
            {
                ThreadAllocations.Settle();
                settled = true;
            }
            long bytes = ThreadAllocations.Bytes;
            long start = Stopwatch.GetTimestamp();
            _harness.Step();
            _engine.Step();
            long end = Stopwatch.GetTimestamp();
            if (!settled) continue;
            _ticks[_recorded] = end - start;
            _bytes[_recorded] = ThreadAllocations.Bytes - bytes;
            _draws[_recorded] = _engine.Renderer.LastFrameDrawCount;
            _recorded++;
        }
        if (first) Report("first song");
        return _ui._ui_musicPlay!._table!._score!._score;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Report("last song");
        _engine.Dispose();
    }

    private void Report(string which)
    {
        if (_recorded == 0) return;
        var ms = _ticks.AsSpan(0, _recorded).ToArray().Select(t => t * 1000.0 / Stopwatch.Frequency).OrderBy(x => x).ToArray();
        double P(double p) => ms[Math.Min(ms.Length - 1, (int)Math.Ceiling(p * ms.Length) - 1)];
        long total = 0, worst = 0;
        for (int i = 0; i < _recorded; i++) { total += _bytes[i]; worst = Math.Max(worst, _bytes[i]); }
        int draws = _draws.AsSpan(0, _recorded).ToArray().Max();
        Console.WriteLine($"// {Chart} {which}: {_recorded} frames from 1 s; frame CPU p50 {P(0.5):0.000} ms, p99 {P(0.99):0.000} ms, " +
                          $"max {ms[^1]:0.000} ms; allocated {total} B in all, {worst} B in the worst frame; at most {draws} draws a frame");
    }
}
