/*
 * Draws the movie through a raw image by handing it the controller's texture in the late tick,
 * while size goes to a rect transform, crop to the image's UV rectangle and sorting to the canvas
 * above it.
 */
using System.Numerics;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;

namespace Lumo;

/// <summary>A movie on a raw image of the interface; the image's rectangle is the picture's size.</summary>
public sealed class MoviePlayerForUI : MoviePlayerBase
{
    public MovieController? movieController;
    public RawImage? rawImage;
    public RectTransform? screenRect;

    public override MovieController? MovieController => movieController;

    public override string SortingLayerName
    {
        get => rawImage?.SceneObject.GetComponentInParent<Canvas>()?.SortOrder.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "";
        // Ignored: the getter only reports the canvas's sort order as text, and order is changed
        // through SortingOrder.
        set { }
    }

    public override int SortingOrder
    {
        get => rawImage?.SceneObject.GetComponentInParent<Canvas>()?.SortOrder ?? -1;
        set
        {
            // Moves the whole canvas, so anything else drawn on it changes order too.
            if (rawImage?.SceneObject.GetComponentInParent<Canvas>() is { } canvas) canvas.SortOrder = value;
        }
    }

    public override bool IsTargetForReycast
    {
        get => rawImage?.RaycastTarget ?? false;
        set
        {
            if (rawImage is not null) rawImage.RaycastTarget = value;
        }
    }

    public override Vector2 ScreenSize
    {
        get => screenRect?.SizeDelta ?? Vector2.Zero;
        set
        {
            if (screenRect is not null) screenRect.SizeDelta = value;
        }
    }

    protected override void SetTextureRegion(Vector2 offset, Vector2 scale)
    {
        if (rawImage is not null) rawImage.UvRect = new RectF(offset.X, offset.Y, scale.X, scale.Y);
    }

    protected override void LateTick()
    {
        // Assigns only when the controller presents a different texture object, not on every
        // frame.
        if (rawImage is not null && movieController?.Texture is { } texture && !ReferenceEquals(rawImage.Texture, texture)) rawImage.Texture = texture;
    }
}
