using System.Security.Cryptography;
using System.Text;

namespace Rondu;

/// <summary>
/// The "/auth" file of the expansion assets: every other asset's SHA-256 and size. The build writes it;
/// the copier reads the shipped one to verify each copy and to tell an install made from another build
/// (or damaged since) from a good one.
/// <code>rondu-assets 1
/// &lt;sha256 hex&gt; &lt;size&gt; &lt;path&gt;   (one line per asset, sorted by path)</code>
/// </summary>
public sealed class AssetManifest
{
    public const string Header = "rondu-assets 1";

    public readonly record struct Entry(string Sha256, long Size);

    private readonly Dictionary<string, Entry> _entries;

    private AssetManifest(Dictionary<string, Entry> entries) => _entries = entries;

    public IReadOnlyDictionary<string, Entry> Entries => _entries;

    public static byte[] Write(IEnumerable<(string path, byte[] bytes)> files)
    {
        var sb = new StringBuilder(Header).Append('\n');
        foreach (var (path, bytes) in files.OrderBy(f => f.path, StringComparer.Ordinal))
            sb.Append(Hash(bytes)).Append(' ').Append(bytes.Length).Append(' ').Append(path).Append('\n');
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    /// <summary>The manifest, or null when the bytes are not one (an older build's file, damage).</summary>
    public static AssetManifest? Parse(ReadOnlySpan<byte> bytes)
    {
        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (DecoderFallbackException) { return null; }
        var lines = text.Split('\n');
        if (lines.Length == 0 || lines[0] != Header) return null;
        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var line in lines.Skip(1))
        {
            if (line.Length == 0) continue;
            var parts = line.Split(' ', 3);
            if (parts.Length != 3 || parts[0].Length != 64 || !parts[2].StartsWith('/')
                || !long.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var size))
                return null;
            entries[parts[2]] = new Entry(parts[0], size);
        }
        return new AssetManifest(entries);
    }

    public static string Hash(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>Null when the bytes are what the manifest lists for the path (or it lists nothing there), else why not.</summary>
    public string? Check(string path, ReadOnlySpan<byte> bytes)
    {
        if (!_entries.TryGetValue(path, out var e)) return null;
        if (bytes.Length != e.Size) return $"{bytes.Length} bytes where {e.Size} were expected";
        return Hash(bytes) == e.Sha256 ? null : "its SHA-256 differs";
    }

    /// <summary>
    /// Why the files under <paramref name="root"/> are not the ones listed, or null when every listed file is
    /// there with its size and hash. Reads every file: run it off the frame thread.
    /// </summary>
    public string? CheckInstalled(string root)
    {
        foreach (var (path, entry) in _entries)
        {
            var file = new FileInfo(root + path);
            if (!file.Exists) return $"{path} is missing";
            if (file.Length != entry.Size) return $"{path} has {file.Length} bytes where {entry.Size} were expected";
            string hash;
            using (var stream = file.OpenRead()) hash = Convert.ToHexStringLower(SHA256.HashData(stream));
            if (hash != entry.Sha256) return $"{path} differs from this build's";
        }
        return null;
    }
}
