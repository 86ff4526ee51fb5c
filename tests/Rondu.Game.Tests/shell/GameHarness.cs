using System.Collections;
using Rondu.Game.Tests.net;
using Rondu.Platform.Input;
using Rondu.Platform.Loop;
using Rondu.Platform.Net;
using Rondu.Platform.Rendering;
using Rondu.Platform.Storage;
using Rondu.Platform.Time;

namespace Rondu.Game.Tests.Shell;

/// <summary>
/// The whole game root on a headless engine: hand-driven input and a fixed frame step, saves in memory, the
/// API client over a fake transport whose real-time clock is the engine's, and a sound facade that counts.
/// </summary>
internal sealed class GameHarness : IDisposable
{
    public readonly IRenderBackend Backend;
    public readonly ManualInputSource Input = new();
    public readonly ManualTimeSource Time;
    public readonly Engine Engine;
    public readonly FakeTransport Transport = new();
    public readonly CountingSound Sound = new();
    public readonly GameManager Game;

    private readonly Func<DataManager> _savedData = GameStartup.CreateDataManager;
    private readonly Action<NetworkManager>? _savedNetwork = GameStartup.ConfigureNetwork;
    private readonly Func<IShellSound> _savedSound = GameStartup.CreateSoundManager;
    private readonly ViewId? _savedScreen = GameStartup.FirstScreenOverride;
    private readonly IShellSound _savedCurrentSound = ShellSound.Current;
    private readonly NetworkEndpoint? _savedEndpoint = NetworkEndpoint.Current;

    public GameHarness(string clientId = "stored-client", DateTime? now = null, float frameStep = 1f / 64f, IRenderBackend? backend = null)
    {
        Backend = backend ?? new HeadlessRenderBackend();
        Time = new ManualTimeSource(now ?? new DateTime(2027, 2, 10, 12, 0, 0, DateTimeKind.Local), frameStep);
        Engine = new Engine(Backend, Input, Time, new SeededRandomSource(1));
        NetworkEndpoint.Current = null;
        GameStartup.CreateDataManager = () =>
        {
            var data = DataManager.CreateInstance(new InMemoryPreferencesStore());
            data._userData._client_id = clientId;
            return data;
        };
        GameStartup.ConfigureNetwork = network =>
        {
            network.Configure(Transport, "https://game.test/");
            network.SetThreading(a => Lumo.Core.MainThreadEventDispatcher.Instance.EnqueEvent(a), () => Time.RealtimeSinceStartup);
        };
        GameStartup.CreateSoundManager = () => Sound;
        GameStartup.FirstScreenOverride = null;
        Game = GameScene.Build(Engine);
    }

    public ViewManager Views => ViewManager.Instance!;
    public ViewId Current => Views.CurrentViewId;
    public SimplePopup Popup => Game._popup!;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Step();
    }

    /// <summary>Steps until the condition holds (answers arrive from another thread); fails after the frame budget.</summary>
    public void StepUntil(Func<bool> done, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done()) return;
            Engine.Step();
            if (!done()) Thread.Sleep(1);
        }
        Assert.True(done(), "the condition was not met in time");
    }

    /// <summary>Runs start-up and answers its call, then waits until the first screen is up and no switch runs.</summary>
    public void Start(int code = 200, params (string Name, string Value)[] headers)
    {
        Step();
        Answer(code, headers);
        StepUntil(() => Views._currentViewInfo is not null && !Views._isChangeView);
    }

    /// <summary>Answers the request that is out: an encrypted record for a success, an empty body otherwise.</summary>
    public void Answer(int code, params (string Name, string Value)[] headers)
    {
        var all = headers.ToDictionary(h => h.Name, h => h.Value, StringComparer.OrdinalIgnoreCase);
        var body = Array.Empty<byte>();
        if (code == 200)
        {
            body = NetworkHarness.Sealed(new API_StatusRecvData { result = 1 }, out var iv);
            all[ApiPaths.HeaderIv] = iv;
        }
        Transport.Complete(new HttpAnswer(code, all, body));
    }

    /// <summary>Puts a screen class of the test's own in a row of the screen table.</summary>
    public void UseScreen(ViewId id, Type type) => Views.ViewInfoDictionary[id]!._classType = type;

    public void Dispose()
    {
        GameStartup.CreateDataManager = _savedData;
        GameStartup.ConfigureNetwork = _savedNetwork;
        GameStartup.CreateSoundManager = _savedSound;
        GameStartup.FirstScreenOverride = _savedScreen;
        ShellSound.Current = _savedCurrentSound;
        NetworkEndpoint.Current = _savedEndpoint;
        Engine.Dispose();
    }
}

/// <summary>Counts the drum sounds the shell plays.</summary>
internal sealed class CountingSound : IShellSound
{
    public readonly List<string> Played = [];
    public int LatencyChecks;
    public int CheckingPolls;
    public long MeasuredLatency = 42;

    public void PlayDonSound() => Played.Add("Don");
    public void PlayKaSound() => Played.Add("Ka");
    public void CheckLatency() => LatencyChecks++;

    /// <summary>A measurement lasts three polls.</summary>
    public bool IsCheckingLatency => LatencyChecks > 0 && ++CheckingPolls <= 3;

    public long Latency => MeasuredLatency;
}

/// <summary>
/// A screen that writes what happens to it into a shared timeline, with the switcher's state at that moment.
/// Its start routine lasts <see cref="InitFrames"/> frames and its end routine <see cref="EndFrames"/>.
/// </summary>
internal class RecordingView : ViewBase
{
    public static readonly List<TimelineEntry> Timeline = [];
    public static int InitFrames = 3;
    public static int EndFrames = 2;
    private static int _serial;

    public readonly int Serial = ++_serial;
    public int BackPresses;

    public static void Note(string what, object? who = null)
    {
        var vm = ViewManager.Instance!;
        var fade = vm._fadeUI!;
        var block = GameManager.Instance!._touchBlock!;
        Timeline.Add(new TimelineEntry(what, who, GameManager.Instance.SceneObject.Engine.Time.FrameCount, vm._isChangeView, vm.IsFadePlay(), fade.Alpha, fade.IsFading, block.IsActive, vm._isInitView));
    }

    public override IEnumerator InitView()
    {
        Note("init", this);
        for (var i = 0; i < InitFrames; i++) yield return null;
        Note("init-end", this);
    }

    public override void FixedUpdateView() => Note("fixed", this);
    public override void UpdateView() => Note("update", this);
    public override void LateUpdateView() => Note("late", this);

    public override void OnBackButton()
    {
        BackPresses++;
        Note("back", this);
    }

    public override IEnumerator EndView()
    {
        Note("end", this);
        for (var i = 0; i < EndFrames; i++) yield return null;
        Note("end-end", this);
    }
}

internal sealed record TimelineEntry(string What, object? Who, long Frame, bool IsChangeView, bool IsFadePlay, float Alpha, bool IsFading, bool TouchBlock, bool IsInitView);

/// <summary>A play screen that counts pauses; a second pause while paused does nothing.</summary>
internal sealed class PausingView : RecordingView, IGameSystemPause
{
    public bool IsPaused;
    public int Pauses;

    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        Pauses++;
    }
}
