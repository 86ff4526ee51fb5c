using System.Numerics;
using Lumo;
using Rondu.Platform.Device;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>
/// The game's one door to sound: starts the mixer and the audio manager, loads the resident sheets,
/// applies the saved volumes, and plays cues, the song music (whose playback time is the song clock) and
/// the drum hits of the chosen drum set. A play that cannot sound returns the error playback; nothing here
/// throws into a screen.
/// </summary>
public sealed class SoundManager : IPlaySound
{
    public const string InitializerPath = "Prefab/Sound/SoundLibraryInitializer";
    public const string BgmCommonSheet = "bgm_common";
    public const string BgmResultCue = "bgm_result";

    private static SoundManager? _instance;

    public bool _isInit;
    private AudioManager? _audioManager;
    private AudioPlayback _lastBgmPlayback = AudioPlayback.Error(SoundGroup.Bgm);
    private string _donCueId = "";
    private string _kaCueId = "";
    private int _donCueNumber = -1;
    private int _kaCueNumber = -1;
    private static bool _isFirst;

    /// <summary>Mixer category ids per group.</summary>
    public static readonly IReadOnlyDictionary<SoundGroup, List<int>> _mixCategoryDict = new Dictionary<SoundGroup, List<int>>
    {
        [SoundGroup.Bgm] = [0],
        [SoundGroup.Se] = [1],
        [SoundGroup.Voice] = [2],
    };

    /// <summary>Cue sheets copied to the data directory at install: the music sheets and the two resident ones.</summary>
    public static readonly List<string> preinCueSheetNameList = BuildPreinCueSheetNameList();

    public static readonly List<string> preinMovieNameList = ["op", "ed"];

    public static SoundManager? Instance => _instance;

    public static SoundManager CreateInstance() => _instance = new SoundManager();

    public AudioManager? AudioManager => _audioManager;
    public AudioPlayback LastBgmPlayback => _lastBgmPlayback;
    public string DonCueName => _donCueId;
    public string KaCueName => _kaCueId;

    private static List<string> BuildPreinCueSheetNameList()
    {
        var list = new List<string> { BgmCommonSheet };
        for (var n = 1; n <= 16; n++) list.Add($"bgm_music{n:D2}_play");
        list.Add("bgm_music99_play");
        list.Add(se_common.SheetName);
        list.Add(voice_common.SheetName);
        return list;
    }

    /// <summary>Start-up, once: mixer, manager, group volumes, resident sheets, saved volumes, drum set.</summary>
    public void InitManager()
    {
        if (_isInit) return;
        if (string.IsNullOrEmpty(LumoSoundSetting.PersistentDataPath))
            LumoSoundSetting.PersistentDataPath = AppPaths.ResolveDataDirectory();
        LumoSoundSetting.PreinResourceDirectory = LumoSoundSetting.PersistentDataPath;
        LumoSoundSetting.Initialize(InitializerPath);
        _audioManager = AudioManager.Instance;
        if (_audioManager is null)
        {
            RonduLog.LogError("SoundManager: the audio layer did not start; the game runs without sound");
        }
        else
        {
            _audioManager.InitializeSoundTypeVolumeUpdater(SoundGroupVolumeController.ControlType.MixCategory, _mixCategoryDict);
            _audioManager.RegisterPreinCueSheetNameList(preinCueSheetNameList);
            Movies = new MovieManagerFacade(preinMovieNameList);
            _audioManager.AddCueSheet(SoundGroup.Se, se_common.SheetName);
            _audioManager.AddCueSheet(SoundGroup.Voice, voice_common.SheetName);
            ApplySavedVolumes();
            AudioUpdateDriver.Attach();
        }
        SetDonKaSound(-1);
        _isInit = true;
    }

    /// <summary>Category volumes from the option record (0..100, applied × 0.01).</summary>
    public void ApplySavedVolumes()
    {
        var option = DataManager.Instance?._option ?? new OptionData();
        SetCategoryVolume(SoundGroup.Bgm, option._bgmVolume * 0.01f);
        SetCategoryVolume(SoundGroup.Se, option._seVolume * 0.01f);
        SetCategoryVolume(SoundGroup.Voice, option._voiceVolume * 0.01f);
    }

    // ---------------------------------------------------------------- play

    public AudioPlayback Play(SoundGroup group, string cueSheetName, string cueName, float startTime = 0f) =>
        Play(group, new RequestCueInfo(cueSheetName, cueName), startTime);

