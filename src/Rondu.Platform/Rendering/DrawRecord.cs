using System.Numerics;

namespace Rondu.Platform.Rendering;

public enum DrawKind
{
    Clear = 0,
    Sprite = 1,
    Text = 2,
    Blit = 3,
}

/// <summary>One thing the headless backend was asked to draw, in game units of its pass.</summary>
public readonly record struct DrawRecord(
    DrawKind Kind,
    int Index,
    int TargetId,
    object? Owner,
    int TextureId,
    Vector2 Position,
    Vector2 Scale,
    float RotationDegrees,
    Vector2 Size,
    Color Color,
    int SortOrder,
    string? Text,
    int ShaderId,
    bool Sliced)
{
    public float Alpha => Color.A;
}
