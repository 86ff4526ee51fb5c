using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Rondu.Content;
using Rondu.Content.Banks;
using Rondu.Content.Music;
using Rondu.Content.Synth;
using Rondu.Platform.Audio;

namespace Rondu.Benchmarks.Audio;

/// <summary>
/// Loading one song's bank for play, as the music layer does on the first play of a song: read the
/// .cbk from disk, parse it and start the decoder, then wait until the first 200 ms of the song are
/// decoded (playback can start). The second figure waits for the whole song to be decoded.
/// The bank is generated once in the setup (song 05 with its preview), not read from a build folder.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class SongBankLoadBenchmarks
{
    private const string Sheet = "bgm_music05_play";
    private string _dir = "";
    private string _cbk = "";
    private CueSheet? _loaded;

    [GlobalSetup]
    public void Setup()
    {
        var song = SongCatalogue.Get(4);
        var arr = Arranger.Arrange(song);
        var audio = SongRenderer.Render(arr);
        var (start, len) = ContentSet.PreviewSpan(arr);
        var tracks = new[]
        {
            new MusicTrack(Sheet, Sheet, audio, false),
            new MusicTrack(Sheet, "bgm_music05_select", SongRenderer.Excerpt(audio, start, len), true),
        };
        var bank = SoundBanks.MusicSheets(tracks).Single();
        _dir = Path.Combine(Path.GetTempPath(), "rondu-bank-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(_dir);
        _cbk = Path.Combine(_dir, Sheet + ".cbk");
        File.WriteAllBytes(_cbk, bank.Bytes);
        Console.WriteLine($"// bank {Sheet}: {bank.Bytes.Length / 1024} KB, {audio.Seconds:F1} s of music");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>The game loads one song at a time: let the last load's decoder finish before the next is timed.</summary>
    [IterationCleanup]
    public void WaitForDecoders()
    {
        if (_loaded is null) return;
        foreach (var cue in _loaded.Cues)
        {
            var wave = _loaded.GetWave(cue);
            while (wave is { IsComplete: false }) Thread.Sleep(1);
        }
        _loaded = null;
    }

    [Benchmark]
    public int LoadForPlay() => Load(MixerFormat.SampleRate / 5);

    [Benchmark]
    public int LoadAndDecodeWholeSong() => Load(int.MaxValue);

    private int Load(int framesNeeded)
    {
        var sheet = _loaded = CueBankReader.Load(Sheet, _cbk, null);
        var cue = sheet.FindCue(Sheet) ?? throw new InvalidOperationException("the play cue is missing");
        var wave = sheet.GetWave(cue) ?? throw new InvalidOperationException("the play cue has no wave");
        int need = Math.Min(framesNeeded, wave.Frames);
        var spin = new SpinWait();
        while (wave.AvailableFrames < need) spin.SpinOnce(sleep1Threshold: -1);
        return wave.AvailableFrames;
    }
}
