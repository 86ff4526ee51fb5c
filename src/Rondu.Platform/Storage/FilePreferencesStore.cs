using System.Globalization;
using System.Runtime.InteropServices;
using Rondu.Platform.Diagnostics;

namespace Rondu.Platform.Storage;

/// <summary>Where the entries of a freshly opened store came from.</summary>
public enum PreferencesSource
{
    /// <summary>No usable file: every entry starts absent.</summary>
    Empty = 0,
    Main = 1,
    Backup = 2,
}

/// <summary>
/// The preferences store kept in one file of the data directory.
/// A flush writes a temporary file and forces it to disk, makes the backup a second name of the current
/// file, and renames the temporary file over it, so at every moment the main file is the old one or the
/// new one, each complete. A temporary file that a crash left complete and intact is the newest flush and
/// is taken on the next open.
/// A file that fails its checks is moved aside under a timestamped name, never deleted, and the backup
/// (else an empty store) takes its place. The files are readable by their owner only, since the user
/// record holds the server credential. One process at a time: the data directory is locked while open.
/// </summary>
public sealed partial class FilePreferencesStore : PreferenceTable, IDisposable
{
    public const string FileName = "preferences.dat";
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const string CorruptInfix = ".corrupt-";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly MemoryStream _image = new(16 * 1024);
    private readonly IDiskSync _disk;
    private DataDirectoryLock? _lock;
    private bool _renamesUnsynced;

    private FilePreferencesStore(string directory, DataDirectoryLock directoryLock, IDiskSync disk)
    {
        _disk = disk;
        DataDirectory = directory;
        _lock = directoryLock;
        FilePath = Path.Combine(directory, FileName);
        BackupPath = FilePath + BackupSuffix;
        TempPath = FilePath + TempSuffix;
    }

    public string DataDirectory { get; }
    public string FilePath { get; }
    public string BackupPath { get; }
    public string TempPath { get; }
    public PreferencesSource LoadedFrom { get; private set; }

    /// <summary>
    /// Raised on the flushing thread each time a save fails (disk full, no permission, a sync the disk refused),
    /// after it is logged.
    /// </summary>
    public event Action? WriteFailed;
    public bool IsClosed => _lock is null;

    /// <summary>
    /// Opens the store in a data directory (created if missing), taking its lock.
    /// Throws <see cref="DataDirectoryInUseException"/> when another process has it open.
    /// </summary>
    public static FilePreferencesStore Open(string directory) => Open(directory, SystemDiskSync.Instance);

    internal static FilePreferencesStore Open(string directory, IDiskSync disk)
    {
        directory = Path.GetFullPath(directory);
        PrivateFolder.Create(directory);
        var directoryLock = DataDirectoryLock.Acquire(directory);
        var store = new FilePreferencesStore(directory, directoryLock, disk);
        try
        {
            store.LoadFromDisk();
        }
        catch
        {
            directoryLock.Dispose();
            throw;
        }
        return store;
    }

    private void LoadFromDisk()
    {
        if (File.Exists(TempPath)) FinishInterruptedFlush();

        if (TryLoadFile(FilePath))
        {
            LoadedFrom = PreferencesSource.Main;
        }
        else if (TryLoadFile(BackupPath))
        {
            LoadedFrom = PreferencesSource.Backup;
            Log.Warning($"Preferences: using the backup {BackupPath}");
        }
        else
        {
            LoadedFrom = PreferencesSource.Empty;
            ReplaceAll([]);
        }
        RestrictToOwner(FilePath);
        RestrictToOwner(BackupPath);
    }

    /// <summary>
    /// A crash inside a flush left the temporary file. Complete and intact (and not older than the main file),
    /// it is the newest state and takes the main file's place as the flush would have; otherwise it is dropped
    /// and the main file, untouched by a flush that did not get that far, stays.
    /// </summary>
    private void FinishInterruptedFlush()
    {
        try
        {
            var complete = PreferencesFileFormat.TryRead(File.ReadAllBytes(TempPath), out _, out var error);
            var newer = !File.Exists(FilePath) || File.GetLastWriteTimeUtc(TempPath) >= File.GetLastWriteTimeUtc(FilePath);
            if (complete && newer)
            {
                KeepBackupOfMain();
                File.Move(TempPath, FilePath, overwrite: true);
                _renamesUnsynced = true;
                Log.Warning($"Preferences: a flush was interrupted after its file was complete; {TempPath} takes the main file's place");
                return;
            }
            File.Delete(TempPath);
            Log.Info($"Preferences: removed the unfinished temporary file {TempPath} ({(complete ? "older than the main file" : error)})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences: could not settle {TempPath}: {e.Message}");
        }
    }

