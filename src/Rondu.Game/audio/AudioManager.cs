/*
 * Routes calls by sound group to a controller and then, by index, cue or playback handle, to one
 * of its pooled sources, with PoolOf and SourceOf doing the lookup. A play runs through the
 * controller to the source and comes back to AddCueSheet here when its sheet is not loaded yet.
 * Where no pool or source is found, commands do nothing and queries give a fixed answer, which
 * differs from query to query. LumoSoundSetting must be initialised before Instance yields a
 * manager. Settings made on one manager, such as the pre-installed sheet list, do not carry over
 * to the next.
 */
using System.Numerics;
using Rondu;
using Rondu.Platform.Audio;

namespace Lumo;

/// <summary>
/// The audio layer's one entry point: three group controllers with their pools, cue sheets loaded on
/// demand by the path rules, group volumes, the listener and the output-latency check. Every play returns
/// an <see cref="AudioPlayback"/> that later calls pass back. Main thread only. It owns the sources of its
/// pools, which hold mixer players: disposing it stops and releases them, and the next use of
/// <see cref="Instance"/> builds a fresh manager.
/// </summary>
public sealed partial class AudioManager : IDisposable
{
    public const string CBK_EXTENSION = ".cbk";
    public const string WBK_EXTENSION = ".wbk";
    public const string STR_SUBFOLDER_BGM = "b/";
    public const string STR_SUBFOLDER_SE = "s/";
    public const string STR_SUBFOLDER_VOICE = "v/";
    private const string PreinSoundRoot = "PreinResource/Sound/";
    private const string NotPreinSoundRoot = "NotPreinResource/Sound/";

    private static AudioManager? _instance;

    /// <summary>
    /// Borrowed from LumoSoundSetting and not disposed here, so a later manager can be built on the
    /// same engine.
    /// </summary>
    private readonly AudioEngine _engine;
    public readonly AudioControllerBgm bgmController = new();
    public readonly AudioControllerSe seController = new();
    public readonly AudioControllerVoice voiceController = new();
    public readonly AudioListenerController listenerController = new();
    public readonly SoundGroupVolumeController soundGroupVolumeController;
    /// <summary>
    /// The same three controllers as the fields above, keyed by group; a group without an entry
    /// gives error playbacks and ignored commands.
    /// </summary>
    private readonly Dictionary<SoundGroup, AudioControllerBase> _controllerDict = [];
    /// <summary>
    /// Held by reference, so later changes to the caller's list count at the next path lookup. Null
    /// means that no sheet is pre-installed.
    /// </summary>
    private List<string>? preinCueSheetNameList;
    private bool _disposed;

    /// <summary>Downloadable bundles are not used by this game; both stay unset unless a build adds them.</summary>
    public Func<bool>? IsUseAssetBundle { get; set; }
    /// <summary>
    /// Used only when IsUseAssetBundle is set too and returns true. It receives paths such as
    /// "Sound/s/se_common.cbk" and returns the path to load.
    /// </summary>
    public Func<string, string>? AssetFilePathGetter { get; set; }

    /// <summary>True once the controllers and their pools are ready.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>The manager, created on first use; none while the mixer has not been set up.</summary>
    public static AudioManager? Instance
    {
        get
        {
            if (_instance is not null) return _instance;
            // The null is not remembered: a caller that asks too early gets a manager once the
            // mixer is set up, so callers should ask again rather than cache the answer.
            if (!LumoSoundSetting.IsInitialized || LumoSoundSetting.Engine is null) return null;
            _instance = new AudioManager(LumoSoundSetting.Engine);
            return _instance;
        }
    }

    /// <summary>
    /// _instance is assigned only after this constructor returns, so nothing called from here may
    /// read Instance: it would still find none and start building another manager.
    /// </summary>
    private AudioManager(AudioEngine engine)
    {
        _engine = engine;
        soundGroupVolumeController = new SoundGroupVolumeController(engine);
        _controllerDict[SoundGroup.Bgm] = bgmController;
        _controllerDict[SoundGroup.Se] = seController;
        _controllerDict[SoundGroup.Voice] = voiceController;
        // The dictionary must be filled before this loop, which creates the pools; a controller
        // left out would throw on its first play.
        foreach (var controller in _controllerDict.Values) controller.Initialize(engine);
        IsInitialized = true;
    }

