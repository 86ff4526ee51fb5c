namespace Rondu;

/// <summary>The API client's view of the shell: the root's popup, touch block and status bar, and the screen switcher.</summary>
public sealed class GameNetworkShell : INetworkShell
{
    public ViewId CurrentView => ViewManager.Instance?.CurrentViewId ?? ViewId.None;

    public void OpenPopupOk(string message, Action? onClose)
    {
        var popup = GameManager.Instance?._popup;
        if (popup is null) RonduLog.LogWarning($"NetworkManager popup (no popup yet): {message.Replace('\n', ' ')}");
        else popup.OpenPopupOk(message, onClose);
    }

    public void SetTouchBlock(bool active, bool network) => GameManager.Instance?._touchBlock?.SetActiveBlock(active, network);

    public void UpdateStatusBar() => GameManager.Instance?.UpdateStatusBar();

    /// <summary>The music select screen's preview belongs to that screen; a screen that plays one stops it itself.</summary>
    public void StopMusicSelectPreview()
    {
        if (ViewManager.Instance?._currentViewInfo?._viewClass is IMusicPreview preview) preview.StopPreview();
    }

    public void ChangeView(ViewId view) => ViewManager.Instance?.ChangeView(view, true, null);
}

/// <summary>A screen that plays a song preview the API client may have to stop.</summary>
public interface IMusicPreview
{
    void StopPreview();
}
