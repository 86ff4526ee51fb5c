using Rondu.Game.Tests.play;
using Rondu.Platform.Input;
using Rondu.Platform.Loop;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;
using Rondu.Platform.Time;

namespace Rondu.Game.Tests.play_ui;

/// <summary>
/// Tests that build the play tree share the process-wide current engine, so they run one at a time; and they
/// run apart from the rest, so the real window's drawing does not slow the audio timing tests beside them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PlayUiCollection
{
    public const string Name = "PlayUi";
}

/// <summary>
/// The play tree on an engine with a hand-driven clock, fed by a real note controller on a simulated song
/// clock. Each <see cref="Frame"/> runs the rules' frame and then the engine's (ticks, animation, draw).
/// </summary>
internal sealed class PlayUiRig : IDisposable
{
    public readonly IRenderBackend Backend;
    public readonly ManualTimeSource Time = new(frameStep: 0.016f);
    public readonly Engine Engine;
    public readonly MusicPlayUI UI = new();
    public readonly PlayHarness Play;
    public readonly RecordingPlayUiSound Sound = new();

    public PlayUiRig(MasterMusicScore chart, MusicDifficulty difficulty = MusicDifficulty.Normal, int musicId = 1,
        Action<OptionData>? options = null, int width = 640, int height = 1136, IRenderBackend? backend = null,
        IInputSource? input = null)
    {
        Backend = backend ?? new HeadlessRenderBackend();
        if (input is null)
        {
            var manual = new ManualInputSource();
            manual.SetScreenSize(width, height);
            input = manual;
        }
        Engine = new Engine(Backend, input, Time, new SeededRandomSource(3));
        Engine.CreateRootObject("GameManager").AddComponent<Camera>().BackgroundColor = Color.Black;
        Engine.PaceFrames = false;
        Engine.Step(); // the canvas takes the window's size
        Play = new PlayHarness(chart, musicId, difficulty, 3000, 100, 16, new SeededRandomSource(1), UI, options);
        UI._sound = Sound;
        // As on the play screen: the presentation sees every dispatched hit before the controller judges it.
        Play.Input.Initialize(area =>
        {
            UI.HitDrum(area);
            Play.Controller.HitDrum(area);
        }, Play.Controller);
        UI.SetInstance(null, Play.Controller);
        UI._treeParent = Engine.RootObject!.Transform;
        UI.Initialize(Engine.Resources);
        Engine.Step(); // components start
    }

    public UI_MusicPlaySprite Tree => UI._ui_musicPlay!;
    public UI_Table Table => Tree._table!;

    public void Start(long songTime = 0) => Play.StartMusic(songTime);

    /// <summary>Plays with the perfect bot until the song clock reaches <paramref name="songTime"/>.</summary>
    public void AutoplayTo(long songTime)
    {
        var bot = new AutoplayBot(AutoplayBotKind.Perfect);
        while (Play.Controller._musicTime < songTime && !Play.ResultReached)
        {
            bot.Attach(Play);
            Play.Step();
            Play.BeforeDispatch = null;
            Engine.Step();
        }
    }

    /// <summary>One frame of 16 ms: the rules (clock, hits, note pass), then the engine.</summary>
    public void Frame(params HitAreaType[] hits)
    {
        Play.BeforeDispatch = x => { foreach (var hit in hits) x.Input.ReserveHit(hit); };
        Play.Step();
        Play.BeforeDispatch = null;
        Engine.Step();
    }

    /// <summary>Engine frames only (the song clock stands still).</summary>
    public void EngineFrames(int n)
    {
        for (int i = 0; i < n; i++)
            Engine.Step();
    }

    /// <summary>Runs after the engine and renderer are gone (closes a window the rig draws into).</summary>
    public event Action? Disposing;

    public void Dispose()
    {
        Engine.Dispose();
        Backend.Dispose();
        Disposing?.Invoke();
    }
}

/// <summary>Every sound the presentation asked for, in order.</summary>
internal sealed class RecordingPlayUiSound : IPlayUiSound
{
    public readonly List<string> Calls = new();
    public void PlayDonSound() => Calls.Add("Don");
    public void PlayKaSound() => Calls.Add("Ka");
    public void PlaySe(string cueSheet, int cueId) => Calls.Add($"se:{cueSheet}:{cueId}");
    public void PlayVoice(string cueSheet, int cueId) => Calls.Add($"voice:{cueSheet}:{cueId}");
}
