/*
 * Start fills the weight array through GaussianWeights and packs it into two vectors on the
 * material; RenderImage then sends the picture through that material in a single horizontal pass.
 * CreateMaterial builds a material with the matching shader and registers the shader if its name
 * is not found. A material has to be assigned before Start runs, because the weights are uploaded
 * only there.
 */
using System.Numerics;
using Rondu.Platform.Components;
using Rondu.Platform.Rendering;

namespace Rondu;

/// <summary>
/// A camera blur with eight fixed Gaussian weights handed to its material as "_GaussParam0" and "_GaussParam1".
/// Without a material it draws nothing into its output.
/// </summary>
public sealed class GaussianBlur : Component, IImageEffect
{
    public const float DISPERSION = GaussianWeights.DISPERSION;
    public const int SAMPLING_NUM = GaussianWeights.SAMPLING_NUM;
    public const string ShaderName = "Rondu/GaussianBlur";

    public Material? m_material;
    public readonly float[] m_gaussWeight = new float[SAMPLING_NUM];

    public bool IsEffectActive => true;

    protected override void Start()
    {
        GaussianWeights.Compute(m_gaussWeight);
        if (m_material is null) return;
        m_material.SetVector("_GaussParam0", new Vector4(m_gaussWeight[0], m_gaussWeight[1], m_gaussWeight[2], m_gaussWeight[3]));
        m_material.SetVector("_GaussParam1", new Vector4(m_gaussWeight[4], m_gaussWeight[5], m_gaussWeight[6], m_gaussWeight[7]));
    }

    public void RenderImage(ImageEffectContext context, RenderTargetHandle source, RenderTargetHandle destination)
    {
        if (m_material is not null) context.Blit(source, destination, m_material);
    }

    /// <summary>A material for this effect: a 15-tap blur across, weighted by the two parameter vectors.</summary>
    public static Material CreateMaterial()
    {
        var shader = Shader.Find(ShaderName);
        if (shader is null)
        {
            shader = new Shader(ShaderName, null, Fragment);
            Shader.Register(shader);
        }
        return new Material(shader);
    }

    /// <summary>
    /// The loop samples the centre texel twice, once per sign, which is why the weights are divided
    /// by twice their sum: w[0] is about 0.084 and counts as 0.169. All 16 fetches together weigh
    /// 1, so brightness is kept. The array size, the loop bound and SAMPLING_NUM have to change
    /// together.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _GaussParam0;
        uniform vec4 _GaussParam1;
        out vec4 finalColor;
        void main()
        {
            vec2 texel = vec2(1.0) / vec2(textureSize(texture0, 0));
            float w[8] = float[](_GaussParam0.x, _GaussParam0.y, _GaussParam0.z, _GaussParam0.w,
                                 _GaussParam1.x, _GaussParam1.y, _GaussParam1.z, _GaussParam1.w);
            vec4 sum = vec4(0.0);
            for (int i = 0; i < 8; i++)
            {
                vec2 o = vec2(texel.x * float(i), 0.0);
                sum += texture(texture0, fragTexCoord + o) * w[i];
                sum += texture(texture0, fragTexCoord - o) * w[i];
            }
            finalColor = sum;
        }
        """;
}
