using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Rondu.Content.Movies;
using Rondu.Platform.Movie;
using SkiaSharp;

namespace Rondu.Benchmarks.Movie;

/// <summary>
/// One 640 × 360 frame of the generated opening movie decoded from WebP into the player's RGBA buffer, as the
/// player's worker thread does it (budget 8 ms), and the bytes that decode allocates on the worker (none: the
/// pixel and encoded buffers are the player's own and reused, and Skia is called without its wrappers).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob(RuntimeMoniker.Net10_0)]
public class MovieFrameBenchmarks
{
    private static readonly double[] BusyMoments = [2.5, 14.0, 20.0, 26.0, 33.0, 41.0, 44.0];

    private byte[][] _frames = [];
    private readonly byte[] _rgba = new byte[MovieScene.Width * MovieScene.Height * 4];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        var scene = StageMovies.Opening();
        using var bitmap = new SKBitmap(MovieScene.Width, MovieScene.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        // Busy moments of the parade: the title, marching, confetti, fireworks.
        _frames = BusyMoments.Select(t => MovieRenderer.RenderFrame(scene, bitmap, t)).ToArray();
        if (!MovieFrameCodec.Decode(_frames[0], MovieScene.Width, MovieScene.Height, _rgba)) throw new InvalidOperationException("frame does not decode");
        for (var i = 0; i < 50; i++) Decode640x360WebPFrame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Decode640x360WebPFrame();
        Console.WriteLine($"// decode allocates {(GC.GetAllocatedBytesForCurrentThread() - before) / 100.0:F0} B a frame on the decoding thread; frames {string.Join(", ", _frames.Select(f => $"{f.Length / 1024.0:F1} KB"))}");
    }

    [Benchmark]
    public bool Decode640x360WebPFrame()
    {
        var f = _frames[_next];
        _next = (_next + 1) % _frames.Length;
        return MovieFrameCodec.Decode(f, MovieScene.Width, MovieScene.Height, _rgba);
    }
}