    public AudioPlayback Play(SoundGroup group, string cueSheetName, int cueId, float startTime = 0f) =>
        Play(group, new RequestCueInfo(cueSheetName, cueId), startTime);

    public AudioPlayback Play(SoundGroup group, RequestCueInfo info, float startTime)
    {
        // The same music asked for again while it plays goes on; nothing restarts.
        if (group == SoundGroup.Bgm && IsSameAsLastBgmPlayback(info) && _lastBgmPlayback.Status == Platform.Audio.PlaybackStatus.Playing)
            return _lastBgmPlayback;
        var param = new PlayParameters { StartTime = startTime, UseLowLatencyVoicePool = group == SoundGroup.Se };
        var playback = _audioManager?.Play(group, info, param) ?? AudioPlayback.Error(group);
        if (group == SoundGroup.Bgm) _lastBgmPlayback = playback;
        return playback;
    }

    public void Stop(AudioPlayback playback, float fadeOutTime = 0f) => _audioManager?.Stop(playback, fadeOutTime);

    public void StopAll(SoundGroup group, float fadeOutTime = 0f) => _audioManager?.StopAll(group, fadeOutTime);

    public void Pause(AudioPlayback playback, bool isPause) => _audioManager?.Pause(playback, isPause, 0f);

    public bool IsPlaying(AudioPlayback playback) => _audioManager?.IsPlaying(playback) ?? false;

    public bool IsSameAsLastBgmPlayback(RequestCueInfo info)
    {
        var last = _lastBgmPlayback;
        if (last.IsError || last.CueSheetName != info.CueSheetName) return false;
        // Names only when both are set, ids only when both are real: two by-id requests never match on empty names.
        if (!string.IsNullOrEmpty(info.CueName) && !string.IsNullOrEmpty(last.CueName) && info.CueName == last.CueName) return true;
        return info.CueId >= 0 && last.CueId >= 0 && info.CueId == last.CueId;
    }

    /// <summary>The song clock: the last music's playback time in ms (negative while it is not audible).</summary>
    public long GetBgmPlayingTime() => _lastBgmPlayback.Time;

    // ---------------------------------------------------------------- volumes

    public float GetCategoryVolume(SoundGroup group) => _audioManager?.GetSoundGroupVolume(group) ?? 0f;
    public void SetCategoryVolume(SoundGroup group, float volume) => _audioManager?.SetSoundGroupVolume(group, volume);
    public bool GetCategoryMute(SoundGroup group) => _audioManager?.GetSoundGroupMute(group) ?? false;
    public void SetCategoryMute(SoundGroup group, bool isMute) => _audioManager?.SetSoundGroupMute(group, isMute);

    // ---------------------------------------------------------------- latency

    public void CheckLatency() => _audioManager?.CheckLatency();
    public long Latency => _audioManager?.Latency ?? 0;
    public LatencyCheckState LatencyCheckState => _audioManager?.LatencyCheckState ?? LatencyCheckState.None;

    // ---------------------------------------------------------------- drum hits

    /// <summary>Chooses the drum hit cues of a set (0-based); a negative set means the saved choice.</summary>
    public void SetDonKaSound(int manual)
    {
        if (manual < 0) manual = DataManager.Instance?._option._drumSound ?? 0;
        if (manual >= DataManager.DrumSoundSetCount)
        {
            RonduLog.LogWarning($"SoundManager: drum sound set {manual} does not exist; using the first set");
            manual = 0;
        }
        _donCueId = CommonCueTable.DrumCueName(manual, 1);
        _kaCueId = CommonCueTable.DrumCueName(manual, 2);
        _donCueNumber = se_common.SE_PLAY01_DRUM_1 + 2 * manual;
        _kaCueNumber = _donCueNumber + 1;
    }

    public AudioPlayback PlayDonSound() => Play(SoundGroup.Se, se_common.SheetName, _donCueId, 0f);
    public AudioPlayback PlayKaSound() => Play(SoundGroup.Se, se_common.SheetName, _kaCueId, 0f);

    // ---------------------------------------------------------------- what the play rules call