    /// <summary>
    /// Makes the backup the file that is about to be replaced, while the main file stays in place: a second
    /// name for it where the system has them (nothing is copied), else a copy.
    /// </summary>
    private void KeepBackupOfMain()
    {
        if (!File.Exists(FilePath)) return;
        if (OperatingSystem.IsWindows())
        {
            File.Copy(FilePath, BackupPath, overwrite: true);
            return;
        }
        if (NativeMethods.Unlink(BackupPath) != 0 && Marshal.GetLastPInvokeError() != 2 /* ENOENT */)
            throw new IOException($"cannot remove {BackupPath}: {Marshal.GetLastPInvokeErrorMessage()}");
        if (NativeMethods.Link(FilePath, BackupPath) != 0)
            throw new IOException($"cannot link {BackupPath}: {Marshal.GetLastPInvokeErrorMessage()}");
    }

    private bool TryLoadFile(string path)
    {
        if (!File.Exists(path)) return false;
        string error;
        try
        {
            var data = File.ReadAllBytes(path);
            if (PreferencesFileFormat.TryRead(data, out var entries, out error))
            {
                ReplaceAll(entries);
                return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"unreadable: {e.Message}";
        }
        Log.Error($"Preferences: {path} is damaged ({error})");
        MoveAside(path);
        return false;
    }

    private static void MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'.'fff'Z'", CultureInfo.InvariantCulture);
        var target = path + CorruptInfix + stamp;
        for (var n = 1; File.Exists(target); n++) target = $"{path}{CorruptInfix}{stamp}-{n}";
        try
        {
            File.Move(path, target);
            Log.Error($"Preferences: kept the damaged file as {target}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences: could not move {path} aside: {e.Message}");
        }
    }

    private static void RestrictToOwner(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path)) return;
        try
        {
            if (File.GetUnixFileMode(path) != OwnerOnly) File.SetUnixFileMode(path, OwnerOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences: could not restrict {path} to its owner: {e.Message}");
        }
    }

    /// <summary>
    /// Writes the entries to disk if they changed. A failure (disk full, no permission) is logged and
    /// the entries stay dirty, so the next flush tries again; it never throws into the game.
    /// </summary>
    public override void Flush()
    {
        if (IsClosed)
        {
            Log.Error($"Preferences: flush after the store was closed; {FilePath} is not written");
            return;
        }
        if (!IsDirty && (File.Exists(FilePath) || Count == 0)) return;
        try
        {
            PreferencesFileFormat.Write(Entries, _image);
            WriteTemp();
            KeepBackupOfMain();
            File.Move(TempPath, FilePath, overwrite: true);
            _renamesUnsynced = true;
            base.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences: could not write {FilePath}: {e.Message}");
            try { if (File.Exists(TempPath)) File.Delete(TempPath); }
            catch (Exception inner) when (inner is IOException or UnauthorizedAccessException) { /* next flush overwrites it */ }
            WriteFailed?.Invoke();
        }
    }

    private void WriteTemp()
    {
        var options = new FileStreamOptions
        {
            Mode = FileMode.Create,
            Access = FileAccess.Write,
            Share = FileShare.None,
            BufferSize = 0,
        };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        using var stream = new FileStream(TempPath, options);
        stream.Write(_image.GetBuffer(), 0, (int)_image.Length);
        _disk.SyncFile(stream);
    }

    /// <summary>
    /// Makes the renames themselves durable against a power cut; a crash of the process alone does not need it,
    /// and a rename the disk has not kept leaves the previous complete file. It costs as much as the file's own
    /// sync, so it runs when the store closes rather than on every flush. A sync the disk refuses means the
    /// newest save may not survive a power cut, so it is reported as a failed save.
    /// </summary>
    private void SyncRenames()
    {
        try
        {
            _disk.SyncDirectory(DataDirectory);
            _renamesUnsynced = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences: could not force the renames in {DataDirectory} to disk ({e.Message}); a power cut may bring back an older save");
            WriteFailed?.Invoke();
        }
    }

    /// <summary>Flushes pending changes and releases the data directory. Call on an orderly quit.</summary>
    public void Close()
    {
        if (IsClosed) return;
        try
        {
            Flush();
            if (_renamesUnsynced) SyncRenames();
        }
        finally
        {
            _lock!.Dispose();
            _lock = null;
        }
    }

    public void Dispose() => Close();

    private static partial class NativeMethods
    {
        [LibraryImport("libc", EntryPoint = "link", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int Link(string existing, string created);

        [LibraryImport("libc", EntryPoint = "unlink", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int Unlink(string path);
    }
}
