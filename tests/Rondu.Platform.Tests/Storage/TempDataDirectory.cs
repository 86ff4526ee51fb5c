/*
 * Picks a unique path without creating it; opening a store there does, and until then Names
 * returns an empty array.
 */
namespace Rondu.Platform.Tests.Storage;

/// <summary>A fresh data directory per test, removed afterwards.</summary>
internal sealed class TempDataDirectory : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "rondu-store-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Names() =>
        Directory.Exists(Path) ? Directory.GetFiles(Path).Select(p => System.IO.Path.GetFileName(p)).Order().ToArray() : [];

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a directory never created is ignored.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
