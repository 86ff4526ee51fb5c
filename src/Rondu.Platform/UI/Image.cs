using System.Numerics;
using Rondu.Platform.Rendering;

namespace Rondu.Platform.UI;

public enum ImageType
{
    Simple = 0,
    Sliced = 1,
}

/// <summary>A sprite stretched over the rectangle (or 9-sliced), tinted by the colour. No sprite: a plain colour block.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    /// <summary>Sizes the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null && RectTransform is { } rt) rt.Size = Sprite.Size;
    }

    internal override void Draw(IRenderBackend backend, int order)
    {
        var c = Color;
        if (c.A <= 0f) return;
        var sprite = Sprite;
        var tex = sprite?.Texture ?? WhiteTexture.Get();
        var draw = new SpriteDraw
        {
            Texture = tex.GetHandle(backend),
            Source = sprite?.Rect ?? new RectF(0, 0, tex.Width, tex.Height),
            Transform = CanvasMatrix(),
            Local = LocalRect,
            Color = c,
            Border = Type == ImageType.Sliced && sprite is not null ? sprite.Border : Vector4.Zero,
            BorderScale = sprite is null ? 1f : 1f / sprite.PixelsPerUnit,
            SortOrder = order,
            Owner = this,
        };
        backend.DrawSprite(in draw);
    }
}
