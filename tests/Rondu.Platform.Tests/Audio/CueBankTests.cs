/*
 * Writes small cue banks and audio files to a temporary directory and loads them back, checking
 * the cue table, the waveforms and the handling of bad files. CueBankWriter turns generated
 * samples into a .cbk, plus a .wbk when a cue is streamed; CueBankReader or AudioEngine then reads
 * them, and AudioFileReader covers plain WAV and Ogg files. MaxError and RmsError compare what was
 * written with what came back. A waveform may still be decoding after the load returns, so the
 * round-trip test waits for IsComplete before comparing samples.
 */
using Rondu.Platform.Audio;
using Rondu.Platform.Diagnostics;

namespace Rondu.Platform.Tests.Audio;

public sealed class CueBankTests : IDisposable
{
    /// <summary>
    /// A fresh directory per test case, since xUnit creates the class anew for each one and
    /// disposes it afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("rondu-bank-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The last value is the error allowed: one 16-bit step for Pcm16, none beyond rounding for
    /// Float32, and an RMS level for lossy Opus.
    /// </summary>
    [Theory]
    [InlineData(CueEncoding.Pcm16, false, 1.0 / 32768)]
    [InlineData(CueEncoding.Float32, true, 0.0)]
    [InlineData(CueEncoding.Opus, true, 0.05)]
    public void A_written_bank_reads_back_with_its_cue_table_and_waveforms(CueEncoding encoding, bool streamed, double tolerance)
    {
        var hit = TestWaves.Sine(4800, 440);
        var music = TestWaves.Sine(48000, 220, amp: 0.4f);
        var writer = new CueBankWriter()
            .AddCue(new CueInfo { Id = 107, Name = "se_play01_drum_1", Category = 1, MinDistance = 2, MaxDistance = 30 }, hit, 2, 48000)
            .AddCue(new CueInfo { Id = 5, Name = "bgm", Category = 0, LoopStart = 1000, LoopLength = 24000 }, music, 2, 48000, encoding, streamed);
        var cbk = Path.Combine(_dir, "s.cbk");
        var wbk = Path.Combine(_dir, "s.wbk");
        writer.Write(cbk, wbk);
        Assert.Equal(streamed, File.Exists(wbk));

        var sheet = CueBankReader.Load("s", cbk, wbk);
        Assert.True(sheet.IsLoaded);
        var hitCue = sheet.FindCue(107)!;
        Assert.Same(hitCue, sheet.FindCue("se_play01_drum_1"));
        Assert.Equal((1, 2f, 30f, 48000, 2, 4800), (hitCue.Category, hitCue.MinDistance, hitCue.MaxDistance, hitCue.SampleRate, hitCue.Channels, hitCue.NumFrames));
        var bgm = sheet.FindCue("bgm")!;
        Assert.Equal((5, 0, 1000, 24000, 48000), (bgm.Id, bgm.Category, bgm.LoopStart, bgm.LoopLength, bgm.NumFrames));
        Assert.True(bgm.IsLooped);

        // This cue was added without an encoding, so it is held to one 16-bit step in each of the
        // three cases.
        Assert.True(MaxError(hit, sheet.GetWave(hitCue)!) <= 1.0 / 32768 + 1e-7);
        var wave = sheet.GetWave(bgm)!;
        SpinWait.SpinUntil(() => wave.IsComplete, TimeSpan.FromSeconds(10));
        Assert.True(wave.IsComplete);
        // Lossy coding can shift single samples well off, so Opus is judged on the average error
        // and not on the worst sample.
        var err = encoding == CueEncoding.Opus ? RmsError(music, wave) : MaxError(music, wave);
        Assert.True(err <= tolerance + 1e-7, $"error {err}");
        sheet.DisposeDecoders();
    }

