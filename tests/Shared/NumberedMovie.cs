using Rondu.Platform.Movie;
using SkiaSharp;

namespace Rondu.TestSupport;

/// <summary>
/// A small test movie whose every picture shows its own frame number as a 4 × 4 grid of black and white
/// blocks (16 bits), coarse enough to survive lossy compression, so a decoded picture tells which frame it is.
/// </summary>
internal static class NumberedMovie
{
    public const int Width = 64;
    public const int Height = 36;

    public static byte[] Build(int frames, int fps = 30, MovieCodec codec = MovieCodec.WebP, float[]? audio = null, int width = Width, int height = Height)
    {
        using var ms = new MemoryStream();
        var writer = new MovieFileWriter(ms, width, height, fps, 1, codec, audio is null ? 0 : 2);
        using var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var canvas = new SKCanvas(bitmap);
        using var paint = new SKPaint();
        for (var f = 0; f < frames; f++)
        {
            for (var bit = 0; bit < 16; bit++)
            {
                paint.Color = ((f >> bit) & 1) == 1 ? SKColors.White : SKColors.Black;
                canvas.DrawRect(bit % 4 * width / 4f, bit / 4 * height / 4f, width / 4f, height / 4f, paint);
            }
            writer.AddFrame(MovieFrameCodec.Encode(bitmap, codec, 90));
        }
        if (audio is not null) MovieAudioTrack.Write(writer, audio, 2);
        writer.Finish();
        return ms.ToArray();
    }

    /// <summary>The frame number a decoded picture shows.</summary>
    public static int Read(ReadOnlySpan<byte> rgba, int width = Width, int height = Height)
    {
        var n = 0;
        for (var bit = 0; bit < 16; bit++)
        {
            var x = (bit % 4 * 2 + 1) * width / 8;
            var y = (bit / 4 * 2 + 1) * height / 8;
            if (rgba[(y * width + x) * 4] > 128) n |= 1 << bit;
        }
        return n;
    }
}
