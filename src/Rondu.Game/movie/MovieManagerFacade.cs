using System.Numerics;
using Rondu;
using Rondu.Platform.Scene;

namespace Lumo;

/// <summary>
/// The sound facade's movie calls carried out by the movie manager: object players, the pre-installed movie
/// names registered before the first player is made. Without a manager (sound layer not set up, no engine)
/// every request gives handle 0.
/// </summary>
public sealed class MovieManagerFacade(List<string> preinMovieNames) : IFacadeMovies
{
    private static MovieManager? Manager => MovieManager.Instance;

    public MoviePlayerHandle CreatePlayer(SceneObject? parent)
    {
        if (Manager is not { } m)
        {
            RonduLog.LogWarning("SoundManager: the movie layer is not available; movies are not shown");
            return MoviePlayerHandle.None;
        }
        m.preinMovieFileNameList ??= preinMovieNames;
        return m.CreateMoviePlayer(MoviePlayerType.ForObj, parent);
    }

    public void Prepare(MoviePlayerHandle handle, string movieName, Vector2 displaySize, Vector3 localPosition)
    {
        if (Manager is not { } m || !m.IsExistPlayer(handle)) return;
        m.preinMovieFileNameList ??= preinMovieNames;
        m.Load(handle, movieName);
        m.AdjustScreenSize(handle, displaySize, false);
        m.SetLoop(handle, false);
        if (m.GetPlayerTransform(handle) is { } t) t.LocalPosition = localPosition;
        m.SetPlayEndType(handle, PlayEndType.Pause);
        m.SetSortingOrder(handle, SoundManager.MovieSortingOrder);
    }

    public void Start(MoviePlayerHandle handle) => Manager?.Play(handle);

    public void SeekToFirstFrame(MoviePlayerHandle handle) => Manager?.SeekByFrame(handle, 0, false);

    public void Stop(MoviePlayerHandle handle) => Manager?.Stop(handle);

    public void Pause(MoviePlayerHandle handle, bool isPause) => Manager?.Pause(handle, isPause);

    public bool IsPlaying(MoviePlayerHandle handle) => Manager?.IsPlaying(handle) ?? false;
}
