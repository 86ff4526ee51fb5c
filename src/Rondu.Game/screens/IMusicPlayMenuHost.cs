namespace Rondu;

/// <summary>What the pause menu asks of the play presentation that owns it.</summary>
public interface IMusicPlayMenuHost
{
    /// <summary>The pause button: the screen pauses and the Don sound plays.</summary>
    void OnButtonPause();

    /// <summary>The menu's close button: the screen counts down to resume and the Don sound plays.</summary>
    void OnButtonResume();

    /// <summary>Restarts the song from its beginning through the black fade.</summary>
    void Restart();
}
