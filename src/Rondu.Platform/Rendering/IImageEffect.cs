namespace Rondu.Platform.Rendering;

/// <summary>
/// A post-process on a camera's picture (a blur). Put it on a component of the camera's object; while that
/// component is enabled the camera first draws into a temporary target and hands it here. The effect must write
/// <paramref name="destination"/> (which may be the screen), using the context's temporary targets and blits.
/// </summary>
public interface IImageEffect
{
    bool IsEffectActive { get; }

    void RenderImage(ImageEffectContext context, RenderTargetHandle source, RenderTargetHandle destination);
}
