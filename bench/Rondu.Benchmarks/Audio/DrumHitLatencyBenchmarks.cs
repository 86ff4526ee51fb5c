using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Lumo;
using Rondu.Platform.Audio;

namespace Rondu.Benchmarks.Audio;

/// <summary>
/// A drum hit from the facade's play call, through the frame's late tick that releases it, to the output
/// callback that hands its first sample to the device. Each invocation is one hit, so Max is the worst
/// hit seen; it must stay within one block (10 ms). "device" is the Raylib stream on the sound server
/// (the case fails if no device opens rather than measuring the null output under its name); "null" is
/// the real-time paced output the game falls back to.
/// </summary>
[MemoryDiagnoser]
[AllStatisticsColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 20, iterationCount: 300, invocationCount: 1)]
public class DrumHitLatencyBenchmarks
{
    private SoundManager _sound = null!;
    private AudioEngine _engine = null!;
    private string _dataDirectory = "";

    [Params(AudioOutputs.Device, AudioOutputs.Null)]
    public string Output { get; set; } = AudioOutputs.Device;

    [GlobalSetup]
    public void Setup()
    {
        _dataDirectory = DataDirectoryWithFlatHits("rondu-bench-audio-");
        LumoSoundSetting.PersistentDataPath = _dataDirectory;
        LumoSoundSetting.OutputMode = Output;
        _sound = SoundManager.CreateInstance();
        _sound.InitManager();
        _engine = LumoSoundSetting.Engine ?? throw new InvalidOperationException("the mixer did not start");
        var expected = Output == AudioOutputs.Device ? "raylib" : "null";
        if (_engine.OutputName != expected) throw new InvalidOperationException($"output is {_engine.OutputName}, not {expected}");
        WaitForOutput(_engine);
        if (_sound.PlayDonSound().IsError) throw new InvalidOperationException("the drum cue did not play");
        Thread.Sleep(200);
    }

    /// <summary>
    /// Waits until the output asks for its first block. A sound server can take one to two seconds after the
    /// device opens before it first pulls (measured: 1.5 to 1.9 s on the null sink); a hit played before then
    /// waits that long, which is what lost the first hit of a run.
    /// </summary>
    /// <summary>A fresh data directory whose effect sheet holds a flat 0.1 s tone for every effect cue: the first
    /// non-zero sample on the output marks the hit.</summary>
    public static string DataDirectoryWithFlatHits(string prefix)
    {
        var dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"))).FullName;
        var se = new CueBankWriter();
        var hit = Enumerable.Repeat(0.25f, MixerFormat.SampleRate / 10 * 2).ToArray(); // 0.1 s
        foreach (var cue in CommonCueTable.Se)
            se.AddCue(new CueInfo { Id = cue.Id, Name = cue.CueName, Category = 1 }, hit, 2, MixerFormat.SampleRate);
        se.Write(Path.Combine(Directory.CreateDirectory(Path.Combine(dir, "PreinResource", "Sound", "s")).FullName, "se_common.cbk"));
        return dir;
    }

    public static void WaitForOutput(AudioEngine engine)
    {
        var started = Stopwatch.GetTimestamp();
        while (engine.CallbackCount == 0)
        {
            if (Stopwatch.GetElapsedTime(started).TotalSeconds > 10) throw new InvalidOperationException("the output never asked for sound");
            Thread.Sleep(1);
        }
        Console.WriteLine($"// the output first pulled {Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms after the mixer started");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        LumoSoundSetting.Shutdown();
        try { Directory.Delete(_dataDirectory, true); } catch (IOException) { }
    }

    private readonly Random _phase = new(11);

    /// <summary>A player's frames keep no step with the device's blocks: each hit lands at a random
    /// moment of the block (this wait is not measured).</summary>
    [IterationSetup]
    public void WaitForRandomPhase()
    {
        var until = Stopwatch.GetTimestamp() + (long)(_phase.NextDouble() * 0.02 * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(100);
    }

    [Benchmark]
    public long DrumHitToDevice()
    {
        var hit = _sound.PlayDonSound();
        Lumo.Sound.UpdateDispatcher.Instance.Tick(); // the frame's late tick: the held hit is released
        var started = Stopwatch.GetTimestamp();
        long played;
        while (!_engine.GetNumPlayedSamples(hit.PlaybackId, out played, out _) || played == 0)
        {
            if (Stopwatch.GetElapsedTime(started).TotalSeconds > 1) throw new InvalidOperationException("the hit never reached the device");
            Thread.SpinWait(200);
        }
        return played;
    }
}
