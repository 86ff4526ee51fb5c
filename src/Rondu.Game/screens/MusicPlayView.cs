using System.Collections;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>
/// The play screen. Owns the presentation, the drum input and the note controller; prepares the play when it
/// starts, starts the song (after the first-play tutorial when there is one), runs each frame's clock, hit
/// dispatch and note pass in that order, pauses (Escape, the pause button, focus loss), resumes half a second
/// after the menu closes, restarts through the black fade and hands the result over when the chart ends.
/// </summary>
public sealed partial class MusicPlayView : ViewBase, IMusicPlayHost, IPlayScreenRequests, IGameSystemPause
{
    public const float ResumeTime = 0.5f;
    /// <summary>Seconds the start waits at most for the audio output to begin pulling.</summary>
    public const double OutputStartTimeout = 4.0;
    public const int EndingMusicId = 15;
    public const double LaunchSoundWaitLimit = 5.0;

    /// <summary>Makes the presentation; the screen's own until the drawn one is wired in.</summary>
    public static Func<MusicPlayView, IPlayPresentation> CreateUI { get; set; } = static view => new DrawnMusicPlayUI(view);

    /// <summary>The sound the play runs against: the game's sound facade once it is set up.</summary>
    public static Func<IPlaySound> Sound { get; set; } = static () => (IPlaySound?)SoundManager.Instance ?? NullPlaySound.Instance;

    /// <summary>Plays the song with the autoplay bot instead of the player (a demonstration); null for none.</summary>
    public static AutoplayBotKind? Autoplay { get; set; }

    /// <summary>Gamepad buttons for the drum; the host sets it where pads exist.</summary>
    public static IPadButtonSource? Pads { get; set; }

    /// <summary>The drum keys; loaded from the data directory by the host, the defaults otherwise.</summary>
    public static DrumKeySettings DrumKeys { get; set; } = DrumKeySettings.Default;

    /// <summary>
    /// A song and difficulty to play, set by a host that opens the play screen directly (development and
    /// demonstrations); null leaves the selection the music select screen made.
    /// </summary>
    public static (int MusicId, MusicDifficulty Difficulty)? DirectSelection { get; set; }

    /// <summary>The play screen that is running, if any (frame statistics and tools look at it).</summary>
    public static MusicPlayView? Active { get; private set; }

    public IPlayPresentation? _ui;
    public readonly MusicPlayInput _input = new();
    public readonly DrumStrikeInput _drum = new() { IsFadePlay = IsFadeShowing, IsPopupShowing = IsSystemPopupShowing };
    public MusicNoteController? _noteController;
    public bool _isPause;
    public bool _isRestarting;
    public float _resumingTime = -1f;

    private DataManager? _data;
    private IPlaySound _sound = NullPlaySound.Instance;
    private DrumKeyInput? _keys;
    private DrumPressSound? _pressSound;
    private AutoplayBot? _bot;
    private TutorialPageTurner? _pageTurner;
    /// <summary>The first-play guide was shown in this play; only then does finishing it complete the tutorial.</summary>
    private bool _tutorialShown;
    private bool _resultReached;
    private bool _started;

    public const string MessageChartUnplayable = "譜面を読み込めませんでした。\n曲選択にもどります。";

    public bool IsPause => _isPause;

    /// <summary>The song is playing (started, not paused, chart end not reached).</summary>
    public bool IsSongRunning => _noteController is { _startMusic: true } && !_isPause && !_resultReached;

    /// <summary>The song clock, ms.</summary>
    public long SongTimeMs => _noteController?._clock.Milliseconds ?? 0;

    /// <summary>The start routine has ended (the song is playing or waits for the tutorial).</summary>
    public bool IsStarted => _started;

