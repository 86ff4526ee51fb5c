using Rondu.Platform.Device;

namespace Rondu;

/// <summary>Opens a web address in the player's browser; tests put a fake in its place.</summary>
public interface IWebIntentOpener
{
    bool Open(string url);
}

/// <summary>The system's browser, through the platform's opener (no shell, http and https only).</summary>
public sealed class SystemWebIntentOpener : IWebIntentOpener
{
    public bool Open(string url) => UrlOpener.Open(url);
}

/// <summary>
/// The desktop stand-in for the post kit. It needs no account, so it always has a session. Composing shows a
/// panel of our own with the card, the message and the hashtags; posting opens the network's public web-intent
/// address with the message and hashtags, and keeps a copy of the card in the data directory's "posts" folder
/// so the player can attach it.
/// </summary>
public sealed class WebIntentTwitterKit : ITwitterKit
{
    public const string IntentScheme = "https";
    public const string IntentHost = "twitter.com";
    public const string IntentPath = "/intent/tweet";
    public const string PostsFolder = "posts";
    public const string DesktopSession = "desktop";

    public static IWebIntentOpener Opener { get; set; } = new SystemWebIntentOpener();

    public string? Session => DesktopSession;

    public void Login(Action<string> success, Action<string> failure) => success(DesktopSession);

    public void LogOut() { }

    public void Compose(string session, string imageUri, string text, IReadOnlyList<string> hashtags,
        Action<string> success, Action<string> failure, Action cancel)
    {
        var card = Uri.TryCreate(imageUri, UriKind.Absolute, out var uri) && uri.IsFile ? uri.LocalPath : "";
        var panel = PostComposePanel.Open(card, text, hashtags);
        if (panel is null)
        {
            failure("no compose panel");
            return;
        }
        panel.OnPost = () =>
        {
            var kept = KeepCard(card);
            if (Opener.Open(IntentUrl(text, hashtags)))
            {
                RonduLog.Log($"post: web intent opened{(kept is null ? "" : "; card kept at " + kept)}");
                success("web-intent");
            }
            else failure("the browser could not be opened");
        };
        panel.OnCancel = cancel;
    }

    /// <summary>The web-intent address: fixed scheme, host and path; the message and hashtags escaped into the query.</summary>
    public static string IntentUrl(string text, IReadOnlyList<string> hashtags)
    {
        var query = "text=" + Uri.EscapeDataString(text ?? "");
        if (hashtags.Count > 0) query += "&hashtags=" + Uri.EscapeDataString(string.Join(",", hashtags));
        return new UriBuilder(IntentScheme, IntentHost) { Path = IntentPath, Query = query }.Uri.AbsoluteUri;
    }

    /// <summary>Copies the card into the posts folder; null (logged) when there is none or it cannot be copied.</summary>
    public static string? KeepCard(string card)
    {
        var directory = ScreenShot.DataDirectory;
        if (string.IsNullOrEmpty(card) || string.IsNullOrEmpty(directory) || !File.Exists(card)) return null;
        try
        {
            var folder = Path.Combine(directory, PostsFolder);
            Directory.CreateDirectory(folder);
            var target = Path.Combine(folder, Path.GetFileName(card));
            File.Copy(card, target, overwrite: true);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            RonduLog.LogWarning($"post: cannot keep the card: {e.Message}");
            return null;
        }
    }
}
