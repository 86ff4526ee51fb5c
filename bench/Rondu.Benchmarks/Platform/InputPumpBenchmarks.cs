using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Rondu.Platform.Diagnostics;
using Rondu.Platform.Loop;
using Rondu.Platform.Raylib;
using Rondu.Platform.UI;

namespace Rondu.Benchmarks.Platform;

/// <summary>
/// One read of the real window's events by the input pump (needs a display). The frame loop pumps every
/// <see cref="FrameWait.PumpIntervalSeconds"/> while it waits, so the share of one core the pump costs is the
/// mean times the pump rate (about 1,100 a second); it must stay within 2 % and allocate nothing.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob(RuntimeMoniker.Net10_0)]
public class InputPumpBenchmarks
{
    private RaylibWindow _window = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        if (!RaylibWindow.HasDisplay(out var reason)) throw new InvalidOperationException(reason);
        _window = RaylibWindow.Open("Rondu bench", (w, h) => ScreenLayout.Compute(w, h).Screen, 640, 1136)
                  ?? throw new InvalidOperationException("no window");
    }

    [GlobalCleanup]
    public void Cleanup() => _window.Dispose();

    [Benchmark]
    public void Pump() => _window.Input.Pump();
}
