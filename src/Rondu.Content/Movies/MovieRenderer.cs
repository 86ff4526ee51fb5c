/*
 * Turns a scene into the bytes of a whole movie held in memory. Render draws and compresses frames
 * on several threads through RenderFrame, each storing its result under its own index, and only
 * when all are done does one thread write them in order. Scenes must therefore allow Draw to run
 * on several threads at once.
 */
using Rondu.Platform.Movie;
using SkiaSharp;

namespace Rondu.Content.Movies;

/// <summary>Renders a scene at a frame rate into a ".mvf" file: frames drawn and encoded in parallel, written in order.</summary>
internal static class MovieRenderer
{
    public const int FrameRate = 30;
    public const MovieCodec Codec = MovieCodec.WebP;
    public const int Quality = 55;

    public static byte[] Render(MovieScene scene, int maxParallel, Action<string>? progress = null)
    {
        var count = (int)Math.Ceiling(scene.DurationSeconds * FrameRate);
        var frames = new byte[count][];
        // Each worker reuses one bitmap, as two threads must not draw on the same one.
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, maxParallel) },
            () => new SKBitmap(MovieScene.Width, MovieScene.Height, SKColorType.Rgba8888, SKAlphaType.Premul),
            (i, _, bitmap) =>
            {
                frames[i] = RenderFrame(scene, bitmap, i / (double)FrameRate);
                return bitmap;
            },
            bitmap => bitmap.Dispose());
        using var ms = new MemoryStream();
        var writer = new MovieFileWriter(ms, MovieScene.Width, MovieScene.Height, FrameRate, 1, Codec);
        foreach (var f in frames) writer.AddFrame(f);
        writer.Finish();
        progress?.Invoke($"movie {scene.Name}: {count} frames, {ms.Length / 1024} KB ({ms.Length / count / 1024.0:F1} KB a frame)");
        return ms.ToArray();
    }

    public static byte[] RenderFrame(MovieScene scene, SKBitmap bitmap, double t)
    {
        using (var canvas = new SKCanvas(bitmap))
        {
            // The reused bitmap still holds an earlier frame, so it is cleared first.
            canvas.Clear(SKColors.Black);
            scene.Draw(canvas, t);
        }
        return MovieFrameCodec.Encode(bitmap, Codec, Quality);
    }
}