    [Theory]
    [InlineData(CueEncoding.Pcm16, 2)]
    [InlineData(CueEncoding.Float32, 1)]
    [InlineData(CueEncoding.Opus, 2)]
    [InlineData(CueEncoding.Opus, 1)]
    public void A_cue_handed_over_a_stretch_at_a_time_writes_the_bytes_of_the_cue_given_whole(CueEncoding encoding, int channels)
    {
        // Neither a whole number of Opus frames nor of conversion chunks, so both ends of a stretch are exercised.
        const int frames = 3 * 4096 + 961;
        var samples = TestWaves.Sine(frames, 330, amp: 0.5f);
        // Sine repeats each value for left and right, so taking the even indexes gives the mono
        // signal.
        if (channels == 1) samples = samples.Where((_, i) => i % 2 == 0).ToArray();
        Assert.Equal(frames * channels, samples.Length);
        var cue = new CueInfo { Id = 3, Name = "bgm", Category = 0, LoopLength = frames };
        var whole = new MemoryStream();
        new CueBankWriter().AddCue(cue, samples, channels, 48000, encoding).Write(whole, null);

        int next = 0;
        var pieces = new MemoryStream();
        // The first argument counts frames while the span counts samples, hence the factor
        // channels: in stereo, a span of 8192 samples holds 4096 frames.
        new CueBankWriter().AddCue(cue, frames, (first, into) =>
        {
            // In order, each stretch where the last ended, never past the end.
            Assert.Equal(next, first);
            Assert.True(first + into.Length / channels <= frames);
            samples.AsSpan(first * channels, into.Length).CopyTo(into);
            next = first + into.Length / channels;
        }, channels, 48000, encoding).Write(pieces, null);
        // Catches a writer that stops early, which the checks inside the callback would let
        // through.
        Assert.Equal(frames, next);
        Assert.Equal(whole.ToArray(), pieces.ToArray());
    }

    [Fact]
    public void Broken_or_missing_banks_give_no_sheet_and_a_warning()
    {
        var good = Path.Combine(_dir, "good.cbk");
        new CueBankWriter().AddCue(new CueInfo { Id = 0, Name = "a" }, TestWaves.Constant(100, 0.1f), 2, 48000).Write(good);
        var bytes = File.ReadAllBytes(good);
        var truncated = Path.Combine(_dir, "truncated.cbk");
        File.WriteAllBytes(truncated, bytes[..(bytes.Length - 10)]);
        var badMagic = Path.Combine(_dir, "magic.cbk");
        // Four bytes replace four, so only the leading mark is wrong and later offsets still hold.
        File.WriteAllBytes(badMagic, [.. "XXXX"u8.ToArray(), .. bytes[4..]]);
        var streamedNoWbk = Path.Combine(_dir, "nowbk.cbk");
        new CueBankWriter().AddCue(new CueInfo { Id = 0, Name = "a" }, TestWaves.Constant(100, 0.1f), 2, 48000, CueEncoding.Pcm16, streamed: true)
            .Write(streamedNoWbk, Path.Combine(_dir, "gone.wbk"));
        File.Delete(Path.Combine(_dir, "gone.wbk"));
        // An Opus cue whose record claims far more frames than its packets hold (a record of another build).
        var oversized = Path.Combine(_dir, "oversized.cbk");
        new CueBankWriter().AddCue(new CueInfo { Id = 0, Name = "a" }, TestWaves.Sine(4800, 440), 2, 48000, CueEncoding.Opus).Write(oversized);
        var record = File.ReadAllBytes(oversized);
        // The offset fits the record written just above and must follow any change to the bank
        // layout. Doubled for two channels, the count no longer fits in an int.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(record.AsSpan(49), int.MaxValue - 64); // the cue's frame count
        File.WriteAllBytes(oversized, record);

        using var log = new LogRecorder();
        using var engine = new AudioEngine();
        Assert.NotNull(engine.AddCueSheet("good", good, null));
        foreach (var (name, path) in new[] { ("t", truncated), ("m", badMagic), ("n", streamedNoWbk), ("o", oversized), ("x", Path.Combine(_dir, "missing.cbk")) })
        {
            // For the streamed bank this gives nowbk.wbk, a file that was never written.
            Assert.Null(engine.AddCueSheet(name, path, Path.ChangeExtension(path, ".wbk")));
            Assert.True(log.Has(LogLevel.Warning, $"cue sheet {name} could not be loaded"), name);
        }
        Assert.Equal(["good"], engine.GetCueSheetNames());
    }

