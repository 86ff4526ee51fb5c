using System.Numerics;

namespace Rondu.Platform.Rendering;

public enum TextAlignment
{
    UpperLeft = 0, UpperCenter = 1, UpperRight = 2,
    MiddleLeft = 3, MiddleCenter = 4, MiddleRight = 5,
    LowerLeft = 6, LowerCenter = 7, LowerRight = 8,
}

/// <summary>
/// A block of text laid out inside <see cref="Box"/> (local units, y up) by the alignment. Lines are
/// already broken ('\n'); the backend only places them. <see cref="FontSize"/> is the line height in local units.
/// </summary>
public struct TextDraw
{
    public string Text;
    public Matrix3x2 Transform;
    public RectF Box;
    public float FontSize;
    public float LineSpacing;
    public Color Color;
    public TextAlignment Alignment;
    public int SortOrder;
    public object? Owner;
}
