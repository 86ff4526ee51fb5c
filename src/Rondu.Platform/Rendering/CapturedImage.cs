namespace Rondu.Platform.Rendering;

/// <summary>Upright RGBA pixels (first row is the top of the picture), 4 bytes per pixel.</summary>
public sealed class CapturedImage(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}