    [Fact]
    public void Adding_a_sheet_name_again_returns_the_loaded_sheet()
    {
        var a = Path.Combine(_dir, "a.cbk");
        new CueBankWriter().AddCue(new CueInfo { Id = 0, Name = "a" }, TestWaves.Constant(10, 0.1f), 2, 48000).Write(a);
        using var engine = new AudioEngine();
        var first = engine.AddCueSheet("a", a, null);
        // There is no other.cbk, so this passes only if the sheet name is looked up before the
        // path is needed.
        Assert.Same(first, engine.AddCueSheet("a", Path.Combine(_dir, "other.cbk"), null));
    }

    [Fact]
    public void Wav_files_load_as_one_cue_sheets()
    {
        var path = Path.Combine(_dir, "hit.wav");
        // Six samples in two channels make three frames; the values include zero, both signs and
        // the largest positive sample.
        short[] pcm = [0, 16384, -16384, 32767, 100, -100];
        using (var w = new BinaryWriter(File.Create(path)))
        {
            // The RIFF size counts what follows it: 4 bytes for WAVE, 24 for the fmt chunk, 8 for
            // the data header and 12 of samples, 48 in all.
            w.Write("RIFF"u8); w.Write(36 + pcm.Length * 2); w.Write("WAVE"u8);
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)2); w.Write(44100); w.Write(44100 * 4); w.Write((short)4); w.Write((short)16);
            w.Write("data"u8); w.Write(pcm.Length * 2); foreach (var s in pcm) w.Write(s);
        }
        var sheet = AudioFileReader.LoadOneCueSheet("mine", path);
        var cue = sheet.FindCue(0)!;
        Assert.Equal(("hit", 44100, 2, 3), (cue.Name, cue.SampleRate, cue.Channels, cue.NumFrames));
        Assert.Equal(pcm.Select(s => s / 32768f), sheet.GetWave(cue)!.Samples);
    }

    [Fact]
    public void Ogg_vorbis_files_load_as_one_cue_sheets()
    {
        var path = Path.Combine(_dir, "tone.ogg");
        if (!TryRun("sox", $"-n -r 48000 -c 2 \"{path}\" synth 0.5 sine 440") || !File.Exists(path))
        {
            // On CI a missing encoder fails the test; elsewhere the test ends early and counts as
            // passed.
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "sox with Ogg Vorbis support is needed to make the test file");
            return; // no encoder on this machine to make the fixture
        }
        var sheet = AudioFileReader.LoadOneCueSheet("tone", path);
        var cue = sheet.FindCue("tone")!;
        Assert.Equal((48000, 2), (cue.SampleRate, cue.Channels));
        // Half a second at 48000 Hz is 24000 frames; the range leaves room for codec padding.
        Assert.InRange(cue.NumFrames, 23000, 25000);
        Assert.InRange(sheet.GetWave(cue)!.Samples.Max(), 0.5f, 1.01f);
    }

    /// <summary>
    /// False means the program could not be started, such as when it is not installed, or that it
    /// exited with a non-zero code.
    /// </summary>
    private static bool TryRun(string exe, string args)
    {
        try
        {
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(exe, args) { RedirectStandardError = true, RedirectStandardOutput = true });
            p!.WaitForExit(10000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    private static double MaxError(float[] expected, WaveData wave)
    {
        // Zip stops at the shorter sequence, so without this check a cut-off waveform would pass.
        Assert.Equal(expected.Length, wave.Samples.Length);
        return expected.Zip(wave.Samples, (a, b) => Math.Abs(a - b)).Max();
    }

    private static double RmsError(float[] expected, WaveData wave)
    {
        Assert.Equal(expected.Length, wave.Samples.Length);
        return Math.Sqrt(expected.Zip(wave.Samples, (a, b) => (double)(a - b) * (a - b)).Average());
    }
}
