using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Rondu.Platform.Diagnostics;
using Rondu.Platform.Input;
using Rondu.Platform.Loop;
using Rondu.Platform.Rendering;
using Rondu.Platform.Time;

namespace Rondu.Benchmarks.Platform;

/// <summary>
/// One whole frame of the engine with the headless renderer: 500 scene objects, 50 running routines and 20
/// animators. The budget is 50 µs and nothing allocated per frame once warm.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob(RuntimeMoniker.Net10_0)]
public class HeadlessFrameBenchmarks
{
    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _engine = new Engine(new HeadlessRenderBackend(), new ManualInputSource(), new ManualTimeSource());
        BenchScene.Build(_engine, objects: 500, routines: 50, animators: 20);
        for (var i = 0; i < 300; i++) _engine.Step(); // every list and buffer at its working size
        if (_engine.Scene is null || _engine.Routines.RunningCount != 50)
            throw new InvalidOperationException($"expected 50 routines, found {_engine.Routines.RunningCount}");
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void HeadlessFrame() => _engine.Step();
}
