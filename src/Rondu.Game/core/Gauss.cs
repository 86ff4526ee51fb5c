using System.Numerics;
using Rondu.Platform.Components;
using Rondu.Platform.Rendering;

namespace Rondu;

/// <summary>
/// Blurs the camera's picture by drawing it small and blurring that in two passes (across, then down); the UI
/// is drawn after camera effects, so it stays sharp. <see cref="Resolution"/> is the down-scaling divisor;
/// 0 copies the picture unchanged.
/// </summary>
public sealed class Gauss : Component, IImageEffect
{
    public const string ShaderName = "Rondu/ImageBlur";

    public Material? material;
    public int resolution = 4;

    public int Resolution
    {
        get => resolution;
        set => resolution = Math.Max(0, value);
    }

    public bool IsEffectActive => true;

    protected override void Awake()
    {
        var shader = Shader.Find(ShaderName) ?? ImageBlurShader.Register();
        material = new Material(shader);
    }

    public void RenderImage(ImageEffectContext context, RenderTargetHandle source, RenderTargetHandle destination)
    {
        if (resolution <= 0 || material is null)
        {
            context.Blit(source, destination);
            return;
        }
        var w = context.Width / resolution;
        var h = context.Height / resolution;
        var rt1 = context.GetTemporary(w, h, TextureFilter.Point);
        var rt2 = context.GetTemporary(w, h, TextureFilter.Trilinear);
        Shader.SetGlobalVector("_PixelSize", new Vector4((float)resolution / context.Width, (float)resolution / context.Height, 0f, 0f));
        context.Blit(source, rt1, material, 0);
        context.Blit(rt1, rt2, material, 1);
        context.Blit(rt2, destination);
        context.ReleaseTemporary(rt1);
        context.ReleaseTemporary(rt2);
    }
}
