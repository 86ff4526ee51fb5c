using Rondu.Platform.Device;

namespace Lumo.Core;

/// <summary>Shows a web page to the player.</summary>
public interface IWebPageOpener
{
    /// <summary>False when the page could not be shown.</summary>
    bool Open(string url);
}

/// <summary>The player's default browser; it opens only http and https addresses.</summary>
public sealed class SystemBrowserOpener : IWebPageOpener
{
    public static readonly SystemBrowserOpener Instance = new();

    public bool Open(string url) => UrlOpener.Open(url);
}