    internal AudioEngine Engine => _engine;

    public AudioControllerBase? GetController(SoundGroup group) => _controllerDict.GetValueOrDefault(group);

    /// <summary>
    /// Reads the nullable field rather than Pool, which throws, so calls on a disposed controller
    /// find no pool and do nothing.
    /// </summary>
    private LumoAudioSourcePooler? PoolOf(SoundGroup group) => GetController(group)?.pooler;

    private LumoAudioSource? SourceOf(SoundGroup group, int index) => PoolOf(group)?[index];

    private LumoAudioSource? SourceOf(AudioPlayback playback)
    {
        // An error playback has no sound; handle 0 must not find an idle source that never played.
        if (playback.IsError || playback.PlaybackId == 0) return null;
        // The source is searched for by the playback itself instead of trusting its
        // SourceListIndex, since pooled sources are reused for other sounds.
        var pool = PoolOf(playback.SoundGroup);
        return pool?[pool.FindSourceIndex(playback)];
    }

    // ---------------------------------------------------------------- play

    public AudioPlayback Play(SoundGroup group, RequestCueInfo info, PlayParameters param, Action? stoppedCallback = null) =>
        GetController(group)?.Play(info, param, stoppedCallback) ?? AudioPlayback.Error(group);

    /// <summary>
    /// Plays on the given source and skips the pool's own choice, for callers that manage an index
    /// themselves.
    /// </summary>
    public AudioPlayback Play(SoundGroup group, int index, RequestCueInfo info, PlayParameters param, Action? stoppedCallback = null) =>
        GetController(group)?.Play(index, info, param, stoppedCallback) ?? AudioPlayback.Error(group);

    public AudioPlayback PlayCrossFade(SoundGroup group, RequestCueInfo info, PlayParameters param, Action? stoppedCallback = null) =>
        GetController(group)?.PlayCrossFade(info, param, stoppedCallback) ?? AudioPlayback.Error(group);

    /// <summary>
    /// Resuming takes no group and works on the Bgm controller alone, on the source of its last
    /// successful play.
    /// </summary>
    public AudioPlayback ResumeCrossFade(PlayParameters param) => bgmController.ResumeCrossFade(param);

    /// <summary>
    /// Starts the action cue on the very source the playback was given, not on one the pool picks.
    /// If it sounds, it also becomes the group's LastPlayback, and so the source of the next
    /// cross-fade.
    /// </summary>
    public AudioPlayback PlayActionCue(AudioPlayback playback, RequestCueInfo info)
    {
        var param = new PlayParameters { IsActionStartCue = true };
        return Play(playback.SoundGroup, playback.SourceListIndex, info, param, null);
    }

    public AudioPlayback LastBgmPlayback => bgmController.LastPlayback;

    // ---------------------------------------------------------------- stop and pause

    public void Stop(AudioPlayback playback, float fadeOutTime = 0f, Action? stoppedCallback = null) =>
        StopSource(SourceOf(playback), fadeOutTime, stoppedCallback);

    /// <summary>
    /// Stops whatever the source at that index holds now, which may be a later sound than the one
    /// the caller started; the overload taking a playback looks for that sound instead.
    /// </summary>
    public void Stop(SoundGroup group, int index, float fadeOutTime = 0f, Action? stoppedCallback = null) =>
        StopSource(SourceOf(group, index), fadeOutTime, stoppedCallback);

    /// <summary>
    /// The search yields a single index, so one call stops one source even if the cue plays on
    /// several; SetSourceVolume by cue name, in contrast, changes each match.
    /// </summary>
    public void Stop(SoundGroup group, string cueName, float fadeOutTime = 0f)
    {
        var pool = PoolOf(group);
        StopSource(pool?[pool.FindSourceIndex(cueName)], fadeOutTime, null);
    }

