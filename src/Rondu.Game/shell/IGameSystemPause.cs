namespace Rondu;

/// <summary>A screen that pauses itself when the application loses the foreground (the play screen).</summary>
public interface IGameSystemPause
{
    void Pause();
}
