using Rondu.Platform.Rendering;
using SkiaSharp;

namespace Rondu;

/// <summary>
/// Pictures the content build wrote as PNG files (jackets, the result card's backgrounds), read by resource
/// path from the content folder and kept once read. A missing or unreadable file is logged and gives null.
/// </summary>
public static class ContentPictures
{
    private static readonly Dictionary<string, Sprite?> Loaded = new(StringComparer.Ordinal);

    /// <summary>The folder the paths are under; the host sets it (the asset root or --content).</summary>
    public static string? Root { get; set; }

    public static Sprite? Load(string resourcePath)
    {
        if (string.IsNullOrEmpty(resourcePath)) return null;
        lock (Loaded)
        {
            if (Loaded.TryGetValue(resourcePath, out var known)) return known;
            var sprite = Read(resourcePath);
            Loaded[resourcePath] = sprite;
            return sprite;
        }
    }

    /// <summary>The file behind a resource path, or null when there is no content folder.</summary>
    public static string? PathOf(string resourcePath) =>
        Root is null ? null : Path.Combine(Root, resourcePath.Replace('/', Path.DirectorySeparatorChar) + ".png");

    private static Sprite? Read(string resourcePath)
    {
        if (Root is null)
        {
            RonduLog.LogWarning($"ContentPictures: no content folder for {resourcePath}");
            return null;
        }
        var path = Path.Combine(Root, resourcePath.Replace('/', Path.DirectorySeparatorChar) + ".png");
        try
        {
            if (!File.Exists(path))
            {
                RonduLog.LogWarning($"ContentPictures: {path} is missing");
                return null;
            }
            using var decoded = SKBitmap.Decode(path);
            if (decoded is null)
            {
                RonduLog.LogError($"ContentPictures: {path} is not a picture");
                return null;
            }
            using var rgba = decoded.Copy(SKColorType.Rgba8888) ?? throw new InvalidDataException("no RGBA copy");
            var px = new byte[rgba.Width * rgba.Height * 4];
            var src = rgba.Bytes;
            bool premultiplied = rgba.AlphaType == SKAlphaType.Premul;
            for (int i = 0; i < px.Length; i += 4)
            {
                byte a = src[i + 3];
                if (premultiplied && a is > 0 and < 255)
                {
                    px[i] = (byte)Math.Min(255, src[i] * 255 / a);
                    px[i + 1] = (byte)Math.Min(255, src[i + 1] * 255 / a);
                    px[i + 2] = (byte)Math.Min(255, src[i + 2] * 255 / a);
                }
                else
                {
                    px[i] = src[i];
                    px[i + 1] = src[i + 1];
                    px[i + 2] = src[i + 2];
                }
                px[i + 3] = a;
            }
            var name = Path.GetFileName(resourcePath);
            return new Sprite(name, new Texture2D(name, rgba.Width, rgba.Height, px));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            RonduLog.LogError($"ContentPictures: cannot read {path}: {e.Message}");
            return null;
        }
    }
}