    private static void StopSource(LumoAudioSource? source, float fadeOutTime, Action? stoppedCallback)
    {
        // Without a source the callback is not scheduled at all, so a caller must not rely on it
        // alone to continue.
        if (source is null) return;
        source.Stop(fadeOutTime);
        // The callback follows the fade on real time, even when the source had nothing to stop.
        if (stoppedCallback is not null) AudioUtility.DelayMethod(fadeOutTime, stoppedCallback);
    }

    /// <summary>
    /// Each source schedules the callback for itself, idle ones included, so it must bear repeated
    /// calls: a pool of 24 sources schedules it 24 times.
    /// </summary>
    public void StopAll(SoundGroup group, float fadeOutTime = 0f, Action? stoppedCallback = null)
    {
        var pool = PoolOf(group);
        if (pool is null) return;
        for (var i = 0; i < pool.Count; i++) StopSource(pool[i], fadeOutTime, stoppedCallback);
    }

    public void StopAllSoundGroup(float fadeOutTime = 0f)
    {
        foreach (var group in _controllerDict.Keys) StopAll(group, fadeOutTime);
    }

    public void Pause(AudioPlayback playback, bool isPause, float fadeTime = 0f) => SourceOf(playback)?.Pause(isPause, fadeTime);

    public void Pause(SoundGroup group, int index, bool isPause, float fadeTime = 0f) => SourceOf(group, index)?.Pause(isPause, fadeTime);

    public void PauseAll(SoundGroup group, bool isPause, float fadeTime = 0f)
    {
        var pool = PoolOf(group);
        if (pool is null) return;
        // Indices below Count are taken to hold a source; the null-forgiving operator here and in
        // the loops below rests on that.
        for (var i = 0; i < pool.Count; i++) pool[i]!.Pause(isPause, fadeTime);
    }

    public void PauseAllSoundGroup(bool isPause, float fadeTime = 0f)
    {
        foreach (var group in _controllerDict.Keys) PauseAll(group, isPause, fadeTime);
    }

    // ---------------------------------------------------------------- queries

    public bool IsPlaying(AudioPlayback playback) => SourceOf(playback)?.IsPlaying ?? false;
    public bool IsPlaying(SoundGroup group, int index) => SourceOf(group, index)?.IsPlaying ?? false;

    /// <summary>
    /// Asks about the one source the pool finds for this cue request; no match counts as not
    /// playing.
    /// </summary>
    public bool IsPlaying(SoundGroup group, RequestCueInfo info)
    {
        var pool = PoolOf(group);
        return pool?[pool.FindSourceIndex(info)]?.IsPlaying ?? false;
    }

    /// <summary>
    /// One idle source is enough for false. A missing or empty pool gives true, unlike IsPlaying,
    /// which answers false when it finds no source.
    /// </summary>
    public bool IsPlayingAll(SoundGroup group)
    {
        var pool = PoolOf(group);
        if (pool is null) return true;
        for (var i = 0; i < pool.Count; i++)
            if (!pool[i]!.IsPlaying) return false;
        return true;
    }

    /// <summary>
    /// With no source the answer is true, so an error playback reports paused and not playing at
    /// once. Check IsPlaying as well where the difference matters.
    /// </summary>
    public bool IsPaused(AudioPlayback playback) => SourceOf(playback)?.IsPaused ?? true;
    public bool IsPaused(SoundGroup group, int index) => SourceOf(group, index)?.IsPaused ?? true;

    /// <summary>
    /// True only when each source is paused; a missing or empty pool also gives true.
    /// </summary>
    public bool IsPausedAll(SoundGroup group)
    {
        var pool = PoolOf(group);
        if (pool is null) return true;
        for (var i = 0; i < pool.Count; i++)
            if (!pool[i]!.IsPaused) return false;
        return true;
    }

    /// <summary>
    /// Also true when no source is found, so a loop that waits for a fade to end needs its own
    /// check that the playback still has a source.
    /// </summary>
    public bool IsFading(AudioPlayback playback) => SourceOf(playback)?.IsFading ?? true;
    public bool IsFading(SoundGroup group, int index) => SourceOf(group, index)?.IsFading ?? true;

