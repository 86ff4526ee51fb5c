using Rondu.Content;
using Rondu.Platform.Input;
using Rondu.Platform.Loop;
using Rondu.Platform.Net;
using Rondu.Platform.Rendering;
using Rondu.Platform.Time;

namespace Rondu.Benchmarks.MusicSelect;

/// <summary>
/// The game root on a headless engine with music select up: the generated song list and charts, every song
/// open, saves in memory, and a server that answers at once: the event status with an error (its popup is
/// closed before music select opens) and every play announcement with success.
/// </summary>
internal sealed class MusicSelectRig : IDisposable
{
    public readonly Engine Engine;
    public readonly ManualInputSource Input = new();
    public readonly ContentSet Content = ContentSet.BuildCharts();

    public MusicSelectRig(Func<IShellSound> sound)
    {
        GameStartup.CreateDataManager = GameStartup.InMemoryDataManager;
        GameStartup.CreateSoundManager = sound;
        GameStartup.ConfigureNetwork = static n => n.Configure(new AlwaysServer(), "https://bench.invalid/");
        var source = new InMemoryMasterDataSource();
        foreach (var chart in Content.Charts) source.Add(chart.ResourceName, chart.ToCsv());
        GameStartup.MasterDataSource = source;
        Input.SetScreenSize(640, 1136);
        Engine = new Engine(new HeadlessRenderBackend(), Input, new ManualTimeSource(frameStep: 1f / 64f), new SeededRandomSource(1));
        var game = GameScene.Build(Engine);
        game._musicDataList = Content.Records;
        game._titleDataList = Content.Titles;
        StepUntilIdle();
        for (var i = 0; i < 60 && game._popup is { IsShowing: true }; i++)
        {
            game._popup.OnBackButton();
            Engine.Step();
        }
        var data = DataManager.Instance!;
        for (var id = 1; id < 15; id++) data._musicPlayDataList[id]._normalClearCount = 1;
        data._userData._latancy = 0;
        data._userData._tutorial = 2;
        ViewManager.Instance!.ChangeView(ViewId.MusicSelect, true, null);
        StepUntilIdle();
    }

    public MusicSelectView View => MusicSelectView.Active
        ?? throw new InvalidOperationException($"music select is not up ({ViewManager.Instance?.CurrentViewId})");

    /// <summary>Steps until a screen is up and no switch runs (answers come back through another thread).</summary>
    public void StepUntilIdle()
    {
        for (var i = 0; i < 10_000; i++)
        {
            Engine.Step();
            if (ViewManager.Instance is { _currentViewInfo: not null, _isChangeView: false }) return;
            Thread.Sleep(1);
        }
        throw new InvalidOperationException("start-up or the switch did not finish");
    }

    public void Dispose() => Engine.Dispose();

    private sealed class AlwaysServer : IHttpRequestClient
    {
        public Task<HttpAnswer> SendAsync(HttpRequestData request, CancellationToken abort = default) =>
            Task.FromResult(new HttpAnswer(request.Url.Contains("/v1/music/", StringComparison.Ordinal) ? 204 : 404,
                new Dictionary<string, string>(), []));
    }
}
