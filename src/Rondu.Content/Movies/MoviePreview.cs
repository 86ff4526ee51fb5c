using Rondu.Platform.Movie;
using SkiaSharp;

namespace Rondu.Content.Movies;

/// <summary>
/// "--movie op|ed --out DIR [--at 1,5,10] [--stills-only]": renders one stage movie on its own (without the
/// rest of the content) and writes it with PNG stills at the given seconds, to look at while working on a scene.
/// </summary>
internal static class MoviePreview
{
    public static int Run(string name, string outDir, double[] at, bool stillsOnly)
    {
        var scene = name == "ed" ? StageMovies.Ending() : StageMovies.Opening();
        Directory.CreateDirectory(outDir);
        using var bitmap = new SKBitmap(MovieScene.Width, MovieScene.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        foreach (var t in at)
        {
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Black);
                scene.Draw(canvas, t);
            }
            using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(Path.Combine(outDir, $"{scene.Name}_{t:000.0}s.png"), png.ToArray());
            var webp = MovieFrameCodec.Encode(bitmap, MovieRenderer.Codec, MovieRenderer.Quality);
            Console.WriteLine($"{scene.Name} at {t:F1} s: {webp.Length / 1024.0:F1} KB as a movie frame");
        }
        if (stillsOnly) return 0;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var bytes = MovieRenderer.Render(scene, Environment.ProcessorCount, Console.WriteLine);
        File.WriteAllBytes(Path.Combine(outDir, scene.Name + ".mvf"), bytes);
        Console.WriteLine($"{scene.Name}.mvf: {bytes.Length / (1024.0 * 1024):F1} MB in {sw.Elapsed.TotalSeconds:F1} s");
        return 0;
    }
}