    // ---------------------------------------------------------------- source parameters

    public void SetSourceVolume(AudioPlayback playback, float volume, float fadeTime = 0f) => SourceOf(playback)?.SetVolume(volume, fadeTime);
    public void SetSourceVolume(SoundGroup group, int index, float volume, float fadeTime = 0f) => SourceOf(group, index)?.SetVolume(volume, fadeTime);

    /// <summary>
    /// Goes through the whole pool because the same cue can sit on several sources; the comparison
    /// is exact and case-sensitive.
    /// </summary>
    public void SetSourceVolume(SoundGroup group, string cueName, float volume, float fadeTime = 0f)
    {
        var pool = PoolOf(group);
        if (pool is null) return;
        for (var i = 0; i < pool.Count; i++)
            if (pool[i]!.CueName == cueName) pool[i]!.SetVolume(volume, fadeTime);
    }

    public void SetAllSourceVolume(SoundGroup group, float volume, float fadeTime = 0f)
    {
        var pool = PoolOf(group);
        if (pool is null) return;
        for (var i = 0; i < pool.Count; i++) pool[i]!.SetVolume(volume, fadeTime);
    }

    public void SetSelectorLabel(SoundGroup group, int index, string selector, string label) =>
        SourceOf(group, index)?.SetSelectorLabel(selector, label);

    /// <summary>
    /// The handle goes straight to the engine without the source lookup, so the filter for error
    /// playbacks in SourceOf does not apply here.
    /// </summary>
    public void SetNextSequenceBlockIndex(AudioPlayback playback, int sequenceBlockIndex) =>
        _engine.SetNextBlockIndex(playback.PlaybackId, sequenceBlockIndex);

    /// <summary>Pans a 2D sound: the ratio (-1 left .. 1 right) becomes an angle of up to 30 degrees.</summary>
    public void SetPan2d(SoundGroup group, int index, float angleRatio)
    {
        if (SourceOf(group, index) is not { } source) return;
        source.SetPan3dDistance(1f);
        // A ratio of 0.5 gives 15 degrees; -2 is first clamped to -1 and gives -30.
        source.SetPan3dAngle(Math.Clamp(angleRatio, -1f, 1f) * 30f);
    }

    /// <summary>
    /// Acts on a mixer category by its name, not on a sound group or a source, unlike the overloads
    /// below.
    /// </summary>
    public void SetAisacControl(string categoryName, string controlName, float value) =>
        _engine.SetCategoryControl(categoryName, controlName, value);

    public void SetAisacControl(SoundGroup group, int index, string controlName, float value) =>
        SourceOf(group, index)?.SetAisacControl(controlName, value);

    public void SetAisacControl(SoundGroup group, int index, int controlId, float value) =>
        SourceOf(group, index)?.SetAisacControl(controlId, value);

    public void SetAisacControlAll(SoundGroup group, string controlName, float value)
    {
        var pool = PoolOf(group);
        if (pool is null) return;
        for (var i = 0; i < pool.Count; i++) pool[i]!.SetAisacControl(controlName, value);
    }

    public void SetAisacControlAll(SoundGroup group, int controlId, float value)
    {
        var pool = PoolOf(group);
        if (pool is null) return;
        for (var i = 0; i < pool.Count; i++) pool[i]!.SetAisacControl(controlId, value);
    }

    /// <summary>
    /// Resizes the pool while the game runs. Going down to 0 is how a controller releases its
    /// sources on disposal, so it leaves the group nothing to play on.
    /// </summary>
    public void SetSourceCountMax(SoundGroup group, int count) => PoolOf(group)?.SetSourceCountMax(count);

    public void SetPrioritySettingList(SoundGroup group, List<PrioritySetting>? list) => PoolOf(group)?.SetPrioritySettingList(list);

    // ---------------------------------------------------------------- cue sheets

    public static string GetSubFolderPath(SoundGroup group) => group switch
    {
        SoundGroup.Bgm => STR_SUBFOLDER_BGM,
        SoundGroup.Se => STR_SUBFOLDER_SE,
        SoundGroup.Voice => STR_SUBFOLDER_VOICE,
        _ => "",
    };

