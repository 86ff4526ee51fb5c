using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Lumo.Diag;
using Rondu.Platform.Diagnostics;
using Rondu.Platform.Loop;
using Rondu.Platform.Raylib;
using Rondu.Platform.Rendering;
using Rondu.Platform.Time;
using Rondu.Platform.UI;

namespace Rondu.Benchmarks.Platform;

/// <summary>
/// 2,000 sprites in one frame through the real window's renderer (needs a display). The sprites share two
/// textures in two sort orders, as notes and their effects do, so the batcher should send them in a few draw
/// calls. The budget is 2 ms of CPU per frame.
/// The measured frame includes the GL driver. Under a virtual display the driver rasterises in software, so the
/// run also prints how much of each frame was spent inside the driver and how much was ours (the scene walk,
/// sorting and filling the batches), and how many draw calls the batcher made.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob(RuntimeMoniker.Net10_0)]
public class RaylibSpriteBenchmarks
{
    private RaylibWindow _window = null!;
    private RaylibRenderBackend _backend = null!;
    private Engine _engine = null!;
    private long _frames;
    private long _frameTicks;
    private long _driverTicks;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        if (!RaylibWindow.HasDisplay(out var reason)) throw new InvalidOperationException(reason);
        _window = RaylibWindow.Open("Rondu bench", (w, h) => ScreenLayout.Compute(w, h).Screen, 640, 1136)
                  ?? throw new InvalidOperationException("no window");
        _backend = new RaylibRenderBackend(null);
        _engine = new Engine(_backend, _window.Input, new RealClockTimeSource());
        var root = _engine.CreateRootObject("Root");
        var cam = _engine.CreateObject("Camera");
        cam.Transform.SetParent(root.Transform, false);
        cam.AddComponent<Camera>();
        var notes = Sprite.FromTexture(BenchScene.Checker("notes", 64));
        var glow = Sprite.FromTexture(BenchScene.Checker("glow", 32));
        for (var i = 0; i < 2000; i++)
        {
            var o = _engine.CreateObject($"S{i}");
            o.Transform.SetParent(root.Transform, false);
            o.Transform.LocalPosition = new Vector3(i % 40 * 16 - 312, i / 40 * 22 - 540, 0);
            o.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1);
            var r = o.AddComponent<SpriteRenderer>();
            var second = i % 2 == 1;
            r.Sprite = second ? glow : notes;
            r.SortingOrder = second ? 2 : 1;
        }
        for (var i = 0; i < 60; i++) _engine.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_frames > 0)
        {
            var frameMs = TimeSpan.FromTicks(_frameTicks / _frames).TotalMilliseconds;
            var driverMs = TimeSpan.FromTicks(_driverTicks / _frames).TotalMilliseconds;
            Console.WriteLine($"// frames {_frames}: mean {frameMs:F3} ms, in the GL driver {driverMs:F3} ms, ours {frameMs - driverMs:F3} ms");
        }
        Perf.TimeCancel(FrameProbe);
        Console.WriteLine($"// last frame: {_engine.Renderer.LastFrameDrawCount} sprites, {_backend.QuadsLastFrame} quads, {_backend.DrawCallsLastFrame} draw calls");
        _engine.Dispose();
        _backend.Dispose();
        _window.Dispose();
    }

    [Benchmark]
    public void Frame2000Sprites()
    {
        Perf.TimeStart(FrameProbe);
        _engine.Step();
        _frameTicks += TimeSpan.FromMilliseconds(Perf.TicksToMilliseconds(Perf.TimeEnd(FrameProbe))).Ticks;
        _driverTicks += _backend.DriverTimeLastFrame.Ticks;
        _frames++;
    }

    private const string FrameProbe = "raylib-sprite-frame";
}
