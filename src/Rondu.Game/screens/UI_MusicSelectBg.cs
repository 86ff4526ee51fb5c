using System.Numerics;
using Rondu.Platform.Components;
using Rondu.Platform.Rendering;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>
/// The chosen song's background behind the music select panel: a main layer and, for a few songs, a layer over
/// it, both world sprites under the blur, sized to cover the tallest canvas.
/// </summary>
public sealed class UI_MusicSelectBg : Component
{
    public const int SortingOrder = -990;

    public SpriteRenderer? _bgImage;
    public SpriteRenderer? _bgSubImage;

    public void Initialize()
    {
        if (_bgImage is not null) _bgImage.SortingOrder = SortingOrder;
        if (_bgSubImage is not null) _bgSubImage.SortingOrder = SortingOrder + 1;
    }

    /// <summary>Shows song <paramref name="musicId"/>'s background layers.</summary>
    public void ChangeBg(int musicId)
    {
        var resources = SceneObject.Engine.Resources;
        var main = musicId >= 0 && musicId < MusicPictures.MainBgPaths.Length ? MusicPictures.MainBgPaths[musicId] : "";
        var sub = musicId >= 0 && musicId < MusicPictures.SubBgPaths.Length ? MusicPictures.SubBgPaths[musicId] : "";
        Put(_bgImage, main.Length > 0 && resources.Contains(main) ? resources.Load<Sprite>(main) : null);
        Put(_bgSubImage, sub.Length > 0 && resources.Contains(sub) ? resources.Load<Sprite>(sub) : null);
    }

    private static void Put(SpriteRenderer? layer, Sprite? sprite)
    {
        if (layer is null) return;
        layer.Sprite = sprite;
        layer.Enabled = sprite is not null;
        if (sprite is null) return;
        // Cover the widest and tallest canvas, keeping the picture's shape.
        var size = sprite.Size;
        var scale = MathF.Max(640f / size.X, ScreenLayout.MaxCanvasHeight / size.Y);
        layer.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
