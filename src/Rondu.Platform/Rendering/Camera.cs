using Rondu.Platform.Components;

namespace Rondu.Platform.Rendering;

/// <summary>
/// An orthographic camera looking down -z at its object's position. It draws the sprite renderers whose layer is
/// in <see cref="CullingMask"/>, sorted by sorting layer, then order, then creation, into <see cref="TargetTexture"/>
/// or the screen. Cameras draw in <see cref="Depth"/> order. Image-effect components on the same object
/// (<see cref="IImageEffect"/>) post-process what it drew, in component order.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the height of the view in world units; by default the canvas's half height.</summary>
    public float OrthographicSize { get; set; } = UI.ScreenLayout.MinCanvasHeight / 2f;

    /// <summary>When true the camera follows the canvas height, so world units match canvas units.</summary>
    public bool MatchCanvas { get; set; } = true;

    public int CullingMask { get; set; } = -1;

    public float Depth { get; set; }

    public Color BackgroundColor { get; set; } = Color.Black;

    public bool ClearEachFrame { get; set; } = true;

    public RenderTexture? TargetTexture { get; set; }

    internal long LastRegistrationOrder;

    protected internal override void OnEnable() => Engine.Renderer.AddCamera(this);

    protected internal override void OnDisable() => Engine.Renderer.RemoveCamera(this);

    /// <summary>Draws this camera now, into its target (used for one-off captures).</summary>
    public void Render() => Engine.Renderer.RenderCameraNow(this);
}
