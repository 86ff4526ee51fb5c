namespace Rondu;

/// <summary>The drawn presentation as the pause menu's owner.</summary>
public sealed class MusicPlayUIMenuHost(MusicPlayUI ui) : IMusicPlayMenuHost
{
    public void OnButtonPause() => ui.OnButtonPause();
    public void OnButtonResume() => ui.OnButtonResume();
    public void Restart() => ui.Restart();
}
