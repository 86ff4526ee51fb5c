using System.Text;
using Rondu;
using Rondu.Content.Banks;
using Rondu.Content.Movies;
using Rondu.Platform.Audio;

namespace Rondu.Content.Expansion;

/// <summary>
/// The expansion assets: the sound settings, the authentication manifest, every pre-installed bank and
/// the two movies, at the paths the installer copies. Nothing else is in it and nothing of it is missing.
/// </summary>
public static class ExpansionFile
{
    /// <summary>Upper bound on the whole set; the build fails rather than ship more.</summary>
    public const long MaxBytes = 120L * 1024 * 1024;

    /// <summary>The assets with the music sheets made from the tracks the set holds.</summary>
    public static List<GeneratedFile> Build(ContentSet set, Action<string>? progress = null) =>
        Build(() => SoundBanks.MusicSheets(set.Tracks, progress), progress);

    /// <summary>
    /// The assets with the music rendered as the sheets are made: no song is held longer than it takes to compress it,
    /// and no more renders run at once than the budget allows.
    /// </summary>
    internal static List<GeneratedFile> Build(IReadOnlyList<MusicPiece> pieces, MemoryBudget budget, Action<string>? progress = null) =>
        Build(() => SoundBanks.MusicSheets(pieces, budget, progress), progress);

    private static List<GeneratedFile> Build(Func<List<GeneratedFile>> musicSheets, Action<string>? progress)
    {
        var files = new List<GeneratedFile>
        {
            new(ExpansionAssets.SoundSettingsFile, Encoding.UTF8.GetBytes(SoundSettings.CreateDefault().ToJson())),
        };
        var se = Task.Run(SoundBanks.SeCommon);
        var voice = Task.Run(SoundBanks.VoiceCommon);
        var movies = Task.Run(() => StageMovies.Build(Environment.ProcessorCount, progress));
        files.AddRange(musicSheets());
        files.Add(se.Result);
        progress?.Invoke($"bank se_common: {se.Result.Bytes.Length / 1024} KB");
        files.Add(voice.Result);
        progress?.Invoke($"bank voice_common: {voice.Result.Bytes.Length / 1024} KB");
        files.AddRange(movies.Result);
        files.Add(new GeneratedFile(ExpansionAssets.AuthFile, Manifest(files)));

        var byPath = files.ToDictionary(f => f.RelativePath, StringComparer.Ordinal);
        var missing = ExpansionAssets.Files.Where(f => !byPath.ContainsKey(f)).ToList();
        var extra = byPath.Keys.Where(k => !ExpansionAssets.Files.Contains(k)).ToList();
        if (missing.Count > 0 || extra.Count > 0)
            throw new InvalidOperationException($"expansion assets do not match the install list: missing [{string.Join(", ", missing)}], extra [{string.Join(", ", extra)}]");
        long total = files.Sum(f => (long)f.Bytes.Length);
        if (total > MaxBytes) throw new InvalidOperationException($"expansion assets are {total} bytes, over the {MaxBytes}-byte limit");
        return ExpansionAssets.Files.Select(f => byPath[f]).ToList();
    }

    /// <summary>
    /// "/auth": the mixer decrypts nothing, so the authentication file names what it vouches for — every
    /// other asset with its size and SHA-256 — which lets a damaged install be told from a good one.
    /// </summary>
    public static byte[] Manifest(IEnumerable<GeneratedFile> files) =>
        AssetManifest.Write(files.Select(f => (f.RelativePath, f.Bytes)));

    /// <summary>Writes the files under the asset root, replacing each atomically.</summary>
    public static void Write(IEnumerable<GeneratedFile> files, string assetRoot)
    {
        foreach (var f in files)
        {
            string path = Path.Combine(assetRoot, f.RelativePath.TrimStart('/'));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string tmp = path + ".tmp";
            File.WriteAllBytes(tmp, f.Bytes);
            File.Move(tmp, path, overwrite: true);
        }
    }
}
