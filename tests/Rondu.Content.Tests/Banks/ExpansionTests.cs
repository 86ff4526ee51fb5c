/*
 * Checks the built expansion assets: their list and order, the cues the game looks up, the decoded
 * music, the manifest, and that a second build gives the same bytes. GeneratedExpansion builds the
 * files once, xUnit hands that one instance to the tests of the class, and Sheet parses a bank
 * back from it. Since the files are shared, a test must not alter their bytes. Several tests pick
 * files by position, so they depend on the order of the install list.
 */
using System.Security.Cryptography;
using System.Text;
using Rondu.Content.Banks;
using Rondu.Content.Expansion;
using Rondu.Platform.Audio;

namespace Rondu.Content.Tests.Banks;

/// <summary>The expansion assets of the content the other test classes share, built once for these tests.</summary>
public sealed class GeneratedExpansion
{
    public ContentSet Set { get; } = SharedContent.First;
    public List<GeneratedFile> Files { get; }

    /// <summary>
    /// Property initializers run before the constructor body, so Set is filled by the time Build
    /// uses it.
    /// </summary>
    public GeneratedExpansion() => Files = ExpansionFile.Build(Set);

    public CueSheet Sheet(string sheet)
    {
        // Each sheet must have exactly one .cbk, or Single throws. The .wbk is optional, and a
        // sheet without one is parsed with empty wave data.
        var cbk = Files.Single(f => f.RelativePath == ExpansionAssets.BankPath("b/", sheet, ".cbk"));
        var wbk = Files.SingleOrDefault(f => f.RelativePath == ExpansionAssets.BankPath("b/", sheet, ".wbk"));
        return CueBankReader.Parse(sheet, cbk.Bytes, wbk?.Bytes ?? []);
    }
}

public class ExpansionTests(GeneratedExpansion generated) : IClassFixture<GeneratedExpansion>
{
    [Fact]
    public void The_assets_are_exactly_the_install_list_in_its_order_and_stay_under_120_MB()
    {
        // Compares sequences, so a file in the wrong place fails as surely as a missing one.
        Assert.Equal(ExpansionAssets.Files, generated.Files.Select(f => f.RelativePath));
        Assert.True(generated.Files.Sum(f => (long)f.Bytes.Length) < 120L * 1024 * 1024);
        foreach (var f in generated.Files)
            Assert.True(f.Bytes.Length > 0, $"{f.RelativePath} is empty");
        // The second file must match, character for character, the JSON of the settings obtained
        // when no file is given.
        var settings = SoundSettings.LoadOrDefault(null);
        Assert.Equal(Encoding.UTF8.GetString(generated.Files[1].Bytes), settings.ToJson());
    }

    [Fact]
    public void Every_music_cue_the_game_asks_for_is_in_its_sheet_with_the_music_category()
    {
        // Collects what to look up: play music for ids 0 to 15 and 98 in each difficulty but Max,
        // then previews for ids 0 to 14 in Normal alone.
        var asks = new List<(int id, MusicDifficulty d, bool play)>();
        foreach (int id in Enumerable.Range(0, 16).Append(98))
            foreach (var d in Enum.GetValues<MusicDifficulty>().Where(d => d != MusicDifficulty.Max))
                asks.Add((id, d, true));
        for (int id = 0; id < 15; id++) asks.Add((id, MusicDifficulty.Normal, false));
        var sheets = new Dictionary<string, CueSheet>();
        foreach (var (id, d, play) in asks)
        {
            GameUtility.SelectMusicId(id, d, play, out var sheetName, out var cueName);
            // Several requests can lead to the same sheet, so each sheet is parsed once and kept.
            if (!sheets.TryGetValue(sheetName, out var sheet)) sheets[sheetName] = sheet = generated.Sheet(sheetName);
            var cue = sheet.FindCue(cueName);
            Assert.True(cue is not null, $"{sheetName} has no cue {cueName}");
            Assert.Equal(SoundBanks.BgmCategory, cue.Category);
            Assert.Equal(MixerFormat.SampleRate, cue.SampleRate);
            // Previews loop; the play music must end, or the chart's end would never come.
            Assert.Equal(!play, cue.IsLooped);
        }
        var result = generated.Sheet("bgm_common").FindCue("bgm_result");
        Assert.True(result is { IsLooped: true, Category: SoundBanks.BgmCategory });
    }

