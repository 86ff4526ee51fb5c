using Rondu.Platform.Rendering;
using Rondu.Platform.Resources;

namespace Rondu;

/// <summary>
/// The material behind <see cref="MeshSprite"/>: the quad's texture coordinates, as (u extent, v extent, u offset,
/// v offset) in "_UvTransform", are mapped onto the picture's region ("_Region", normalised, rows from the top);
/// "_Wrap" 1 repeats the picture (tiling).
/// </summary>
public static class MeshSpriteShader
{
    public const string MaterialPath = "Material/MeshSprite";
    public const string ShaderName = "Rondu/MeshSprite";

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _Region;
        uniform vec4 _UvTransform;
        uniform float _Wrap;
        out vec4 finalColor;
        void main()
        {
            vec2 t = vec2((fragTexCoord.x - _Region.x) / _Region.z, 1.0 - (fragTexCoord.y - _Region.y) / _Region.w);
            vec2 q = t * _UvTransform.xy + _UvTransform.zw;
            if (_Wrap > 0.5) q = fract(q);
            vec2 uv = vec2(_Region.x + q.x * _Region.z, _Region.y + (1.0 - q.y) * _Region.w);
            finalColor = texture(texture0, uv) * fragColor;
        }
        """;

    public static Shader Shader => Shader.Find(ShaderName) ?? RegisterShader();

    private static Shader RegisterShader()
    {
        var shader = new Shader(ShaderName, null, Fragment);
        Shader.Register(shader);
        return shader;
    }

    /// <summary>Registers the material every mesh sprite copies.</summary>
    public static void Register(ResourceRegistry resources) => resources.RegisterLazy(MaterialPath, static () => new Material(Shader));
}
