using System.Numerics;
using Rondu.Platform.Rendering;

namespace Rondu.Platform.Scene;

/// <summary>
/// The transform of a UI element: a rectangle placed inside its parent's rectangle by anchors (fractions of the
/// parent's rectangle), a pivot (fractions of its own size) and an anchored position (the pivot's offset from the
/// anchor point). With both anchors at one point the size is <see cref="SizeDelta"/>; with anchors apart the
/// rectangle stretches with the parent. Changing any of these re-lays out the children.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private bool _inLayout;

    internal RectTransform(SceneObject owner) : base(owner) { }

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Relayout(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Relayout(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Relayout(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Relayout(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Relayout(); } }

    /// <summary>The rectangle's size. Setting it keeps the anchors and adjusts <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get => AnchorBoxSize() + _sizeDelta;
        set => SizeDelta = value - AnchorBoxSize();
    }

    /// <summary>The rectangle in its own local units, pivot at the origin.</summary>
    public RectF Rect
    {
        get
        {
            var size = Size;
            return new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Anchors to the parent's edges with no margin: the rectangle always fills its parent.</summary>
    public void StretchToParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        Relayout();
    }

    /// <summary>The rectangle's four corners in world units (bottom-left, top-left, top-right, bottom-right).</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = WorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>Whether a world point (z ignored) falls inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        if (!Matrix4x4.Invert(WorldMatrix, out var inv)) return false;
        var local = Vector3.Transform(new Vector3(world, 0), inv);
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    private RectF ParentRect() => Parent is RectTransform p ? p.Rect : default;

    private Vector2 AnchorBoxSize()
    {
        var pr = ParentRect();
        return new Vector2(pr.Width * (_anchorMax.X - _anchorMin.X), pr.Height * (_anchorMax.Y - _anchorMin.Y));
    }

    private Vector2 AnchorReferencePoint()
    {
        var pr = ParentRect();
        var min = new Vector2(pr.X + pr.Width * _anchorMin.X, pr.Y + pr.Height * _anchorMin.Y);
        var max = new Vector2(pr.X + pr.Width * _anchorMax.X, pr.Y + pr.Height * _anchorMax.Y);
        return min + (max - min) * _pivot;
    }

    internal void Relayout()
    {
        _inLayout = true;
        var p = AnchorReferencePoint() + _anchoredPosition;
        SetLocalPositionSilently(new Vector3(p.X, p.Y, LocalPosition.Z));
        _inLayout = false;
        var children = ChildList;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) child.Relayout();
    }

    protected override void OnLocalPositionSet()
    {
        if (_inLayout) return;
        var lp = LocalPosition;
        _anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReferencePoint();
    }

    // The anchored position is what persists: a re-parented panel sits at the same offset from its new anchor,
    // unless the caller kept the world placement (then the local position was just set and the offset follows it).
    protected override void OnParentChanged() => Relayout();
}
