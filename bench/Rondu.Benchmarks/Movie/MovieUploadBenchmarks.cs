using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Rondu.Platform.Diagnostics;
using Rondu.Platform.Raylib;
using Rondu.Platform.Rendering;
using Rondu.Platform.UI;

namespace Rondu.Benchmarks.Movie;

/// <summary>
/// Handing one decoded 640 × 360 movie frame to the GPU on the main thread (needs a display): the copy from the
/// player's ring into the movie texture and the texture update the renderer makes when it next draws it.
/// Budget 1 ms, and nothing allocated.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob(RuntimeMoniker.Net10_0)]
public class MovieUploadBenchmarks
{
    private RaylibWindow _window = null!;
    private RaylibRenderBackend _backend = null!;
    private Texture2D _texture = null!;
    private readonly byte[][] _decoded = [new byte[640 * 360 * 4], new byte[640 * 360 * 4]];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        if (!RaylibWindow.HasDisplay(out var reason)) throw new InvalidOperationException(reason);
        _window = RaylibWindow.Open("Rondu bench", (w, h) => ScreenLayout.Compute(w, h).Screen, 640, 1136)
                  ?? throw new InvalidOperationException("no window");
        _backend = new RaylibRenderBackend(null);
        for (var i = 0; i < _decoded[0].Length; i++)
        {
            _decoded[0][i] = (byte)i;
            _decoded[1][i] = (byte)(255 - i);
        }
        _texture = new Texture2D("movie", 640, 360, new byte[640 * 360 * 4]);
        _texture.GetHandle(_backend);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _texture.Unload();
        _backend.Dispose();
        _window.Dispose();
    }

    [Benchmark]
    public TextureHandle Upload640x360Frame()
    {
        var frame = _decoded[_next];
        _next ^= 1;
        Buffer.BlockCopy(frame, 0, _texture.Pixels, 0, frame.Length);
        _texture.MarkChanged();
        return _texture.GetHandle(_backend);
    }
}
