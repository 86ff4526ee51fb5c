/*
 * Connects the game to the post kit in _twitterKit. A log-in counts only once LoginComplete has
 * set the flag in the saved user record, and composing needs both that flag and a live kit
 * session. Failures are logged or shown in the system popup rather than thrown to the caller.
 */
namespace Rondu;

/// <summary>The post network: log-in kept as a flag in the user record, log-out, and composing a post with a card.</summary>
public sealed partial class GameManager
{
    public const string MessageLoginFailed = "Twitterのログインに失敗しています。\nアカウントの設定に問題ないかどうか\nご確認ください。";
    public const string MessagePostFailed = "Twitterの投稿に失敗しました。\n時間を置いて再度お試しください。";

    /// <summary>The event's own hashtag and the game series' hashtag.</summary>
    public static readonly IReadOnlyList<string> Hashtags = ["RonduDrumFes", "RonduDrum"];

    public ITwitterKit? _twitterKit;
    /// <summary>
    /// Waits here while the kit logs in; LoginComplete takes it, and the next TwitterLogin replaces
    /// it.
    /// </summary>
    private Action? _loginCompleteAction;

    /// <summary>
    /// The action runs only after a successful log-in; the failure paths show the popup instead.
    /// </summary>
    public void TwitterLogin(Action? completeAction)
    {
        _loginCompleteAction = completeAction;
        var kit = _twitterKit;
        if (kit is null)
        {
            RonduLog.LogError("GameManager: no post kit");
            _popup?.OpenPopupOk(MessageLoginFailed, null);
            return;
        }
        // An existing session skips the kit's log-in, so the follow-up runs before this method
        // returns.
        if (kit.Session is { } session)
        {
            LoginComplete(session);
            return;
        }
        kit.Login(LoginComplete, error =>
        {
            RonduLog.LogError("GameManager: post log-in failed: " + error);
            _popup?.OpenPopupOk(MessageLoginFailed, null);
        });
    }

    public void LoginComplete(string session)
    {
        // Saves only when the flag actually changes.
        if (DataManager.Instance is { } data && !data._userData._twitterLogin)
        {
            data._userData._twitterLogin = true;
            data.Save(data._userData);
        }
        var followUp = _loginCompleteAction;
        // Cleared before the call, so a follow-up that starts another log-in keeps the action it
        // registers.
        _loginCompleteAction = null;
        followUp?.Invoke();
    }

    public void TwitterLogOut()
    {
        if (DataManager.Instance is not { _userData._twitterLogin: true } data) return;
        _twitterKit?.LogOut();
        data._userData._twitterLogin = false;
        data.Save(data._userData);
    }

    /// <summary>
    /// Once the kit takes over, success, failure and cancel each lead to endAction; without the
    /// flag or a session only the popup opens and endAction is not called.
    /// </summary>
    public void TwitterCompose(string message, string captureName, Action? endAction)
    {
        if (DataManager.Instance is not { _userData._twitterLogin: true } || _twitterKit?.Session is not { } session)
        {
            _popup?.OpenPopupOk(MessageLoginFailed, null);
            return;
        }
        _twitterKit.Compose(session, CaptureUri(captureName), message ?? "", Hashtags,
            _ => endAction?.Invoke(),
            error =>
            {
                RonduLog.LogError("GameManager: post failed: " + error);
                _popup?.OpenPopupOk(MessagePostFailed, null);
                endAction?.Invoke();
            },
            () => endAction?.Invoke());
    }

    /// <summary>The card's address as a file URI, built (and escaped) by the URI builder; empty without a card.</summary>
    public static string CaptureUri(string captureName)
    {
        var directory = ScreenShot.DataDirectory;
        if (string.IsNullOrEmpty(captureName) || string.IsNullOrEmpty(directory)) return "";
        return new UriBuilder(Uri.UriSchemeFile, "") { Path = Path.Combine(Path.GetFullPath(directory), captureName) }.Uri.AbsoluteUri;
    }
}
