using BenchmarkDotNet.Attributes;

namespace Rondu.Benchmarks.Shell;

/// <summary>
/// The whole game on a headless engine: one frame of the title screen standing still (root ticks, touch
/// manager, screen, status bar, dispatchers, drawing), and a screen switch with its fades there and back.
/// </summary>
[MemoryDiagnoser]
public class ShellFrameBenchmarks
{
    private ShellRig _rig = null!;

    [GlobalSetup]
    public void Setup() => _rig = new ShellRig();

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    /// <summary>A frame on a still screen.</summary>
    [Benchmark]
    public void StillTitleFrame() => _rig.Engine.Step();

    /// <summary>Title to music select and back, each with the 0.25 s cover and uncover (two switches).</summary>
    [Benchmark(OperationsPerInvoke = 2)]
    public int SwitchThereAndBack()
    {
        var frames = Switch(ViewId.MusicSelect);
        return frames + Switch(ViewId.Title);
    }

    /// <summary>
    /// The same two switches between screens that build nothing: what the switch itself costs, so that the figure
    /// above minus this one is what the placeholder screens build.
    /// </summary>
    [Benchmark(OperationsPerInvoke = 2)]
    public int SwitchBareScreensThereAndBack()
    {
        var rows = _rig.Views.ViewInfoDictionary;
        var title = rows[ViewId.Title]!._classType;
        var select = rows[ViewId.MusicSelect]!._classType;
        rows[ViewId.Title]!._classType = typeof(BareView);
        rows[ViewId.MusicSelect]!._classType = typeof(BareView);
        try
        {
            var frames = Switch(ViewId.MusicSelect);
            return frames + Switch(ViewId.Title);
        }
        finally
        {
            rows[ViewId.Title]!._classType = title;
            rows[ViewId.MusicSelect]!._classType = select;
        }
    }

    private int Switch(ViewId to)
    {
        var views = _rig.Views;
        views.ChangeView(to, true, null);
        var frames = 0;
        while (views._isChangeView)
        {
            _rig.Engine.Step();
            frames++;
        }
        return frames;
    }
}

/// <summary>A screen with no panels: its start routine is the base one (one frame).</summary>
public sealed class BareView : ViewBase;
