using System.Numerics;
using Rondu.Platform.Components;
using Rondu.Platform.Rendering;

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

/// <summary>The two passes of the down-sampling blur: a 9-tap Gaussian across, then down, one low-resolution texel apart.</summary>
public static class ImageBlurShader
{
    private const string Head = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _PixelSize;
        out vec4 finalColor;
        const float weights[5] = float[](0.2270270, 0.1945946, 0.1216216, 0.0540540, 0.0162162);
        vec4 blur(vec2 stepUv)
        {
            vec4 sum = texture(texture0, fragTexCoord) * weights[0];
            for (int i = 1; i < 5; i++)
            {
                sum += texture(texture0, fragTexCoord + stepUv * float(i)) * weights[i];
                sum += texture(texture0, fragTexCoord - stepUv * float(i)) * weights[i];
            }
            return sum;
        }
        """;

    public const string Across = Head + "\nvoid main() { finalColor = blur(vec2(_PixelSize.x, 0.0)); }\n";
    public const string Down = Head + "\nvoid main() { finalColor = blur(vec2(0.0, _PixelSize.y)); }\n";

    public static Shader Register()
    {
        var shader = new Shader(Gauss.ShaderName, null, Across, Down);
        Shader.Register(shader);
        return shader;
    }
}
