namespace Rondu.Platform.Storage;

/// <summary>
/// Folders and files that only their owner may read: the data directory holds the server credential and
/// the logs can name the player's machine. Folders are made owner-only when they are created; an existing
/// folder is tightened only when the caller knows it is its own, so a data directory pointed at a shared
/// folder is never changed under its owner's feet.
/// </summary>
public static class PrivateFolder
{
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode FolderMode = FileMode | UnixFileMode.UserExecute;

    /// <summary>Creates the folder (and its parents) if missing; true when this call created it.</summary>
    public static bool Create(string path, bool tightenExisting = false)
    {
        var existed = Directory.Exists(path);
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else
        {
            Directory.CreateDirectory(path, FolderMode);
            if (existed && tightenExisting) Restrict(path, FolderMode);
        }
        return !existed;
    }

    /// <summary>Takes group and other access away from a file or folder; nothing on Windows or if it is missing.</summary>
    public static void Restrict(string path, UnixFileMode mode = FileMode)
    {
        if (OperatingSystem.IsWindows() || !Path.Exists(path)) return;
        if ((File.GetUnixFileMode(path) & ~mode) != 0) File.SetUnixFileMode(path, mode);
    }

    /// <summary>
    /// Why the folder cannot hold the game's data (not a folder, cannot be created, cannot be written), or null
    /// when it can. A file is created for real: permissions alone do not tell a read-only mount. A full disk is
    /// not a reason: the game plays on and tells the player that progress cannot be saved.
    /// </summary>
    public static string? Unusable(string path)
    {
        try
        {
            if (File.Exists(path)) return "it is a file, not a folder";
            Create(path);
            var probe = Path.Combine(path, ".write-test-" + Environment.ProcessId);
            var options = new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, Options = FileOptions.DeleteOnClose };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
            using (new FileStream(probe, options)) { }
            return null;
        }
        catch (IOException e) when (IsDiskFull(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private static bool IsDiskFull(IOException e) =>
        (e.HResult & 0xFFFF) is 28 /* ENOSPC */ or 0x70 /* ERROR_DISK_FULL */ or 0x27 /* ERROR_HANDLE_DISK_FULL */;
}
