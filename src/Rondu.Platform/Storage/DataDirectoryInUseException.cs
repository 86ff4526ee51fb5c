namespace Rondu.Platform.Storage;

/// <summary>Another process holds the data directory; two writers would overwrite each other's saves.</summary>
public sealed class DataDirectoryInUseException(string directory, Exception? inner = null)
    : IOException($"Another Rondu Drum is already running with the data directory \"{directory}\". Close it and start again.", inner)
{
    public string Directory { get; } = directory;
}
