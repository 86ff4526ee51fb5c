using Rondu.Platform.Rendering;

namespace Rondu.Platform.UI;

/// <summary>The small white texture that colour blocks are drawn with.</summary>
internal static class WhiteTexture
{
    private static Texture2D? _texture;

    public static Texture2D Get() => _texture ??= Texture2D.Solid("white", 4, 4, Color.White);
}
