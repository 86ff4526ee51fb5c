using Rondu.Platform.Components;
using Rondu.Platform.Movie;
using Rondu.Platform.Rendering;

namespace Lumo;

/// <summary>
/// A player object's movie material controller: owns the movie player and advances it once a frame, after
/// the frame's song clock reading and before the draw, so the picture matches the frame's song time.
/// </summary>
public sealed class MovieController : Component
{
    private MoviePlayer? _player;

    public MoviePlayer Player => _player ??= new MoviePlayer(Name, MovieManager.Instance?.Clock);

    /// <summary>The controller has its picture target (the player's texture is made when a file opens).</summary>
    public bool HasMaterial => !IsDestroyed;

    public Texture2D? Texture => _player?.Texture;

    /// <summary>A picture of the current play is in the texture.</summary>
    public bool IsPictureAvailable => _player is { HasPicture: true };

    protected override void LateTick() => _player?.Update();

    protected override void OnDestroy()
    {
        _player?.Dispose();
        _player = null;
    }
}
