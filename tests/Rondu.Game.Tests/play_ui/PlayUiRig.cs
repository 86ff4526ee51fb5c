using Rondu.Game.Tests.play;
using Rondu.Platform.Input;
using Rondu.Platform.Loop;
using Rondu.Platform.Rendering;
using Rondu.Platform.Time;

namespace Rondu.Game.Tests.play_ui;

/// <summary>Tests that build the play tree share the process-wide current engine, so they run one at a time.</summary>
[CollectionDefinition(Name)]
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
    public readonly ManualInputSource Input = new();
    public readonly Engine Engine;
    public readonly MusicPlayUI UI = new();
    public readonly PlayHarness Play;
    public readonly RecordingPlayUiSound Sound = new();

    public PlayUiRig(MasterMusicScore chart, MusicDifficulty difficulty = MusicDifficulty.Normal, int musicId = 1,
        Action<OptionData>? options = null, IRenderBackend? backend = null, int width = 640, int height = 1136)
    {
        Backend = backend ?? new HeadlessRenderBackend();
        Input.SetScreenSize(width, height);
        Engine = new Engine(Backend, Input, Time, new SeededRandomSource(3));
        Engine.PaceFrames = false;
        Engine.Step(); // the canvas takes the window's size
        Play = new PlayHarness(chart, musicId, difficulty, 3000, 100, 16, new SeededRandomSource(1), UI, options);
        UI._sound = Sound;
        UI.SetInstance(null, Play.Controller);
        UI.Initialize(Engine.Resources);
        Engine.Step(); // components start
    }

    public UI_MusicPlaySprite Tree => UI._ui_musicPlay!;
    public UI_Table Table => Tree._table!;

    public void Start(long songTime = 0) => Play.StartMusic(songTime);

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

    public void Dispose()
    {
        Engine.Dispose();
        Backend.Dispose();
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
