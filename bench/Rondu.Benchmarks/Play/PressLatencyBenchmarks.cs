using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Lumo;
using Rondu.Benchmarks.Audio;
using Rondu.Platform.Audio;
using Rondu.Platform.Diagnostics;
using Rondu.Platform.Input;
using Rondu.Platform.Loop;
using Rondu.Platform.Raylib;
using Rondu.Platform.Rendering;
using Rondu.Platform.Time;
using Rondu.Platform.UI;
using Rondu.TestSupport;
using Engine = Rondu.Platform.Loop.Engine;

namespace Rondu.Benchmarks.Play;

/// <summary>
/// A key struck on the real window (XTest, from another thread, at a random moment of the frame cycle) while
/// the real frame loop runs at <see cref="FrameRate"/> with <see cref="FrameWorkMs"/> of work per frame: each
/// invocation is one press, from the moment it was sent to the first sample of its drum sound handed to the
/// output. The drum sound is started the way the play screen starts it, from the input pump's press event.
/// Besides the invocation times, the run prints two distributions: the press's stamp less the moment it was sent
/// (press to judgement time: the rules judge the press at its stamp), and sent to first sample (press to drum sound),
/// and how many presses the input source's press thread stamped. With 50 ms of frame work most presses come while
/// the frame thread is busy: the stamp must still be the press's own time.
/// </summary>
[MemoryDiagnoser]
[AllStatisticsColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 10, iterationCount: 150, invocationCount: 1)]
public class PressLatencyBenchmarks
{
    private const ulong KeysymF = 0x66;

    private RaylibWindow _window = null!;
    private Engine _engine = null!;
    private XTestInput _xtest = null!;
    private SoundManager _sound = null!;
    private AudioEngine _mixer = null!;
    private string _dataDirectory = "";
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Random _phase = new(14);
    private readonly List<double> _stampMs = [];
    private readonly List<double> _soundMs = [];
    private long _sentAt;
    private long _stampedAt;
    private uint _hit;
    private double _next;

    [Params(30, 60, 144)]
    public int FrameRate { get; set; } = 60;

    /// <summary>Frame work (the scene's update and drawing) per frame, ms.</summary>
    [Params(2, 50)]
    public int FrameWorkMs { get; set; } = 2;

    [Params(AudioOutputs.Device, AudioOutputs.Null)]
    public string Output { get; set; } = AudioOutputs.Device;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        if (!RaylibWindow.HasDisplay(out var reason)) throw new InvalidOperationException(reason);
        _window = RaylibWindow.Open("Rondu bench", (w, h) => ScreenLayout.Compute(w, h).Screen, 640, 1136)
                  ?? throw new InvalidOperationException("no window");
        _engine = new Engine(new RaylibRenderBackend(null), _window.Input, new RealClockTimeSource());
        _engine.CreateRootObject("Root");
        _xtest = new XTestInput();

        _dataDirectory = DrumHitLatencyBenchmarks.DataDirectoryWithFlatHits("rondu-bench-press-");
        LumoSoundSetting.PersistentDataPath = _dataDirectory;
        LumoSoundSetting.OutputMode = Output;
        _sound = SoundManager.CreateInstance();
        _sound.InitManager();
        _mixer = LumoSoundSetting.Engine ?? throw new InvalidOperationException("the mixer did not start");
        DrumHitLatencyBenchmarks.WaitForOutput(_mixer);

