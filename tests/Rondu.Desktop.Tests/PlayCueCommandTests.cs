/*
 * Runs the desktop executable with --play-cue on a generated sine tone and judges the lines it
 * prints. Lines turns that output into records pairing the wall clock with the cue's clock, and
 * the main test compares the two before, during and after a pause. The other tests cover option
 * errors, checked in process through CommandLine.Parse, and a cue name the sheet lacks.
 */
using System.Globalization;
using Rondu.Desktop.Commands;
using Rondu.TestSupport;

namespace Rondu.Desktop.Tests;

/// <summary>
/// <c>--play-cue</c> as a player runs it: the executable on the real device (a Raylib stream on the sound
/// server), its printed clock against the wall clock, a pause in the middle and a clean exit.
/// </summary>
[Collection(RealTimeAudioCollection.Name)]
public sealed class PlayCueCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "rondu-playcue-" + Guid.NewGuid().ToString("N"))).FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private sealed record Line(string What, double WallMs, long TimeMs, string Status);

    /// <summary>
    /// The first line is the header and is skipped. In the others the first word is the event and
    /// the rest are key=value fields, found by key and not by position: Field("time_ms") finds
    /// time_ms=1180 and cuts 8 characters to leave 1180. A missing field throws and fails the test.
    /// </summary>
    private static List<Line> Lines(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Skip(1)
            .Select(l =>
            {
                var parts = l.Split(' ');
                string Field(string key) => parts.First(p => p.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..];
                return new Line(parts[0], double.Parse(Field("wall_ms"), CultureInfo.InvariantCulture),
                    long.Parse(Field("time_ms"), CultureInfo.InvariantCulture), Field("status"));
            })
            .ToList();

    [SoundServerFact]
    public void A_cue_plays_on_the_device_at_the_real_time_rate_holds_while_paused_and_the_process_exits_cleanly()
    {
        var wav = Path.Combine(_dir, "tone.wav");
        // The tone outlasts the 10.5 seconds asked for, so the cue cannot end by itself during the
        // test.
        File.WriteAllBytes(wav, SineWav(seconds: 12));

        var result = DesktopProcess.Run(["--data-dir", Path.Combine(_dir, "data"), "--play-cue", wav, "0",
            "--play-for", "10.5", "--pause-at", "7.5", "--pause-for", "1"], timeoutSeconds: 60);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        Assert.DoesNotContain("[Error]", result.Error);
        var header = result.Output.Split('\n')[0];
        Assert.StartsWith("output=raylib sheet=tone cue=tone id=0 rate=48000", header);
        var lines = Lines(result.Output);
        Assert.Equal("stopped", lines[^1].What);

        // Five seconds of playing, from the first line on which the device has started.
        var pause = lines.Single(l => l.What == "pause");
        var a = lines.First(l => l.What == "time" && l.TimeMs > 0);
        // Takes the last reading within 5.2 seconds of the first and before the pause; at least
        // 4.9 seconds must lie between them.
        var b = lines.Last(l => l.What == "time" && l.WallMs <= a.WallMs + 5200 && l.WallMs < pause.WallMs);
        Assert.True(b.WallMs - a.WallMs >= 4900, $"only {b.WallMs - a.WallMs:F0} ms of playing before the pause");
        // Cue time over wall time: across 5000 ms, an advance between 4950 and 5050 ms passes.
        var rate = (b.TimeMs - a.TimeMs) / (b.WallMs - a.WallMs);
        Assert.InRange(rate, 0.99, 1.01);

        // Held while paused, and going on from there afterwards.
        var resume = lines.Single(l => l.What == "resume");
        var whilePaused = lines.Where(l => l.WallMs > pause.WallMs && l.WallMs < resume.WallMs).ToList();
        Assert.NotEmpty(whilePaused);
        Assert.All(whilePaused, l => Assert.Equal(pause.TimeMs, l.TimeMs));
        Assert.InRange(resume.TimeMs - pause.TimeMs, 0, 20); // at most the rest of the block handed before the pause
        // Half a second is left for playback to get going again. At 520 ms of wall time after the
        // resume, the cue must have advanced 490 to 550 ms.
        var after = lines.First(l => l.What == "time" && l.WallMs > resume.WallMs + 500);
        Assert.InRange(after.TimeMs - resume.TimeMs, after.WallMs - resume.WallMs - 30, after.WallMs - resume.WallMs + 30);
    }

    [Theory]
    [InlineData(new[] { "--play-cue", "x.wav" }, "needs 2 values")]
    [InlineData(new[] { "--audio", "speaker" }, "--audio must be device or null")]
    [InlineData(new[] { "--play-cue", "x.wav", "0", "--play-for", "soon" }, "--play-for must be a number of seconds")]
    public void Bad_audio_options_are_usage_errors(string[] args, string message)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_missing_cue_fails_with_the_cues_the_sheet_holds()
    {
        var wav = Path.Combine(_dir, "tone.wav");
        File.WriteAllBytes(wav, SineWav(seconds: 1));
        // The null output needs no sound server, so this test can be a plain Fact.
        var result = DesktopProcess.Run(["--data-dir", Path.Combine(_dir, "data"), "--audio", "null", "--play-cue", wav, "drum"], timeoutSeconds: 60);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("no cue 'drum' in tone; it holds tone (0)", result.Error);
    }

    /// <summary>
    /// Builds a PCM file of 16-bit stereo at 48000 Hz, so a frame takes 4 bytes. For 12 seconds
    /// that is 576000 frames, 2304000 data bytes and a RIFF size of 2304036.
    /// </summary>
    private static byte[] SineWav(double seconds)
    {
        const int rate = 48000;
        var frames = (int)(seconds * rate);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The u8 literals go out as bare bytes; writing a string would put a length in front and
        // break the header.
        w.Write("RIFF"u8);
        w.Write(36 + frames * 4);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)2);
        w.Write(rate);
        w.Write(rate * 4);
        w.Write((short)4);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 4);
        for (var i = 0; i < frames; i++)
        {
            var s = (short)(6000 * Math.Sin(2 * Math.PI * 440 * i / rate));
            w.Write(s);
            w.Write(s);
        }
        w.Flush();
        return ms.ToArray();
    }
}
