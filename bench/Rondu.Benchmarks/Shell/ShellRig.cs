using Rondu.Platform.Input;
using Rondu.Platform.Loop;
using Rondu.Platform.Net;
using Rondu.Platform.Rendering;
using Rondu.Platform.Time;

namespace Rondu.Benchmarks.Shell;

/// <summary>
/// The game root on a headless engine with a fixed frame step, saves in memory, no sound and a server that
/// answers every call at once with "not open yet", so start-up ends on the title screen.
/// </summary>
internal sealed class ShellRig : IDisposable
{
    public readonly Engine Engine;

    public ShellRig()
    {
        GameStartup.CreateDataManager = GameStartup.InMemoryDataManager;
        GameStartup.CreateSoundManager = static () => new SilentShellSound();
        GameStartup.ConfigureNetwork = static n => n.Configure(new NotOpenServer(), "https://bench.invalid/");
        Engine = new Engine(new HeadlessRenderBackend(), new ManualInputSource(), new ManualTimeSource(frameStep: 1f / 64f), new SeededRandomSource(1));
        GameScene.Build(Engine);
        StepUntilIdle();
    }

    public ViewManager Views => ViewManager.Instance!;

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

    private sealed class NotOpenServer : IHttpRequestClient
    {
        public Task<HttpAnswer> SendAsync(HttpRequestData request, CancellationToken abort = default) =>
            Task.FromResult(new HttpAnswer(404, new Dictionary<string, string>(), []));
    }
}
