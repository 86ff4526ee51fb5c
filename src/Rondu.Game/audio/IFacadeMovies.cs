using System.Numerics;
using Lumo;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>
/// What the sound facade asks of the movie layer for the opening and ending movies. Until a movie layer
/// is plugged in, <see cref="NoMovies"/> answers: no player (handle 0), and nothing happens.
/// </summary>
public interface IFacadeMovies
{
    MoviePlayerHandle CreatePlayer(SceneObject? parent);
    /// <summary>Loads a movie and lays it out: fitted to <paramref name="displaySize"/> without pan-scan,
    /// not looping, at <paramref name="localPosition"/>, holding its last frame at the end.</summary>
    void Prepare(MoviePlayerHandle handle, string movieName, Vector2 displaySize, Vector3 localPosition);
    void Start(MoviePlayerHandle handle);
    void SeekToFirstFrame(MoviePlayerHandle handle);
    void Stop(MoviePlayerHandle handle);
    void Pause(MoviePlayerHandle handle, bool isPause);
    /// <summary>The handle's movie is playing and not paused.</summary>
    bool IsPlaying(MoviePlayerHandle handle) => false;
}

/// <summary>No movie layer: every player request gives handle 0, and operations on it do nothing.</summary>
public sealed class NoMovies : IFacadeMovies
{
    public static readonly NoMovies Instance = new();
    private bool _told;

    public MoviePlayerHandle CreatePlayer(SceneObject? parent)
    {
        if (!_told) RonduLog.LogWarning("SoundManager: there is no movie layer; movies are not shown");
        _told = true;
        return MoviePlayerHandle.None;
    }

    public void Prepare(MoviePlayerHandle handle, string movieName, Vector2 displaySize, Vector3 localPosition) { }
    public void Start(MoviePlayerHandle handle) { }
    public void SeekToFirstFrame(MoviePlayerHandle handle) { }
    public void Stop(MoviePlayerHandle handle) { }
    public void Pause(MoviePlayerHandle handle, bool isPause) { }
}
