using Rondu.Platform.Components;
using Rondu.Platform.Device;
using Rondu.Platform.Diagnostics;

namespace Lumo.Core;

/// <summary>
/// Web pages for the player. The desktop has no page inside the game window, so a page is opened in the player's
/// default browser through <see cref="Opener"/>; the view's margins and visibility are kept as state only. Only
/// http and https addresses are opened; anything else is refused with a log line. The last one made is
/// <see cref="Instance"/>.
/// </summary>
public sealed class WebViewManager : Component
{
    public static WebViewManager? Instance { get; private set; }

    /// <summary>Where pages are shown; the default browser unless set otherwise.</summary>
    public IWebPageOpener Opener { get; set; } = SystemBrowserOpener.Instance;

    /// <summary>Receives the messages a page sends; the default one understands "openWeb?url=...".</summary>
    public Action<string> Callback { get; set; }

    public bool Visible { get; private set; }

    public (int Left, int Top, int Right, int Bottom) Margins { get; private set; }

    /// <summary>The address shown last, or "about:blank" after <see cref="DestroyWebView"/>.</summary>
    public string CurrentUrl { get; private set; } = "about:blank";

    public WebViewManager() => Callback = DefaultCallback;

    protected override void Awake()
    {
        Instance = this;
        var layout = Engine.Layout;
        var (left, top, right, bottom) = ComputeMargins(layout.WindowWidth, layout.WindowHeight);
        SetMargins(left, top, right, bottom);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>A twelfth of the width at the sides, a sixth of the height above and a fourteenth below.</summary>
    public static (int Left, int Top, int Right, int Bottom) ComputeMargins(int screenWidth, int screenHeight) =>
        (screenWidth / 12, screenHeight / 6, screenWidth / 12, screenHeight / 14);

    /// <summary>Shows the page; false when the address is refused or no browser could be started.</summary>
    public bool OpenWeb(string? url)
    {
        if (!UrlOpener.IsAllowed(url, out var uri))
        {
            Log.Warning($"web view: refused '{url}': only http and https pages are opened");
            return false;
        }
        CurrentUrl = uri!.AbsoluteUri;
        SetVisible(true);
        return Opener.Open(CurrentUrl);
    }

    public void SetMargins(int leftMargin, int topMargin, int rightMargin, int bottomMargin) =>
        Margins = (leftMargin, topMargin, rightMargin, bottomMargin);

    public void DestroyWebView()
    {
        SetVisible(false);
        CurrentUrl = "about:blank";
    }

    public void EvaluateJS(string js) => Log.Info("web view: pages open in the browser, where the game runs no script");

    public void SetVisible(bool visible) => Visible = visible;

    public void ClearCaches() { }

    /// <summary>
    /// "command?key=value?key=value": the text before the first "?" is the command; every piece with "=" gives a
    /// key (before its first "=") and a value (up to the next "="). A key given twice keeps its later value.
    /// </summary>
    public static (string Command, Dictionary<string, string> Values) ParseMessage(string message)
    {
        var pieces = (message ?? "").Split('?');
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var piece in pieces)
        {
            var parts = piece.Split('=');
            if (parts.Length < 2) continue;
            values[parts[0]] = parts[1];
        }
        return (pieces[0], values);
    }

    private void DefaultCallback(string message)
    {
        var (command, values) = ParseMessage(message);
        switch (command)
        {
            case "openWeb" when values.TryGetValue("url", out var url):
                if (!UrlOpener.IsAllowed(url, out _)) Log.Warning($"web view: refused '{url}': only http and https pages are opened");
                else Opener.Open(url);
                break;
        }
    }
}
