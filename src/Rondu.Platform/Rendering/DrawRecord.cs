using System.Numerics;

namespace Rondu.Platform.Rendering;

public enum DrawKind
{
    Clear = 0,
    Sprite = 1,
    Text = 2,
    Blit = 3,
}

/// <summary>
/// One thing the headless backend was asked to draw, in game units of its pass. The placement is kept as the
/// draw's matrix and local centre; position, scale and rotation are worked out only when a test asks, so
/// recording a frame stays cheap.
/// </summary>
public readonly record struct DrawRecord(
    DrawKind Kind,
    int Index,
    int TargetId,
    object? Owner,
    int TextureId,
    Matrix3x2 Transform,
    Vector2 LocalCentre,
    Vector2 Size,
    Color Color,
    int SortOrder,
    string? Text,
    int ShaderId,
    bool Sliced)
{
    public float Alpha => Color.A;

    /// <summary>Centre of the drawn quad.</summary>
    public Vector2 Position => Vector2.Transform(LocalCentre, Transform);

    public Vector2 Scale => new(new Vector2(Transform.M11, Transform.M12).Length(), new Vector2(Transform.M21, Transform.M22).Length());

    public float RotationDegrees => MathF.Atan2(Transform.M12, Transform.M11) * (180f / MathF.PI);
}
