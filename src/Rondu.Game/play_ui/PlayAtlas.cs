using Rondu.Platform.Rendering;

namespace Rondu;

/// <summary>
/// The play screen's pictures in shared pages: the lane, notes, drums, effects, bubbles, creatures and the
/// stage's common pictures stay packed for the process; before each song its own stage pictures and the title
/// plates are packed after them, in the room the last song's had. A song frame therefore draws from one or
/// two pages, whatever song came before.
/// </summary>
public static class PlayAtlas
{
    private static readonly Lazy<SpriteAtlas> Atlas = new(() =>
    {
        var atlas = new SpriteAtlas("play_atlas", PageSize);
        atlas.PackFixed(PlayTemplates.SharedSprites().Concat(BubbleTemplates.SharedSprites()).Concat(StageTemplates.SharedSprites()));
        return atlas;
    });

    // One page takes the play art, the common stage pictures and the biggest song's own (about 9 of its 16.8
    // million pixels), so the whole play screen draws from one texture.
    public const int PageSize = 4096;

    private static readonly object Gate = new();

    /// <summary>The pages, the common pictures packed (the first call packs them).</summary>
    public static IReadOnlyList<Texture2D> Pages
    {
        get
        {
            lock (Gate) return Atlas.Value.Pages;
        }
    }

    /// <summary>Packs one song's own pictures with the common ones; the song before gets its own textures back.</summary>
    public static void PackSong(IEnumerable<Sprite> songSprites)
    {
        lock (Gate) Atlas.Value.PackScene(songSprites);
    }

    /// <summary>Pages the current song's pictures reach.</summary>
    public static int PagesInUse
    {
        get
        {
            lock (Gate) return Atlas.Value.PagesInUse;
        }
    }
}