    void IPlaySound.PlayMusic(string cueSheet, string cueName, float startTimeSeconds) => Play(SoundGroup.Bgm, cueSheet, cueName, startTimeSeconds);
    void IPlaySound.PauseMusic() => Pause(_lastBgmPlayback, true);
    void IPlaySound.ResumeMusic() => Pause(_lastBgmPlayback, false);
    void IPlaySound.StopMusic() => Stop(_lastBgmPlayback);
    bool IPlaySound.IsMusicPlaying() => IsPlaying(_lastBgmPlayback);
    float IPlaySound.GetMusicCategoryVolume() => GetCategoryVolume(SoundGroup.Bgm);
    void IPlaySound.SetMusicCategoryVolume(float volume) => SetCategoryVolume(SoundGroup.Bgm, volume);
    /// <summary>Cue id of the chosen set's centre hit in "se_common".</summary>
    public int DonCueId => _donCueNumber;
    /// <summary>Cue id of the chosen set's rim hit in "se_common".</summary>
    public int KaCueId => _kaCueNumber;
    void IPlaySound.PlaySe(string cueSheet, int cueId) => Play(SoundGroup.Se, cueSheet, cueId, 0f);
    void IPlaySound.PlaySe(string cueSheet, string cueName) => Play(SoundGroup.Se, cueSheet, cueName, 0f);

    void IPlaySound.PlaySeNow(string cueSheet, int cueId) => PlayNow(SoundGroup.Se, cueSheet, cueId);

    /// <summary>Whether the mixer's output has asked for at least one block (no mixer: nothing to wait for).</summary>
    public bool IsOutputPulling => LumoSoundSetting.Engine is not { } engine || engine.CallbackCount > 0;

    /// <summary>
    /// Plays a resident cue and lets it sound at once: a play is otherwise held until the frame's sound pass
    /// releases it, so a drum hit read between frames would wait for the next frame's end.
    /// </summary>
    public AudioPlayback PlayNow(SoundGroup group, string cueSheetName, int cueId)
    {
        var playback = Play(group, cueSheetName, cueId);
        if (!playback.IsError && LumoSoundSetting.Engine is { } engine && engine.GetPlaybackStatus(playback.PlaybackId) == Platform.Audio.PlaybackStatus.Playing)
            engine.ResumePlayback(playback.PlaybackId);
        return playback;
    }

    // ---------------------------------------------------------------- movies

    public const string OpeningMovie = "op";
    public const string EndingMovie = "ed";
    public static readonly Vector2 MovieDisplaySize = new(640, 360);
    public static readonly Vector3 MovieLocalPosition = new(320, -192, 0);
    /// <summary>The stage's movie draws over the stage's board (order 1) and under its lights and actors (25 and up).</summary>
    public const int MovieSortingOrder = 2;

    /// <summary>The movie layer the movie calls go to; no movies until one is plugged in.</summary>
    public IFacadeMovies Movies { get; set; } = NoMovies.Instance;

    /// <summary>Whether the first movie play of the process has happened; later plays seek to frame 0.</summary>
    public static bool IsFirstMoviePlayDone => _isFirst;

    /// <summary>A player for an object under <paramref name="parent"/>; handle 0 when there is none.</summary>
    public MoviePlayerHandle CreateMovieHandle(SceneObject? parent) => Movies.CreatePlayer(parent);

    /// <summary>Loads the opening (<paramref name="op"/>) or ending movie, 640 × 360, not looping, holding its last frame.</summary>
    public void PrepareMovie(MoviePlayerHandle handle, bool op) =>
        Movies.Prepare(handle, op ? OpeningMovie : EndingMovie, MovieDisplaySize, MovieLocalPosition);

    /// <summary>The first play of the process starts the movie; every later one (any handle) seeks to frame 0.</summary>
    public void PlayMovie(MoviePlayerHandle handle)
    {
        if (_isFirst)
        {
            Movies.SeekToFirstFrame(handle);
            return;
        }
        _isFirst = true;
        Movies.Start(handle);
    }

    public void StopMovie(MoviePlayerHandle handle) => Movies.Stop(handle);
    public void PauseMovie(MoviePlayerHandle handle) => Movies.Pause(handle, true);
    public void ResumeMovie(MoviePlayerHandle handle) => Movies.Pause(handle, false);
    public bool IsMoviePlaying(MoviePlayerHandle handle) => Movies.IsPlaying(handle);

    /// <summary>Back to a fresh process (tests): drops the facade, the manager and the mixer.</summary>
    internal static void ResetForTests()
    {
        AudioUpdateDriver.Detach();
        AudioManager.ResetForTests();
        LumoSoundSetting.ResetForTests();
        UserOptionVolumeHolder.ResetForTests();
        AudioRoutines.Reset();
        MovieManager.ResetForTests();
        SourceObservers.Reset();
        _isFirst = false;
        _instance = null;
    }
}
