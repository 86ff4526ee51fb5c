/*
 * Blurs the camera's picture in two one-dimensional passes, which need 9 samples each where a
 * single square pass would need 81.
 */
using System.Numerics;
using Rondu.Platform.Components;
using Rondu.Platform.Rendering;

namespace Rondu.Desktop.Demo;

/// <summary>A two-pass Gaussian blur on the camera's picture: horizontal into a temporary target, then vertical.</summary>
public sealed class GaussianBlurEffect : Component, IImageEffect
{
    /// <summary>
    /// The centre weight plus twice the other four adds up to about 1, so the picture keeps its
    /// brightness. The loop samples both sides of the pixel, which is why each of those weights
    /// counts twice.
    /// </summary>
    public const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 blurStep;
        out vec4 finalColor;
        const float weights[5] = float[](0.2270270, 0.1945946, 0.1216216, 0.0540540, 0.0162162);
        void main()
        {
            vec4 sum = texture(texture0, fragTexCoord) * weights[0];
            for (int i = 1; i < 5; i++)
            {
                vec2 offset = blurStep.xy * float(i);
                sum += texture(texture0, fragTexCoord + offset) * weights[i];
                sum += texture(texture0, fragTexCoord - offset) * weights[i];
            }
            finalColor = sum;
        }
        """;

    private static readonly Shader BlurShader = new("Demo/GaussianBlur", null, FragmentSource);
    private readonly Material _material = new(BlurShader);

    /// <summary>Distance between taps in pixels; larger spreads the blur.</summary>
    public float Spread { get; set; } = 2.5f;

    public bool IsEffectActive => Spread > 0;

    public void RenderImage(ImageEffectContext context, RenderTargetHandle source, RenderTargetHandle destination)
    {
        var w = context.Width;
        var h = context.Height;
        var temp = context.GetTemporary(w, h);
        // Turns pixels into texture coordinates: at width 1000 a spread of 2.5 gives 0.0025 per
        // tap, and the fourth tap reaches 10 pixels out. The one material serves both passes, so
        // its step has to be set again before the second blit.
        _material.SetVector("blurStep", new Vector4(Spread / w, 0, 0, 0));
        context.Blit(source, temp, _material);
        _material.SetVector("blurStep", new Vector4(0, Spread / h, 0, 0));
        context.Blit(temp, destination, _material);
        context.ReleaseTemporary(temp);
    }
}
