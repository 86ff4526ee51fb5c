/*
 * Builds both blur passes from one shared GLSL head, so they differ only in the axis of the step,
 * and registers them as one shader under the name Gauss looks up.
 */
using Rondu.Platform.Rendering;

namespace Rondu;

/// <summary>The two passes of the down-sampling blur: a 9-tap Gaussian across, then down, one low-resolution texel apart.</summary>
public static class ImageBlurShader
{
    /// <summary>
    /// The centre weight counts once and the other four twice: 0.227 + 2 × 0.3865 is about 1, so
    /// brightness is kept.
    /// </summary>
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
        // Across becomes pass 0 and Down pass 1, the indices Gauss gives to Blit.
        var shader = new Shader(Gauss.ShaderName, null, Across, Down);
        Shader.Register(shader);
        return shader;
    }
}