    public void RegisterPreinCueSheetNameList(List<string>? names) => preinCueSheetNameList = names;

    public IReadOnlyList<string>? PreinCueSheetNameList => preinCueSheetNameList;

    /// <summary>
    /// The bank paths of a sheet: pre-installed sheets under the pre-installed directory, the others
    /// relative to the read-only asset root.
    /// </summary>
    public void GetSoundFilePath(string cueSheetName, string subFolderPath, out string acbFilePath, out string awbFilePath)
    {
        // Accepts the subfolder with or without its slash: "s" and "s/" lead to the same file.
        var subFolder = subFolderPath.EndsWith('/') ? subFolderPath : subFolderPath + "/";
        // The order decides: the pre-installed list wins over the bundle getter, and the plain
        // asset path comes last. For "se_common" in "s/" that last path is
        // "NotPreinResource/Sound/s/se_common.cbk".
        if (preinCueSheetNameList is not null && preinCueSheetNameList.Contains(cueSheetName))
        {
            acbFilePath = PreinSoundRoot + subFolder + cueSheetName + CBK_EXTENSION;
            awbFilePath = PreinSoundRoot + subFolder + cueSheetName + WBK_EXTENSION;
            var dir = LumoSoundSetting.PreinResourceDirectory;
            // Without a configured directory the path stays relative, and AddCueSheet leaves it to
            // ResolveAssetPath to place it.
            if (!string.IsNullOrEmpty(dir))
            {
                acbFilePath = Path.Combine(dir, acbFilePath);
                awbFilePath = Path.Combine(dir, awbFilePath);
            }
            return;
        }
        // The delegate is asked at each lookup, so its answer may change between sheets; without a
        // getter the lookup falls through to the asset root.
        if (IsUseAssetBundle is { } useBundle && useBundle() && AssetFilePathGetter is { } getter)
        {
            acbFilePath = getter("Sound/" + subFolder + cueSheetName + CBK_EXTENSION);
            awbFilePath = getter("Sound/" + subFolder + cueSheetName + WBK_EXTENSION);
            return;
        }
        acbFilePath = NotPreinSoundRoot + subFolder + cueSheetName + CBK_EXTENSION;
        awbFilePath = NotPreinSoundRoot + subFolder + cueSheetName + WBK_EXTENSION;
    }

    public CueSheet? AddCueSheet(SoundGroup group, string cueSheetName) => AddCueSheet(cueSheetName, GetSubFolderPath(group));

    public CueSheet? AddCueSheet(string cueSheetName, string subFolderPath)
    {
        GetSoundFilePath(cueSheetName, subFolderPath, out var cbk, out var wbk);
        return AddCueSheet(cueSheetName, cbk, wbk);
    }

    /// <summary>The sheet already added under that name, else the newly loaded one; none (logged) when it cannot load.</summary>
    public CueSheet? AddCueSheet(string cueSheetName, string acbFilePath, string awbFilePath)
    {
        // The name alone decides, whatever the paths say, so sheet names must be unique across
        // groups: a name already added from "s/" is not loaded again from "v/".
        if (_engine.GetCueSheet(cueSheetName) is { } existing) return existing;
        var cbk = LumoSoundSetting.ResolveAssetPath(acbFilePath);
        var wbk = LumoSoundSetting.ResolveAssetPath(awbFilePath);
        // The .wbk file is optional: when it does not exist the engine gets null instead of a
        // path. The .cbk path is passed on unchecked, and a failure shows in IsLoaded.
        var sheet = _engine.AddCueSheet(cueSheetName, cbk, File.Exists(wbk) ? wbk : null);
        if (sheet is { IsLoaded: true }) return sheet;
        // Removes the entry of a failed load; if it stayed, the next call would return it as
        // existing instead of trying the files again.
        _engine.RemoveCueSheet(cueSheetName);
        RonduLog.LogWarning($"AudioManager: cue sheet {cueSheetName} is not available ({cbk})");
        return null;
    }

