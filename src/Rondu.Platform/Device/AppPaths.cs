namespace Rondu.Platform.Device;

/// <summary>Where the game keeps its files: the writable data directory and the read-only asset root.</summary>
public static class AppPaths
{
    /// <summary>
    /// The persistent data directory: an explicit override, else $XDG_DATA_HOME/rondu,
    /// else ~/.local/share/rondu; %APPDATA%\Rondu on Windows.
    /// </summary>
    public static string ResolveDataDirectory(string? overrideDirectory = null)
    {
        if (!string.IsNullOrWhiteSpace(overrideDirectory)) return Path.GetFullPath(overrideDirectory);
        if (OperatingSystem.IsWindows())
        {
            var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            return Path.Combine(appData, "Rondu");
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "rondu");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "rondu");
    }

    /// <summary>The read-only asset root that ships beside the executable.</summary>
    public static string AssetRoot => Path.Combine(AppContext.BaseDirectory, "assets");
}
