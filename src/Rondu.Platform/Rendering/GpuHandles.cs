namespace Rondu.Platform.Rendering;

/// <summary>A texture living in the backend. Id 0 is "none".</summary>
public readonly record struct TextureHandle(int Id, int Width, int Height)
{
    public bool IsValid => Id != 0;
}

/// <summary>
/// An off-screen colour target living in the backend, with the texture that samples it.
/// The default value (Id 0) stands for the screen.
/// </summary>
public readonly record struct RenderTargetHandle(int Id, TextureHandle Texture, int Width, int Height)
{
    public static readonly RenderTargetHandle Screen;
    public bool IsScreen => Id == 0;
}

/// <summary>A compiled shader program living in the backend. Id 0 is the backend's plain textured shader.</summary>
public readonly record struct ShaderHandle(int Id)
{
    public static readonly ShaderHandle Default;
    public bool IsDefault => Id == 0;
}

public enum TextureFilter
{
    Point = 0,
    Bilinear = 1,
    Trilinear = 2,
}
