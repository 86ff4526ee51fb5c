namespace Rondu;

/// <summary>What the play presentation asks of the play screen that owns it: the pause menu's buttons.</summary>
public interface IPlayScreenRequests
{
    void Pause();
    /// <summary>Starts the resume countdown; the screen calls <see cref="MusicPlayUI.Resume"/> when it ends.</summary>
    void ReserveResume();
    void Restart(int time);
    /// <summary>Starts the song (after the first-play tutorial closes).</summary>
    void StartMusic();
}