    [Fact]
    public void The_music_comes_through_the_rate_change_and_compression_at_its_length_and_loudness()
    {
        foreach (var track in generated.Set.Tracks.Where(t => t.CueName is "bgm_music05_play" or "bgm_result" or "bgm_music01_play_easy"))
        {
            var sheet = generated.Sheet(track.SheetName);
            var cue = sheet.FindCue(track.CueName)!;
            Assert.InRange(cue.NumFrames / (double)cue.SampleRate, track.Audio.Seconds - 0.01, track.Audio.Seconds + 0.01);
            var wave = sheet.GetWave(cue)!;
            // The wave may still be decoding when GetWave returns, so its samples are read only
            // after IsComplete. The deadline turns a decoder that never finishes into a failed
            // test instead of a hang.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!wave.IsComplete && DateTime.UtcNow < deadline) Thread.Sleep(10);
            Assert.True(wave.IsComplete, $"{track.CueName} did not finish decoding");
            // Dividing by 32768 puts the source samples on the same scale as the decoded ones, so
            // the two RMS values can be compared.
            double source = Rms(track.Audio.Interleaved.Select(s => s / 32768.0));
            double decoded = Rms(wave.Samples.Select(s => (double)s));
            // Half a decibel either way allows a ratio from about 0.944 to 1.059.
            Assert.InRange(20 * Math.Log10(decoded / source), -0.5, 0.5);
            Assert.True(wave.Samples.Max(Math.Abs) < 0.99f, $"{track.CueName} clips after decoding");
        }
    }

    [Fact]
    public void The_auth_file_vouches_for_every_other_asset_by_size_and_hash()
    {
        var manifest = AssetManifest.Parse(generated.Files[0].Bytes);
        Assert.NotNull(manifest);
        // The loop below finds missing entries but not surplus ones, which the fixed count
        // catches. It has to change when an asset is added or removed.
        Assert.Equal(24, manifest.Entries.Count);
        foreach (var f in generated.Files.Skip(1))
        {
            Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(f.Bytes)), manifest.Entries[f.RelativePath].Sha256);
            Assert.Equal(f.Bytes.Length, manifest.Entries[f.RelativePath].Size);
            Assert.Null(manifest.Check(f.RelativePath, f.Bytes));
        }
        var bank = generated.Files[5];
        // Works on a copy, because the other tests read the same array.
        var damaged = bank.Bytes.ToArray();
        // Flipping the last byte leaves the size alone, so the check must notice the content; the
        // slice below, one byte short, gets the size wrong as well.
        damaged[^1] ^= 0xFF;
        Assert.NotNull(manifest.Check(bank.RelativePath, damaged));
        Assert.NotNull(manifest.Check(bank.RelativePath, bank.Bytes.AsSpan(1)));
    }

    [Fact]
    public void Writing_the_assets_again_is_byte_identical()
    {
        // A second generation the way the build makes one, each song rendered straight into its bank under the
        // memory budget: every effect, voice, track, bank, movie, manifest, chart, record and picture is made again
        // and must come out as the generation held in memory made it.
        string streamed = Path.Combine(Path.GetTempPath(), "rondu-streamed-" + Guid.NewGuid().ToString("N"));
        string held = Path.Combine(Path.GetTempPath(), "rondu-held-" + Guid.NewGuid().ToString("N"));
        try
        {
            var again = AssetBuild.Generate(streamed, MemoryBudget.Renders);
            // Equal counts come first, as the loop indexes both lists.
            Assert.Equal(generated.Files.Count, again.Count);
            for (int i = 0; i < again.Count; i++)
            {
                Assert.Equal(generated.Files[i].RelativePath, again[i].RelativePath);
                Assert.True(generated.Files[i].Bytes.AsSpan().SequenceEqual(again[i].Bytes), $"{again[i].RelativePath} differs between generations");
            }
            // Generate fills its folder by itself; the held content needs both of these writes
            // before the two folders can be compared.
            ContentWriter.WriteMaster(generated.Set, held);
            ExpansionFile.Write(generated.Files, held);
            // Enumeration order is not guaranteed, so both lists of relative paths are sorted
            // before they are compared.
            var written = Directory.EnumerateFiles(streamed, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(streamed, f)).Order(StringComparer.Ordinal).ToList();
            Assert.Equal(Directory.EnumerateFiles(held, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(held, f)).Order(StringComparer.Ordinal), written);
            foreach (var f in written)
                Assert.True(File.ReadAllBytes(Path.Combine(streamed, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(held, f))), $"{f} differs on disk");
        }
        finally
        {
            // A failure early in the test may leave either folder uncreated, and deleting a
            // missing one would throw and hide the real error.
            foreach (var dir in new[] { streamed, held })
                if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Root mean square in one pass: 3 and 4 give the square root of 12.5, about 3.54. An empty
    /// sequence gives NaN.
    /// </summary>
    private static double Rms(IEnumerable<double> xs)
    {
        double sum = 0;
        long n = 0;
        foreach (var x in xs) { sum += x * x; n++; }
        return Math.Sqrt(sum / n);
    }
}
