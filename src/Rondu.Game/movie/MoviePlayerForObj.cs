using System.Numerics;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;

namespace Lumo;

/// <summary>
/// A movie on a quad in the scene: the screen object's renderer draws a one-unit quad of the movie's texture,
/// and the screen object's scale is the picture's size in units.
/// </summary>
public sealed class MoviePlayerForObj : MoviePlayerBase
{
    public MovieController? movieController;
    public SpriteRenderer? meshFilter;
    public SceneObject? screenObject;
    private bool _isTargetForRaycast;
    private Vector2 _uvOffset = Vector2.Zero;
    private Vector2 _uvScale = Vector2.One;
    private Texture2D? _spriteTexture;
    private bool _regionChanged;

    public override MovieController? MovieController => movieController;

    public override string SortingLayerName
    {
        get => meshFilter?.SortingLayer.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "";
        set
        {
            if (meshFilter is not null && int.TryParse(value, out var layer)) meshFilter.SortingLayer = layer;
        }
    }

    public override int SortingOrder
    {
        get => meshFilter?.SortingOrder ?? -1;
        set
        {
            if (meshFilter is not null) meshFilter.SortingOrder = value;
        }
    }

    public override bool IsTargetForReycast
    {
        get => _isTargetForRaycast;
        set => _isTargetForRaycast = value;
    }

    public override Vector2 ScreenSize
    {
        get => screenObject is null ? Vector2.Zero : new Vector2(screenObject.Transform.LocalScale.X, screenObject.Transform.LocalScale.Y);
        set
        {
            if (screenObject is not null) screenObject.Transform.LocalScale = new Vector3(value.X, value.Y, 0);
        }
    }

    /// <summary>The part of the picture the quad shows, in fractions from the top-left.</summary>
    public RectF TextureRegion => new(_uvOffset.X, _uvOffset.Y, _uvScale.X, _uvScale.Y);

    protected override void SetTextureRegion(Vector2 offset, Vector2 scale)
    {
        // Each play sets the crop again; the same crop keeps the sprite, so a play started mid-song allocates nothing.
        if (offset == _uvOffset && scale == _uvScale) return;
        _uvOffset = offset;
        _uvScale = scale;
        _regionChanged = true;
    }

    // After the controller's update in the same late tick: a new texture or crop gets a new sprite (rare).
    protected override void LateTick()
    {
        var texture = movieController?.Texture;
        if (meshFilter is null || texture is null || (ReferenceEquals(texture, _spriteTexture) && !_regionChanged)) return;
        _spriteTexture = texture;
        _regionChanged = false;
        var rect = new RectF(_uvOffset.X * texture.Width, _uvOffset.Y * texture.Height, _uvScale.X * texture.Width, _uvScale.Y * texture.Height);
        if (meshFilter.Sprite is { } shown && ReferenceEquals(shown.Texture, texture) && shown.Rect == rect) return;
        meshFilter.Sprite = new Sprite(texture.Name, texture, rect);
        meshFilter.DrawMode = SpriteDrawMode.Sliced;
        meshFilter.Size = Vector2.One;
    }
}
