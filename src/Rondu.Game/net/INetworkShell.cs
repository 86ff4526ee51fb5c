namespace Rondu;

/// <summary>
/// What the API client needs from the application shell: the current screen, the system popup, the
/// touch block, the status bar and screen changes.
/// </summary>
public interface INetworkShell
{
    ViewId CurrentView { get; }

    /// <summary>The one-button system popup; <paramref name="onClose"/> runs when its button is pressed.</summary>
    void OpenPopupOk(string message, Action? onClose);

    /// <summary>Shows (with the network animation) or hides the full-screen touch block.</summary>
    void SetTouchBlock(bool active, bool network);

    void UpdateStatusBar();

    /// <summary>Stops the music select screen's song preview at once.</summary>
    void StopMusicSelectPreview();

    void ChangeView(ViewId view);
}

/// <summary>Until a shell is attached: logs what would have been shown.</summary>
public sealed class LoggingNetworkShell : INetworkShell
{
    public ViewId CurrentView => ViewId.None;
    public void OpenPopupOk(string message, Action? onClose) => RonduLog.LogWarning($"NetworkManager popup: {message.Replace('\n', ' ')}");
    public void SetTouchBlock(bool active, bool network) { }
    public void UpdateStatusBar() { }
    public void StopMusicSelectPreview() { }
    public void ChangeView(ViewId view) => RonduLog.Log($"NetworkManager: change to {view}");
}
