using System.Numerics;

namespace Rondu.Platform.Rendering;

/// <summary>
/// A region of a texture drawn as a picture. <see cref="Rect"/> is in texture pixels from the top-left;
/// <see cref="Pivot"/> is the point (fractions of the size, from the bottom-left) that sits on the object's
/// position; <see cref="Border"/> (left, bottom, right, top pixels) makes it 9-sliceable. One texture pixel is one
/// game unit at scale 1 unless <see cref="PixelsPerUnit"/> says otherwise.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D texture, RectF? rect = null, Vector2? pivot = null, Vector4 border = default, float pixelsPerUnit = 1f)
    {
        Name = name;
        Texture = OwnTexture = texture;
        Rect = OwnRect = rect ?? new RectF(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border;
        PixelsPerUnit = pixelsPerUnit <= 0 ? 1f : pixelsPerUnit;
    }

    /// <summary>A sprite covering a whole texture.</summary>
    public static Sprite FromTexture(Texture2D texture, Vector4 border = default) => new(texture.Name, texture, border: border);

    public string Name { get; }
    public Texture2D Texture { get; private set; }
    public RectF Rect { get; private set; }
    public Vector2 Pivot { get; }
    public Vector4 Border { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Size in game units at scale 1.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>The texture and region the sprite was made with, wherever an atlas has moved it since.</summary>
    internal Texture2D OwnTexture { get; }
    internal RectF OwnRect { get; }

    /// <summary>Whether an atlas page holds the picture now.</summary>
    internal bool IsMoved => !ReferenceEquals(Texture, OwnTexture);

    /// <summary>The same picture found elsewhere: at <paramref name="rect"/> of <paramref name="texture"/> (an atlas page).</summary>
    internal void MoveTo(Texture2D texture, RectF rect)
    {
        Texture = texture;
        Rect = rect;
    }

    /// <summary>Back to the texture it was made with.</summary>
    internal void MoveBack() => MoveTo(OwnTexture, OwnRect);

    public override string ToString() => Name;
}