        _window.Input.PressRead += OnPress;
        _next = _clock.Elapsed.TotalSeconds;
    }

    private void OnPress(in PressRead press)
    {
        if (press.Key != Key.F || _stampedAt != 0) return;
        _stampedAt = press.Timestamp;
        _hit = _sound.PlayNow(SoundGroup.Se, "se_common", _sound.DonCueId).PlaybackId;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// press to stamp ms ({FrameRate} fps, {FrameWorkMs} ms work, {Output}): {Summary(_stampMs)}");
        Console.WriteLine($"// press to drum sound ms ({FrameRate} fps, {FrameWorkMs} ms work, {Output}): {Summary(_soundMs)}");
        Console.WriteLine($"// stamped by the press thread: {_window.Input.PressesStampedByThread}, by the poll: {_window.Input.PressesStampedByPoll}");
        Console.WriteLine($"// X server's press to the press thread's stamp ms (server time in whole ms, so up to 1 ms high): {BucketSummary(_window.Input.CopyPressThreadServerDelays())}");
        _window.Input.PressRead -= OnPress;
        _xtest.Dispose();
        LumoSoundSetting.Shutdown();
        _engine.Dispose();
        _window.Dispose();
        try { Directory.Delete(_dataDirectory, true); } catch (IOException) { }
    }

    private static string Summary(List<double> v)
    {
        if (v.Count == 0) return "none";
        var s = v.OrderBy(x => x).ToArray();
        double P(double p) => s[(int)Math.Round(p / 100 * (s.Length - 1))];
        return $"n {s.Length} p50 {P(50):F2} p90 {P(90):F2} p99 {P(99):F2} max {s[^1]:F2}";
    }

    private static string BucketSummary(int[] buckets)
    {
        long n = buckets.Sum(b => (long)b);
        if (n == 0) return "none";
        double At(double p)
        {
            long rank = (long)Math.Ceiling(p / 100 * n), seen = 0;
            for (int i = 0; i < buckets.Length; i++)
                if ((seen += buckets[i]) >= rank) return (i + 1) / 10.0;
            return double.NaN;
        }
        return $"n {n} p50 {At(50):F1} p90 {At(90):F1} p99 {At(99):F1} max {At(100):F1} (upper bucket edges, 0.1 ms)";
    }

    private void Frame()
    {
        _engine.Step();
        // the scene's own work, which no pump interrupts
        var until = Stopwatch.GetTimestamp() + FrameWorkMs * Stopwatch.Frequency / 1000;
        while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
        _next += 1.0 / FrameRate;
        if (_next < _clock.Elapsed.TotalSeconds - 0.25) _next = _clock.Elapsed.TotalSeconds;
        FrameWait.Until(_clock, _next, _window.Input);
    }

    [Benchmark]
    public void KeyPressToDrumSound()
    {
        _stampedAt = 0;
        _hit = 0;
        double delay = _phase.NextDouble() / FrameRate;
        var sender = new Thread(() =>
        {
            Thread.Sleep(TimeSpan.FromSeconds(delay));
            Volatile.Write(ref _sentAt, Stopwatch.GetTimestamp());
            _xtest.Key(KeysymF, true);
            _xtest.Key(KeysymF, false);
        });
        Volatile.Write(ref _sentAt, 0);
        sender.Start();
        var started = Stopwatch.GetTimestamp();
        long firstSample = 0;
        while (firstSample == 0)
        {
            Frame();
            if (_hit != 0 && _mixer.GetNumPlayedSamples(_hit, out var played, out _) && played > 0) firstSample = Stopwatch.GetTimestamp();
            while (_hit != 0 && firstSample == 0 && Stopwatch.GetElapsedTime(started).TotalSeconds < 2)
            {
                // between frames the pump keeps running; look at the output as often
                if (_mixer.GetNumPlayedSamples(_hit, out played, out _) && played > 0) firstSample = Stopwatch.GetTimestamp();
                else _window.Input.Pump();
            }
            if (Stopwatch.GetElapsedTime(started).TotalSeconds > 2) throw new InvalidOperationException("the press never sounded");
        }
        sender.Join();
        double f = Stopwatch.Frequency / 1000.0;
        long sent = Volatile.Read(ref _sentAt);
        _stampMs.Add((_stampedAt - sent) / f);
        _soundMs.Add((firstSample - sent) / f);
    }
}