    public override IEnumerator InitView()
    {
        var engine = SceneObject.Engine;
        double startTime = engine.Time.RealtimeSinceStartup;
        Active = this;

        _data = DataManager.Instance;
        if (_data is null)
        {
            RonduLog.LogError("MusicPlayView: no data manager; the play cannot start");
            yield break;
        }
        _sound = Sound();
        var temp = _data._tempData;
        if (DirectSelection is { } selection)
        {
            temp._selectMusicId = selection.MusicId;
            temp._selectDifficulty = selection.Difficulty;
        }
        _noteController = new MusicNoteController(temp, _data._option, _data._userData, _data.GetCurrentMusicData(),
            engine.Time, engine.Random, _sound, MasterDataManager.Instance, engine.Input.Clock);
        PauseMenuTemplate.Register(engine.Resources);
        _ui = CreateUI(this);
        _noteController.SetInstance(this, _ui.Events);

        _noteController.Initialize();
        if (_noteController._musicScoreData.Unplayable() is { } unplayable)
        {
            // Refused before it starts: such a play would never reach its end. The player goes back to choose again.
            RonduLog.LogError($"MusicPlayView: song {temp._selectMusicId} at {temp._selectDifficulty} cannot be played: {unplayable}");
            _noteController = null;
            GameManager.Instance?._popup?.OpenPopupOk(MessageChartUnplayable, () => ViewManager.Instance?.ChangeView(ViewId.MusicSelect, true, null));
            yield break;
        }
        _ui.Initialize(engine.Resources);
        _input.Initialize((type, time, sounded) => HitDrum(type, time, sounded), _noteController);
        _drum.Initialize(_input, _noteController, _ui, _ui.GetBigDrumCenter(), _ui.GetBigDrumHitScale());
        _keys = new DrumKeyInput(DrumKeys);
        if (engine.Input is Rondu.Platform.Input.IInputPump pump)
        {
            _pressSound = new DrumPressSound(_drum, DrumKeys, _sound);
            _pressSound.Attach(pump);
            _drum._pressSound = _pressSound;
        }
        if (Autoplay is { } kind)
        {
            _bot = new AutoplayBot(kind) { StampAtNoteTime = true };
            _pageTurner = new TutorialPageTurner();
        }
        _tutorialShown = _ui.HasTutorial;
        temp.InitMusicPlay();

        yield return _ui.PreStart();

        if (temp._selectSoundPlaybackWait)
        {
            // The song starts once the selection's voice has had its say (a voice that never ends is cut off).
            var launch = temp._selectSoundPlayback;
            while (SoundManager.Instance is { } facade && facade.IsPlaying(launch)
                   && engine.Time.RealtimeSinceStartup - startTime < LaunchSoundWaitLimit)
                yield return null;
            temp._selectSoundPlaybackWait = false;
        }

        if (GameManager.Instance is { } root) yield return root.LatancyCheck();

        while (engine.Time.RealtimeSinceStartup - startTime < 1.0) yield return null;

        // A sound server can take a second or two after the device opens before it first asks for sound; a hit
        // (or the song) played before then would sound that late. Wait for it, a few seconds at most.
        double outputWait = engine.Time.RealtimeSinceStartup;
        while (!_sound.IsOutputPulling && engine.Time.RealtimeSinceStartup - outputWait < OutputStartTimeout) yield return null;
        if (!_sound.IsOutputPulling) RonduLog.LogWarning($"MusicPlayView: the audio output has not asked for sound after {OutputStartTimeout} s; the song starts anyway");

        // Without a tutorial overlay to close there is nothing to wait for, even on the first play.
        if (_data._userData._tutorial > 0 || !_ui.HasTutorial) StartMusic();
        _started = true;
        yield return null;
    }

    public void StartMusic()
    {
        if (_noteController is null || _ui is null) return;
        _noteController.StartMusic(0);
        _ui.StartMusic();
    }

    /// <summary>One dispatched hit: the drum's animation, then the judgement.</summary>
    public void HitDrum(HitAreaType type) => HitDrum(type, _noteController?._musicTime ?? 0, false);

    /// <summary>One dispatched hit struck at song time <paramref name="songTimeMs"/>: the drum's animation, then the judgement at that time.</summary>
    public void HitDrum(HitAreaType type, long songTimeMs, bool soundPlayed)
    {
        _ui?.HitDrum(type);
        _noteController?.HitDrum(type, songTimeMs, soundPlayed);
    }

    public override void FixedUpdateView()
    {
        _input.FixedUpdate();
        _noteController?.FixedUpdate();
    }

    public override void UpdateView()
    {
        var controller = _noteController;
        if (controller is null) return;
        if (_ui?.Tutorial is { } tutorial) _pageTurner?.Turn(tutorial, SceneObject.Engine.Time.RealtimeSinceStartup);
        // Keys pressed this frame join the touches the touch manager queued before this tick.
        _keys?.Poll(SceneObject.Engine.InputState, Pads, _drum);
        controller.UpdateMusicTime();
        _bot?.Play(controller, _input);
        _input.Update();
        controller.UpdateNote();
        ResumeCheck();
    }

    public override void OnBackButton()
    {
        if (_isRestarting) return;
        _ui?.OnBackButton();
    }

    public override IEnumerator EndView()
    {
        if (_data is not null) _sound.SetMusicCategoryVolume(_data._option._bgmVolume * 0.01f);
        _ui?.EndView();
        _drum.EndView();
        _pressSound?.Detach();
        if (Active == this) Active = null;
        if (_noteController is not null) yield return _noteController.EndView();
    }
}
