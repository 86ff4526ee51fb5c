using System.Numerics;

namespace Rondu.Platform.Rendering;

/// <summary>
/// One textured quad. <see cref="Local"/> is the quad in the sprite's own units (y up), placed in the
/// pass's game units by <see cref="Transform"/>. <see cref="Source"/> is the texture region in texture
/// pixels counted from the top-left of the pixel buffer. A non-zero <see cref="Border"/> (left, bottom,
/// right, top, in texture pixels) asks for a 9-slice: corners keep their size (times
/// <see cref="BorderScale"/> local units per pixel), edges and centre stretch.
/// </summary>
public struct SpriteDraw
{
    public TextureHandle Texture;
    public RectF Source;
    public Matrix3x2 Transform;
    public RectF Local;
    public Color Color;
    public Vector4 Border;
    public float BorderScale;
    public ShaderHandle Shader;
    public int SortOrder;

    /// <summary>Who asked for the draw (a renderer or UI component); recorded by the headless backend.</summary>
    public object? Owner;

    public readonly bool IsSliced => Border != Vector4.Zero;
}
