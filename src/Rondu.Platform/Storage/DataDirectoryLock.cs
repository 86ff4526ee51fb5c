namespace Rondu.Platform.Storage;

/// <summary>
/// An exclusive lock on a data directory, held as an open lock file for the life of the process.
/// The system releases it when the process ends, however it ends.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string LockFileName = "rondu.lock";

    private FileStream? _stream;

    private DataDirectoryLock(string directory, FileStream stream)
    {
        Directory = directory;
        _stream = stream;
    }

    public string Directory { get; }

    /// <summary>Takes the lock or throws <see cref="DataDirectoryInUseException"/>.</summary>
    public static DataDirectoryLock Acquire(string directory)
    {
        var path = Path.Combine(directory, LockFileName);
        var options = new FileStreamOptions
        {
            Mode = FileMode.OpenOrCreate,
            Access = FileAccess.ReadWrite,
            Share = FileShare.None,
        };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            var stream = new FileStream(path, options);
            return new DataDirectoryLock(directory, stream);
        }
        catch (IOException e)
        {
            throw new DataDirectoryInUseException(directory, e);
        }
    }

    // The lock file itself stays: deleting it would let a waiting process lock an orphaned file.
    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
