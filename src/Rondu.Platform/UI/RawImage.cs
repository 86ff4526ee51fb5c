using Rondu.Platform.Rendering;

namespace Rondu.Platform.UI;

/// <summary>A whole texture, or a render target's picture (a movie, a camera's view), over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }

    public RenderTexture? RenderTexture { get; set; }

    /// <summary>Region of the texture in fractions (0..1, from the top-left); the whole texture by default.</summary>
    public RectF UvRect { get; set; } = new(0, 0, 1, 1);

    internal override void Draw(IRenderBackend backend, int order)
    {
        var c = Color;
        if (c.A <= 0f) return;
        TextureHandle handle;
        int w, h;
        if (RenderTexture is { } rt)
        {
            var target = rt.GetHandle(backend);
            handle = target.Texture;
            w = rt.Width;
            h = rt.Height;
        }
        else if (Texture is { } tex)
        {
            handle = tex.GetHandle(backend);
            w = tex.Width;
            h = tex.Height;
        }
        else
        {
            // No picture: a plain block of the colour, as a fade or a touch blocker needs.
            var white = WhiteTexture.Get();
            handle = white.GetHandle(backend);
            w = white.Width;
            h = white.Height;
        }
        var uv = UvRect;
        var draw = new SpriteDraw
        {
            Texture = handle,
            Source = new RectF(uv.X * w, uv.Y * h, uv.Width * w, uv.Height * h),
            Transform = CanvasMatrix(),
            Local = LocalRect,
            Color = c,
            BorderScale = 1f,
            SortOrder = order,
            Owner = this,
        };
        backend.DrawSprite(in draw);
    }
}
