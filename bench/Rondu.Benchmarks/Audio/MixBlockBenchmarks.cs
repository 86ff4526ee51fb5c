using BenchmarkDotNet.Attributes;
using Rondu.Platform.Audio;

namespace Rondu.Benchmarks.Audio;

/// <summary>
/// One 480-frame stereo block (10 ms) mixed from 32 sounding voices, as the output's thread asks for it:
/// a mix of stereo and mono cues, at the mixer's rate and at 44.1 kHz (resampled), panned, on three
/// categories. Must stay within 100 µs and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class MixBlockBenchmarks
{
    public const int Voices = 32;
    private readonly float[] _block = new float[MixerFormat.BlockFrames * MixerFormat.Channels];
    private AudioEngine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new AudioEngine(null, new ManualClock());
        var sheet = new CueSheet("bench");
        var random = new Random(3);
        for (var i = 0; i < Voices; i++)
        {
            var channels = i % 3 == 0 ? 1 : 2;
            var rate = i % 2 == 0 ? MixerFormat.SampleRate : 44100;
            var frames = rate * 2;
            var samples = new float[frames * channels];
            for (var s = 0; s < samples.Length; s++) samples[s] = (float)(random.NextDouble() * 0.2 - 0.1);
            var wave = new WaveData(samples, channels, rate);
            sheet.Add(new CueInfo { Id = i, Name = $"cue{i}", Category = i % 3, SampleRate = rate, Channels = channels, NumFrames = frames }, wave);
        }
        sheet.IsLoaded = true;
        _engine.AddCueSheet(sheet);
        for (var i = 0; i < Voices; i++)
        {
            var player = _engine.CreatePlayer();
            player.SetCue(sheet, i);
            player.Loop = true;
            player.Volume = 0.5f;
            player.PanAngle = (i - Voices / 2) * 5f;
            if (player.Start() == 0) throw new InvalidOperationException($"voice {i} did not start");
        }
        _engine.Render(_block);
        var sounding = _engine.Mixer.CountVoices(VoiceState.Active);
        if (sounding != Voices) throw new InvalidOperationException($"{sounding} voices sound, not {Voices}");
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public float Mix32VoicesInto480Frames()
    {
        _engine.Render(_block);
        return _block[0];
    }
}
