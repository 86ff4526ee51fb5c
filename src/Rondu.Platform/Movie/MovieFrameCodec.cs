using SkiaSharp;

namespace Rondu.Platform.Movie;

/// <summary>Encodes one movie picture to WebP or JPEG and decodes one back into RGBA pixels (SkiaSharp).</summary>
public static class MovieFrameCodec
{
    /// <summary>Compresses a picture; <paramref name="quality"/> 0..100.</summary>
    public static byte[] Encode(SKBitmap picture, MovieCodec codec, int quality)
    {
        using var image = SKImage.FromBitmap(picture);
        var format = codec == MovieCodec.Jpeg ? SKEncodedImageFormat.Jpeg : SKEncodedImageFormat.Webp;
        using var data = image.Encode(format, Math.Clamp(quality, 0, 100))
                         ?? throw new InvalidOperationException($"the picture could not be encoded as {codec}");
        return data.ToArray();
    }

    /// <summary>
    /// Decodes an encoded picture of exactly <paramref name="width"/> × <paramref name="height"/> into
    /// <paramref name="rgba"/> (4 bytes a pixel, top row first). False when it is not such a picture.
    /// The pixels land straight in the caller's buffer, and nothing managed is allocated.
    /// </summary>
    public static bool Decode(ReadOnlySpan<byte> encoded, int width, int height, Span<byte> rgba)
    {
        if (encoded.IsEmpty || rgba.Length < width * height * 4) return false;
        return SkiaCodecNative.TryDecode(encoded, width, height, rgba) ?? DecodeManaged(encoded, width, height, rgba);
    }

    /// <summary>The same decode through SkiaSharp's wrappers (a few handle objects a call).</summary>
    internal static unsafe bool DecodeManaged(ReadOnlySpan<byte> encoded, int width, int height, Span<byte> rgba)
    {
        if (encoded.IsEmpty || rgba.Length < width * height * 4) return false;
        fixed (byte* src = encoded)
        fixed (byte* dst = rgba)
        {
            using var data = SKData.Create((IntPtr)src, encoded.Length);
            if (data is null) return false;
            using var codec = SKCodec.Create(data);
            if (codec is null || codec.Info.Width != width || codec.Info.Height != height) return false;
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var result = codec.GetPixels(info, (IntPtr)dst);
            return result is SKCodecResult.Success or SKCodecResult.IncompleteInput;
        }
    }
}
