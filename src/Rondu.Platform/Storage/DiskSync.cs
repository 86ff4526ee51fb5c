using System.Runtime.InteropServices;

namespace Rondu.Platform.Storage;

/// <summary>
/// Puts what a store wrote onto the disk itself. The promise that a power cut leaves a complete file rests on
/// these calls, so a failure is thrown as an <see cref="IOException"/>, never dropped.
/// </summary>
internal interface IDiskSync
{
    /// <summary>The bytes written to a file, down to the disk.</summary>
    void SyncFile(FileStream file);

    /// <summary>The names made, replaced or removed in a directory, down to the disk.</summary>
    void SyncDirectory(string directory);
}

/// <summary>The system's own calls.</summary>
internal sealed partial class SystemDiskSync : IDiskSync
{
    public static readonly SystemDiskSync Instance = new();

    private const int EINVAL = 22;
    private const int EROFS = 30;
    private static readonly int ENOTSUP = OperatingSystem.IsMacOS() ? 45 : 95;

    private SystemDiskSync() { }

    public void SyncFile(FileStream file) => file.Flush(flushToDisk: true);

    public void SyncDirectory(string directory)
    {
        // Windows has no directory handle to sync: a rename there is made durable with the file it names.
        if (OperatingSystem.IsWindows()) return;
        var fd = NativeMethods.Open(directory, 0 /* O_RDONLY */);
        if (fd < 0) throw new IOException($"cannot open {directory} to sync it: {Marshal.GetLastPInvokeErrorMessage()}");
        try
        {
            if (NativeMethods.Fsync(fd) == 0) return;
            var error = Marshal.GetLastPInvokeError();
            // A file system that cannot sync a directory has nothing held back to lose; the runtime treats a
            // file's own sync the same way.
            if (error == EINVAL || error == EROFS || error == ENOTSUP) return;
            throw new IOException($"cannot sync {directory}: {Marshal.GetPInvokeErrorMessage(error)}");
        }
        finally
        {
            // Closing a read-only descriptor cannot lose data, so its result says nothing about the save.
            _ = NativeMethods.Close(fd);
        }
    }

    private static partial class NativeMethods
    {
        [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int Open(string path, int flags);

        [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static partial int Fsync(int fd);

        [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
        public static partial int Close(int fd);
    }
}
