using BenchmarkDotNet.Attributes;
using Rondu.Benchmarks.Shell;

namespace Rondu.Benchmarks.Screens;

/// <summary>
/// Title to music select and result to music select on the whole game, headless, each with its 0.25 s cover and
/// uncover; and the same switch between screens that build nothing. A switch's own time less the bare one is
/// the work the screens do outside the fades (the figure to keep under 100 ms).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[IterationCount(20)]
[WarmupCount(3)]
public class ScreenSwitchBenchmarks
{
    private ShellRig _rig = null!;

    [GlobalSetup]
    public void Setup() => _rig = new ShellRig();

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [IterationSetup(Targets = [nameof(TitleToMusicSelect), nameof(BareSwitch)])]
    public void AtTitle() => Switch(ViewId.Title);

    [IterationSetup(Target = nameof(ResultToMusicSelect))]
    public void AtResult()
    {
        var data = DataManager.Instance!;
        var temp = data._tempData;
        temp.InitMusicPlay();
        (temp._selectMusicId, temp._selectDifficulty, temp._score, temp._norma, temp._maxComboPlayer) = (2, MusicDifficulty.Hard, 812345, 8200, 300);
        data.BackUpResultData();
        Switch(ViewId.Result);
    }

    [Benchmark]
    public int TitleToMusicSelect() => Switch(ViewId.MusicSelect);

    [Benchmark]
    public int ResultToMusicSelect() => Switch(ViewId.MusicSelect);

    [Benchmark(Baseline = true)]
    public int BareSwitch()
    {
        var rows = _rig.Views.ViewInfoDictionary;
        var title = rows[ViewId.Title]!._classType;
        var select = rows[ViewId.MusicSelect]!._classType;
        rows[ViewId.Title]!._classType = typeof(BareView);
        rows[ViewId.MusicSelect]!._classType = typeof(BareView);
        try
        {
            return Switch(ViewId.MusicSelect);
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
        if (views.CurrentViewId == to && !views._isChangeView) return 0;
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
