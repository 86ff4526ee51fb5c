using System.Numerics;
using Rondu.Platform.Components;

namespace Rondu.Platform.Rendering;

public enum SpriteDrawMode
{
    Simple = 0,
    Sliced = 1,
}

/// <summary>Draws a sprite at its object's world placement, for the cameras that see its layer.</summary>
public class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }
    public SpriteDrawMode DrawMode { get; set; }

    /// <summary>Size in units for <see cref="SpriteDrawMode.Sliced"/>; the sprite's own size when zero.</summary>
    public Vector2 Size { get; set; }

    /// <summary>Draw through this material instead of the plain shader.</summary>
    public Material? Material { get; set; }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    internal long Sequence;

    internal override void Attached() => Engine.Renderer.RendererCreated();

    internal override void Destroyed() => Engine.Renderer.RendererDestroyed();

    protected internal override void OnEnable() => Engine.Renderer.AddRenderer(this);

    protected internal override void OnDisable() => Engine.Renderer.RemoveRenderer(this);

    /// <summary>Fills the draw for a camera at <paramref name="cameraOffset"/>; false when there is nothing to draw.</summary>
    internal bool Prepare(IRenderBackend backend, Vector2 cameraOffset, out SpriteDraw draw)
    {
        draw = default;
        var sprite = Sprite;
        if (sprite is null || Color.A <= 0f) return false;
        var m = Transform.WorldMatrix;
        var size = DrawMode == SpriteDrawMode.Sliced && Size != Vector2.Zero ? Size : sprite.Size;
        var local = new RectF(-sprite.Pivot.X * size.X, -sprite.Pivot.Y * size.Y, size.X, size.Y);
        var t = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41 - cameraOffset.X, m.M42 - cameraOffset.Y);
        if (FlipX || FlipY)
            t = Matrix3x2.CreateScale(FlipX ? -1 : 1, FlipY ? -1 : 1) * t;
        draw.Texture = sprite.Texture.GetHandle(backend);
        draw.Source = sprite.Rect;
        draw.Transform = t;
        draw.Local = local;
        draw.Color = Color;
        draw.Border = DrawMode == SpriteDrawMode.Sliced ? sprite.Border : Vector4.Zero;
        draw.BorderScale = 1f / sprite.PixelsPerUnit;
        draw.Shader = Material is null ? ShaderHandle.Default : Material.Apply(backend, 0);
        draw.SortOrder = SortingOrder;
        draw.Owner = this;
        return true;
    }
}
