using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Rondu;
using Rondu.Content.Banks;

namespace Rondu.Content.Expansion;

/// <summary>
/// The build's content step: writes the charts, song list and expansion assets into an asset root, and
/// does nothing when the hash of the generator's inputs matches the one recorded by the last complete run.
/// <code>--assets --out DIR [--source-root REPO] [--force]</code>; <c>--assets --effects-wav --out DIR</c> writes
/// the effect and voice cues as WAV files instead.
/// </summary>
internal static class AssetBuild
{
    public const string StampFile = ".content-hash";
    private const string Options = "assets 1";

    /// <summary>
    /// What the generator's output depends on, relative to the repository root: its own sources, the contract
    /// it shares with the game, and the platform's bank and movie writers. The game itself is not among them,
    /// so a change to the game's rules never regenerates the content. Nor is the wire contract: the generator uses
    /// it only for the server's result-limits table, which this build does not write.
    /// </summary>
    private static readonly (string dir, string pattern)[] Inputs =
    [
        ("src/Rondu.Content", "*.cs"), ("src/Rondu.Content", "*.csproj"),
        ("src/Rondu.Content.Schema", "*.cs"), ("src/Rondu.Content.Schema", "*.csproj"),
        ("src/Rondu.Platform/Audio", "*.cs"), ("src/Rondu.Platform/Movie", "*.cs"),
        (".", "Directory.Packages.props"), (".", "Directory.Build.props"),
    ];

    public static int Run(string[] args)
    {
        string? outDir = null, sourceRoot = null;
        bool force = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
            else if (args[i] == "--source-root" && i + 1 < args.Length) sourceRoot = args[++i];
            else if (args[i] == "--force") force = true;
        }
        if (outDir is null) { Console.Error.WriteLine("--assets needs --out DIR"); return 2; }
        if (args.Contains("--effects-wav")) { WriteEffectWavs(outDir); return 0; }
        Directory.CreateDirectory(outDir);
        // Two builds writing the same folder take turns; the second finds the first one's stamp.
        using var gate = AcquireLock(Path.Combine(outDir, ".content-lock"));
        string hash = InputHash(sourceRoot);
        string stampPath = Path.Combine(outDir, StampFile);
        if (!force && File.Exists(stampPath) && File.ReadAllText(stampPath).Trim() == hash && Complete(outDir))
        {
            Console.WriteLine($"content up to date ({hash[..12]})");
            return 0;
        }
        File.Delete(stampPath); // a run cut short leaves no stamp and is redone
        // A generation keeps every core busy and holds up to about 1.5 GB: builds of other work trees on the same
        // machine queue behind one another instead of running side by side and adding up.
        using var machineGate = AcquireLock(Path.Combine(Path.GetTempPath(), "rondu-content-generate.lock"), waitMinutes: 60,
            onWait: () => Console.WriteLine("content: another build is generating; waiting for it"));
        var sw = Stopwatch.StartNew();
        void Progress(string line) => Console.WriteLine($"[{sw.Elapsed.TotalSeconds,5:F1} s] {line}");
        var files = Generate(outDir, MemoryBudget.Renders, Progress);
        File.WriteAllText(stampPath, hash + "\n");
        Console.WriteLine($"content written to {outDir}: {files.Count} expansion assets, {files.Sum(f => (long)f.Bytes.Length) / 1024 / 1024.0:F1} MB, in {sw.Elapsed.TotalSeconds:F1} s");
        return 0;
    }

    /// <summary>
    /// Writes the charts, records, pictures and expansion assets under <paramref name="outDir"/>. The music goes
    /// straight from each render into its bank, so the songs are never all in memory; the renders share
    /// <paramref name="budget"/>.
    /// </summary>
    internal static List<GeneratedFile> Generate(string outDir, MemoryBudget budget, Action<string>? progress = null)
    {
        var set = ContentSet.BuildCharts();
        var pictures = Task.Run(set.PaintPictures);
        var files = ExpansionFile.Build(set.MusicPieces(progress), budget, progress);
        pictures.Wait();
        progress?.Invoke($"{set.Jackets.Count} jackets");
        ContentWriter.WriteMaster(set, outDir);
        ExpansionFile.Write(files, outDir);
        return files;
    }

    /// <summary>Every effect, drum hit and voice as a WAV file, for listening and measuring.</summary>
    private static void WriteEffectWavs(string dir)
    {
        Directory.CreateDirectory(dir);
        foreach (var row in CommonCueTable.All)
        {
            var sound = row.Group == Lumo.SoundGroup.Se ? Banks.SoundBanks.SeSound(row.CueName) : Banks.SoundBanks.VoiceSound(row.CueName);
            var pcm = sound.Samples.Select(v => (short)Math.Clamp(Math.Round(v * 32767.0), -32768, 32767)).ToArray();
            File.WriteAllBytes(Path.Combine(dir, row.CueName + ".wav"), Dsp.WavFile.Encode(pcm, 1, Sfx.MonoSound.SampleRate));
        }
        Console.WriteLine($"{CommonCueTable.All.Count()} effect and voice cues written to {dir}");
    }

    private static bool Complete(string outDir) =>
        ExpansionAssets.Files.All(f => File.Exists(Path.Combine(outDir, f.TrimStart('/'))))
        && File.Exists(Path.Combine(outDir, "Master", "MusicDataList.json"));

    /// <summary>SHA-256 over the options and every input file's path and bytes, in a fixed order.</summary>
    public static string InputHash(string? sourceRoot)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(Encoding.UTF8.GetBytes(Options + "\n"));
        var files = new List<(string rel, string path)>();
        if (sourceRoot is not null && Directory.Exists(Path.Combine(sourceRoot, "src", "Rondu.Content")))
        {
            foreach (var (dir, pattern) in Inputs)
            {
                string full = Path.Combine(sourceRoot, dir);
                if (!Directory.Exists(full)) continue;
                var option = dir == "." ? SearchOption.TopDirectoryOnly : SearchOption.AllDirectories;
                foreach (var f in Directory.EnumerateFiles(full, pattern, option))
                {
                    string rel = Path.GetRelativePath(sourceRoot, f).Replace('\\', '/');
                    if (rel.Contains("/bin/") || rel.Contains("/obj/")) continue;
                    files.Add((rel, f));
                }
            }
        }
        else
        {
            // No sources at hand: the generator's own assemblies stand for them.
            foreach (var name in new[] { "Rondu.Content.dll", "Rondu.Content.Schema.dll", "Rondu.Platform.dll" })
                files.Add((name, Path.Combine(AppContext.BaseDirectory, name)));
        }
        foreach (var (rel, path) in files.OrderBy(f => f.rel, StringComparer.Ordinal))
        {
            sha.AppendData(Encoding.UTF8.GetBytes(rel + "\n"));
            sha.AppendData(File.ReadAllBytes(path));
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }

    private static FileStream AcquireLock(string path, int waitMinutes = 5, Action? onWait = null)
    {
        int attempts = waitMinutes * 60 * 4;
        for (int attempt = 0; ; attempt++)
        {
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (attempt < attempts)
            {
                if (attempt == 0) onWait?.Invoke();
                Thread.Sleep(250);
            }
        }
    }
}
