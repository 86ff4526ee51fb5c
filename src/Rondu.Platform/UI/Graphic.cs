using System.Numerics;
using Rondu.Platform.Components;
using Rondu.Platform.Rendering;

namespace Rondu.Platform.UI;

/// <summary>
/// Something a canvas draws inside its object's rectangle. When <see cref="RaycastTarget"/> is on, it also
/// catches pointers: the topmost raycast target under a touch gets it, and nothing beneath does.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public bool RaycastTarget { get; set; } = true;

    /// <summary>Draws into the current pass; <paramref name="order"/> counts the canvas's draws so far.</summary>
    internal abstract void Draw(IRenderBackend backend, int order);

    /// <summary>The rectangle's placement in canvas units.</summary>
    protected Matrix3x2 CanvasMatrix()
    {
        var m = Transform.WorldMatrix;
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
    }

    protected RectF LocalRect => RectTransform?.Rect ?? new RectF(-50, -50, 100, 100);

    /// <summary>Whether a canvas point lies in this graphic's rectangle.</summary>
    public virtual bool HitTest(Vector2 canvasPoint) =>
        RectTransform is { } rt ? rt.ContainsWorldPoint(canvasPoint) : false;
}
