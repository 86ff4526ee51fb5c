using Lumo;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>The movie calls the stage makes; the sound facade's movie calls in the game, a recorder in tests.</summary>
public interface IStageMovie
{
    MoviePlayerHandle CreateMovieHandle(SceneObject? parent);
    void PrepareMovie(MoviePlayerHandle handle, bool op);
    void PlayMovie(MoviePlayerHandle handle);
    void StopMovie(MoviePlayerHandle handle);
    void PauseMovie(MoviePlayerHandle handle);
    void ResumeMovie(MoviePlayerHandle handle);
    bool IsPlaying(MoviePlayerHandle handle);
}

/// <summary>The stage's movies through the sound facade; nothing happens without one.</summary>
public sealed class SoundManagerStageMovie : IStageMovie
{
    public static readonly SoundManagerStageMovie Instance = new();

    public MoviePlayerHandle CreateMovieHandle(SceneObject? parent) =>
        SoundManager.Instance?.CreateMovieHandle(parent) ?? MoviePlayerHandle.None;

    public void PrepareMovie(MoviePlayerHandle handle, bool op) => SoundManager.Instance?.PrepareMovie(handle, op);
    public void PlayMovie(MoviePlayerHandle handle) => SoundManager.Instance?.PlayMovie(handle);
    public void StopMovie(MoviePlayerHandle handle) => SoundManager.Instance?.StopMovie(handle);
    public void PauseMovie(MoviePlayerHandle handle) => SoundManager.Instance?.PauseMovie(handle);
    public void ResumeMovie(MoviePlayerHandle handle) => SoundManager.Instance?.ResumeMovie(handle);

    public bool IsPlaying(MoviePlayerHandle handle) => SoundManager.Instance?.IsMoviePlaying(handle) ?? false;
}
