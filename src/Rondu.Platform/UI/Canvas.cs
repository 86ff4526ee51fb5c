using System.Numerics;
using Rondu.Platform.Components;
using Rondu.Platform.Rendering;

namespace Rondu.Platform.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, after the cameras and their effects; sized to the screen.</summary>
    ScreenOverlay = 0,

    /// <summary>Drawn by <see cref="Canvas.WorldCamera"/> after its sprites (so that camera's effects apply).</summary>
    Camera = 1,
}

/// <summary>
/// The root of a UI tree. An overlay canvas is 640 units wide and as high as the window's shape allows; its
/// rectangle's size is readable (<see cref="Size"/>). Graphics below it draw in hierarchy order, depth first, the
/// last one on top. Overlay canvases draw in <see cref="SortOrder"/> order.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 _appliedSize;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenOverlay;

    public Camera? WorldCamera { get; set; }

    public int SortOrder { get; set; }

    /// <summary>The canvas rectangle's size in units.</summary>
    public Vector2 Size => RectTransform?.Size ?? Vector2.Zero;

    internal long Sequence;

    protected internal override void Awake()
    {
        if (RectTransform is null)
            Diagnostics.Log.Error($"Canvas on '{Name}' needs an object made with a rectangle transform.");
        FitTo(Engine.Layout);
    }

    protected internal override void OnEnable() => Engine.Renderer.AddCanvas(this);

    protected internal override void OnDisable() => Engine.Renderer.RemoveCanvas(this);

    internal void FitTo(ScreenLayout layout)
    {
        if (RenderMode != CanvasRenderMode.ScreenOverlay || RectTransform is not { } rt) return;
        var size = new Vector2(ScreenLayout.CanvasWidth, layout.CanvasHeight);
        if (size == _appliedSize && rt.Size == size) return;
        _appliedSize = size;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = Vector2.Zero;
    }
}