    public void RemoveCueSheet(string cueSheetName)
    {
        // Reduces a file-like name to the sheet name the engine knows: "s/se_common.cbk" loses
        // ".cbk", then "s/", leaving "se_common". The parts are removed wherever they occur, so a
        // sheet name must not contain any of them, and longer directory prefixes are not stripped.
        var name = cueSheetName;
        foreach (var part in (ReadOnlySpan<string>)[WBK_EXTENSION, CBK_EXTENSION, STR_SUBFOLDER_SE, STR_SUBFOLDER_BGM, STR_SUBFOLDER_VOICE])
            name = name.Replace(part, "", StringComparison.Ordinal);
        _engine.RemoveCueSheet(name);
    }

    public void RemoveCueSheet(IEnumerable<string> cueSheetNameList)
    {
        // The copy lets callers pass a list that removal itself may change, such as one from
        // GetAddedCueSheetNameList; enumerating it directly could then throw.
        foreach (var name in cueSheetNameList.ToArray()) RemoveCueSheet(name);
    }

    /// <summary>Whether a cue sheet of that name is added and its bank loaded (the argument is a sheet name).</summary>
    public bool IsAvailableCueSheet(string cueName) => _engine.GetCueSheet(cueName) is { IsLoaded: true };

    public IReadOnlyList<string> GetAddedCueSheetNameList() => _engine.GetCueSheetNames();

    public int GetAddedCueSheetNameListCount() => _engine.GetCueSheetNames().Count;

    // ---------------------------------------------------------------- listener

    public void Enable3dListener(bool isEnable) => listenerController.Enable3dListener(isEnable);
    public void SetListenerLerpValue(float value) => listenerController.SetListenerLerpValue(value);

    public void Update3dListenerPos(Vector3 cameraPosition, Quaternion cameraRotation, Vector3 playerPosition) =>
        listenerController.Update3dListenerPos(cameraPosition, cameraRotation, playerPosition);

    public void Set3dListenerPos(Vector3 listenerPos) => listenerController.Set3dListenerPos(listenerPos);
    public void Set3dListenerRot(Quaternion listenerRot) => listenerController.Set3dListenerRot(listenerRot);

    // ---------------------------------------------------------------- group volumes

    public void InitializeSoundTypeVolumeUpdater(SoundGroupVolumeController.ControlType volumeControllerType,
        IEnumerable<KeyValuePair<SoundGroup, List<int>>> relateDataDict) =>
        soundGroupVolumeController.Initialize(volumeControllerType, relateDataDict);

    public bool GetSoundGroupMute(SoundGroup group) => soundGroupVolumeController.GetMute(group);
    public void SetSoundGroupMute(SoundGroup group, bool isMute) => soundGroupVolumeController.SetMute(group, isMute);
    public float GetSoundGroupVolume(int id) => soundGroupVolumeController.GetVolume(id);
    public float GetSoundGroupVolume(SoundGroup group) => soundGroupVolumeController.GetVolume(group);
    public void SetSoundGroupVolume(SoundGroup group, float volume) => soundGroupVolumeController.SetVolume(group, volume);
    public void FadeSoundGroupVolume(SoundGroup group, float toVolume, float fadeTime) => soundGroupVolumeController.FadeVolume(group, toVolume, fadeTime);

    /// <summary>Stops and releases every source of the three pools and the group volume faders.</summary>
    public void Dispose()
    {
        // Later calls return here, so the controllers and the volume controller are released once.
        if (_disposed) return;
        _disposed = true;
        foreach (var c in _controllerDict.Values) c.Dispose();
        soundGroupVolumeController.Dispose();
        // Only the current manager clears the shared state; disposing an older one late must not
        // drop the manager that replaced it.
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
            IsInitialized = false;
        }
    }

    /// <summary>Back to a fresh process (tests): forgets the manager and its controllers.</summary>
    internal static void ResetForTests()
    {
        // Disposing the current manager already clears both statics; the assignments below make
        // the result the same when there is none.
        _instance?.Dispose();
        _instance = null;
        IsInitialized = false;
    }
}
