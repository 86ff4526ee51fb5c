namespace Rondu;

/// <summary>
/// Reads one file of the read-only asset area completely. Where packaged assets are ordinary files a
/// plain file read serves; a failed read faults the task (it never hands back partial bytes as success).
/// </summary>
public interface IAssetReader
{
    Task<byte[]> ReadAllBytesAsync(string path);
}

/// <summary>The asset area as plain files; the read runs off the frame thread.</summary>
public sealed class FileAssetReader : IAssetReader
{
    public Task<byte[]> ReadAllBytesAsync(string path) => Task.Run(() => File.ReadAllBytes(path));
}
