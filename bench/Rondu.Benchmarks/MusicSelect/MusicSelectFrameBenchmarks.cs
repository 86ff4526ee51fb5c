using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Rondu.Benchmarks.MusicSelect;

/// <summary>
/// One music select frame while the carousel is dragged: the finger moves 120 units each frame, back and
/// forth, so jackets slide, re-stack and the chosen song changes (with its tap sound) without settling.
/// Everything the frame does runs: root ticks, touch manager, the screen, layout and the headless drawing.
/// </summary>
[MemoryDiagnoser]
public class MusicSelectFrameBenchmarks
{
    private MusicSelectRig _rig = null!;
    private bool _right;

    [GlobalSetup]
    public void Setup()
    {
        _rig = new MusicSelectRig(static () => new SilentShellSound());
        _rig.Input.TouchDown(0, new Vector2(380, 1136 - 400));
        _rig.Engine.Step();
        for (var i = 0; i < 200; i++) DraggedFrame(); // every jacket, text and sound path seen once
        if (!_rig.View._input._touchStart) throw new InvalidOperationException("the drag did not start");
    }

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [Benchmark]
    public void DraggedFrame()
    {
        _right = !_right;
        _rig.Input.TouchMove(0, new Vector2(_right ? 500 : 380, 1136 - 400));
        _rig.Engine.Step();
    }
}
