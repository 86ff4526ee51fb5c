using Rondu.Platform.Diagnostics;
using Rondu.Platform.Storage;

namespace Rondu.Desktop.Host;

/// <summary>
/// The player's save, opened before anything else touches the data directory, so its lock tells at once
/// whether another copy of the game runs on that directory. That copy owns the directory's shared files
/// (the installed sounds, the embedded server's store); this one then leaves them alone and plays on a
/// save kept in memory.
/// </summary>
public sealed class SaveClaim : IDisposable
{
    private FilePreferencesStore? _store;

    private SaveClaim(FilePreferencesStore? store, DataDirectoryInUseException? inUse)
    {
        _store = store;
        InUse = inUse;
    }

    /// <summary>Set when another process holds the save.</summary>
    public DataDirectoryInUseException? InUse { get; }

    public static SaveClaim Take(string dataDirectory)
    {
        try
        {
            return new SaveClaim(FilePreferencesStore.Open(dataDirectory), null);
        }
        catch (DataDirectoryInUseException e)
        {
            Log.Warning($"save: {e.Message}; this copy leaves the data directory's shared files alone");
            return new SaveClaim(null, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not for this class to judge: the data manager opens it again and meets the same failure there.
            return new SaveClaim(null, null);
        }
    }

    /// <summary>The open store, handed over once: whoever takes it closes it.</summary>
    public FilePreferencesStore? TakeStore()
    {
        var store = _store;
        _store = null;
        return store;
    }

    public void Dispose()
    {
        _store?.Dispose();
        _store = null;
    }
}
