namespace Rondu.Server;

/// <summary>
/// The server's files are its owner's alone: the store holds the credential secret and every player's
/// hashes, the certificate its private key. Nothing on Windows, where the profile folders already are.
/// </summary>
internal static class OwnerOnly
{
    private const UnixFileMode File = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode Folder = File | UnixFileMode.UserExecute;

    /// <summary>The data directory, created or tightened: it holds the server's files and nothing else.</summary>
    public static void PrepareFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        Directory.CreateDirectory(path, Folder);
        Restrict(path, Folder);
    }

    /// <summary>
    /// The SQLite file and its companions made owner-only; a missing store file is created empty with that
    /// mode first, because SQLite gives its journal files the mode of the store file.
    /// </summary>
    public static void PrepareSqliteFile(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        if (!System.IO.File.Exists(path))
        {
            using var created = new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = File });
        }
        foreach (var suffix in (string[])["", "-wal", "-shm", "-journal"]) Restrict(path + suffix, File);
    }

    private static void Restrict(string path, UnixFileMode mode)
    {
        if (OperatingSystem.IsWindows()) return;
        if (Path.Exists(path) && (System.IO.File.GetUnixFileMode(path) & ~mode) != 0) System.IO.File.SetUnixFileMode(path, mode);
    }
}
