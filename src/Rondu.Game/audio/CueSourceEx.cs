/*
 * Carries one sound from request to end on a reusable mixer player. Play sets the cue and
 * parameters and prepares a held playback. SourceObservers then calls Observe on each update,
 * which waits out the delay and the preparation, resumes the playback, and watches the player
 * until it stops and the callback can run. Fades for start, stop, pause and volume share a single
 * VolumeFader, so a new fade cancels the one before it. Dispose ends the source's use for good.
 */
using System.Numerics;
using Rondu.Platform.Audio;

namespace Lumo;

/// <summary>
/// One mixer player with the life of one play: cue set-up, output path, a held start after an optional
/// delay, an optional fade-in, end detection and the stopped callback. Its per-frame observer runs while
/// it is enabled, in the audio layer's observer pass.
/// </summary>
public sealed class CueSourceEx : IDisposable
{
    private readonly AudioEngine _engine;
    private readonly AudioPlayer _player;
    /// <summary>
    /// The delegates are made once in the constructor and reused, so starting a fade does not
    /// allocate new ones.
    /// </summary>
    private readonly Func<float> _volumeGetter;
    private readonly Action<float> _volumeSetter;
    private readonly Action _pauseAtFadeEnd;
    private readonly Action _resumeAtFadeStart;
    private readonly Action _fadeStopEnded;
    private readonly Action _fadeStopCancelled;
    private float _volume = 1f;
    /// <summary>
    /// Seconds of start delay still to wait; it counts down from the requested offset.
    /// </summary>
    private float _elapsedOffsetTime;
    private double _lastRealTime;
    /// <summary>
    /// True once Observe has resumed the current play; until then the playback is held.
    /// </summary>
    private bool _isPrepared;
    private bool _isFadeInPlay;
    /// <summary>
    /// The volume a fade-pause started from, which the matching resume fades back to.
    /// </summary>
    private float _resumeVolume = 1f;
    private Action? _stoppedCallback;
    private bool _disposed;

    public CueSourceEx(AudioEngine engine)
    {
        _engine = engine;
        _player = engine.CreatePlayer();
        VolumeFader = new AudioUtility.VolumeFader();
        _volumeGetter = () => Volume;
        _volumeSetter = v => Volume = v;
        _pauseAtFadeEnd = () => { _player.Pause(true); Enabled = false; };
        _resumeAtFadeStart = () => { _player.Pause(false); Enabled = true; };
        _fadeStopEnded = () => AudioRoutines.Instance.Start(new FadeStopRoutine(this));
        _fadeStopCancelled = () => IsDuringFadeStop = false;
        SourceObservers.Instance.Add(this);
    }

    // ---- the middleware source's fields
    public string CueSheet { get; private set; } = "";
    public string CueName { get; private set; } = "";
    public int CueId { get; private set; } = -1;
    public float Volume { get => _volume; set { _volume = value; _player.Volume = value; } }
    public long StartTime { get; private set; }
    public bool Loop { get; private set; }
    public bool UseLowLatency { get; private set; }
    public bool Use3dPositioning { get; private set; }
    public Vector3 Position { get; private set; }
    public float MinDistance { get; private set; }
    public float MaxDistance { get; private set; }
    /// <summary>
    /// Converted by number, so both enums must keep the same values for the same states.
    /// </summary>
    public SourceStatus Status => (SourceStatus)(int)_player.Status;
    public bool Enabled { get; set; }

    // ---- own fields
    public bool IsInUse { get; private set; }
    public uint Playback { get; private set; }
    public PlayParameters Param { get; private set; }
    public MinimumCueInfo CueInfo { get; } = new();
    public bool IsDuringFadeStop { get; private set; }
    public AudioUtility.VolumeFader VolumeFader { get; }
    public float AtPlayStartTime { get; private set; }
    public FadeStatus FadeStatus => VolumeFader.Status;
    public bool IsPaused => _player.IsPaused;
    public float Pan3dAngle { get => _player.PanAngle; set => _player.PanAngle = value; }
    public float Pan3dDistance { get => _player.PanDistance; set => _player.PanDistance = value; }
    internal AudioPlayer Player => _player;

    /// <summary>
    /// Nothing is heard yet when this returns: the playback is only prepared, and Observe releases
    /// it. Cue and parameters must be in place before Prepare.
    /// </summary>
    public uint Play(RequestCueInfo info, PlayParameters param, Action? stoppedCallback)
    {
        AtPlayStartTime = AudioTime.GameTime;
        IsInUse = true;
        Enabled = true;
        Param = param;
        _stoppedCallback = stoppedCallback;
        _lastRealTime = AudioTime.RealTime;
        _elapsedOffsetTime = param.OffsetTime;
        _isPrepared = false;
        _isFadeInPlay = param.FadeInTime > 0;

        SetUpCue(info, param);
        SetUpParameters(param);

        Playback = _player.Prepare();
        return Playback;
    }

    /// <summary>
    /// A name takes precedence over an id. With a missing or unloaded sheet, or neither a name nor
    /// an id other than -1, it returns before touching the player or the recorded identity.
    /// </summary>
    private void SetUpCue(RequestCueInfo info, PlayParameters param)
    {
        var sheet = _engine.GetCueSheet(info.CueSheetName);
        if (sheet is null || !sheet.IsLoaded) return;
        CueInfo? record;
        if (!string.IsNullOrEmpty(info.CueName))
        {
            _player.SetCue(sheet, info.CueName);
            record = sheet.FindCue(info.CueName);
        }
        else if (info.CueId != -1)
        {
            _player.SetCue(sheet, info.CueId);
            record = sheet.FindCue(info.CueId);
        }
        else return;
        if (param.IsDiversionCue) return; // the same cue as last time: its recorded identity stands
        if (!string.IsNullOrEmpty(info.CueName))
        {
            CueInfo.Name = info.CueName;
            CueInfo.Id = record?.Id ?? -1;
        }
        else
        {
            // A cue chosen by id takes its name from its record, so the source never keeps a stale name.
            CueInfo.Id = info.CueId;
            CueInfo.Name = record?.Name ?? "";
        }
        // A cue without a record gets 0 for both distances, which makes SetUpParameters use the
        // distances of the request.
        CueInfo.MinDistance = record?.MinDistance ?? 0;
        CueInfo.MaxDistance = record?.MaxDistance ?? 0;
        CueSheet = info.CueSheetName;
        CueName = CueInfo.Name ?? "";
        CueId = CueInfo.Id;
    }

    private void SetUpParameters(PlayParameters param)
    {
        var lowLatency = false;
        // A 48000 Hz cue still qualifies for low latency; a 96000 Hz cue does not.
        if (param.UseLowLatencyVoicePool && _player.Cue is { } cue) lowLatency = cue.SampleRate < 48001;
        UseLowLatency = lowLatency;
        _player.LowLatency = lowLatency;

        // A fade-in starts silent, so no full-volume sound slips out before the fader takes over.
        Volume = param.FadeInTime > 0 ? 0f : param.PlayVolume;
        // Seconds to whole milliseconds: 1.5 becomes 1500.
        StartTime = (long)(param.StartTime * 1000);
        _player.StartTimeMs = StartTime;
        Loop = param.IsLoop;
        _player.Loop = param.IsLoop;
        // The emitter's own position wins over the fixed one when there is an emitter.
        Position = param.EmitterTrans?.Position ?? param.EmitterPos;
        if (param.Is3dSound)
        {
            // The cue's maximum distance decides for both values, so a cue's minimum is not mixed
            // with a request's maximum.
            var authored = CueInfo.MaxDistance > 0;
            MinDistance = authored ? CueInfo.MinDistance : param.MinDistance;
            MaxDistance = authored ? CueInfo.MaxDistance : param.MaxDistance;
        }
        Use3dPositioning = param.Is3dSound;
        _player.Positional3d = param.Is3dSound;
    }

    /// <summary>The per-frame observer (while enabled).</summary>
    internal void Observe()
    {
        if (!Enabled) return;
        // The update that uses up the delay also returns, so the start comes one update later.
        // With a delay of 0.03 s and updates 0.02 s apart, counted from Play, the rest is 0.01,
        // then -0.01, and the third update goes on.
        if (_elapsedOffsetTime > 0)
        {
            var now = AudioTime.RealTime;
            _elapsedOffsetTime -= (float)(now - _lastRealTime);
            _lastRealTime = now;
            return;
        }
        var playback = _engine.GetPlaybackStatus(Playback);
        if (playback == PlaybackStatus.Prep) return;
        if (playback == PlaybackStatus.Removed)
        {
            if (!Param.IsActionStartCue) StopPlayer(false);
        }
        else if (!_isPrepared)
        {
            if (_isFadeInPlay)
            {
                // Arms the fade before the resume below, so the volume is already 0 when the sound
                // is released.
                FadeVolume(0f, Param.PlayVolume, Param.FadeInTime, null, null, null);
                _isFadeInPlay = false;
            }
            _engine.ResumePlayback(Playback);
            _isPrepared = true;
        }

        switch (Status)
        {
            case SourceStatus.Stop:
            {
                // The callback is cleared and the observer disabled before the call, so it runs
                // once per play, and a callback that plays this source again keeps its new
                // callback and enabled state.
                var cb = _stoppedCallback;
                _stoppedCallback = null;
                Enabled = false;
                cb?.Invoke();
                break;
            }
            case SourceStatus.Error:
                Enabled = false;
                break;
            case SourceStatus.Playing:
                if (Param.EmitterTrans is { } emitter && Param.IsHoming) Position = emitter.Position;
                break;
            case SourceStatus.PlayEnd:
                // A looping sound is stopped here too when it is 3D and has no emitter to follow.
                if (!Loop || (Param.Is3dSound && Param.EmitterTrans is null)) StopPlayer(false);
                break;
        }
    }

    /// <summary>
    /// Leaves the observer enabled, so Observe still sees the stop and runs the callback.
    /// </summary>
    public void StopPlayer(bool ignoresReleaseTime)
    {
        IsInUse = false;
        _player.Stop(ignoresReleaseTime);
    }

    /// <summary>
    /// Without a fade time the player stops with its normal release. Otherwise the volume fades to
    /// 0 first and FadeStopRoutine then stops it, ignoring the release.
    /// </summary>
    public void Stop(float fadeOutTime)
    {
        if (fadeOutTime <= 0)
        {
            StopPlayer(false);
            return;
        }
        IsDuringFadeStop = true;
        FadeVolume(Volume, 0f, fadeOutTime, null, _fadeStopEnded, _fadeStopCancelled);
    }

    /// <summary>After a fade-out: stop at once, then wait (this frame and later ones) for the stop to show.</summary>
    private sealed class FadeStopRoutine : IAudioRoutine
    {
        private readonly CueSourceEx _source;
        private bool _stopped;
        /// <summary>
        /// The first step runs in the constructor, so the player is stopped in the update that ends
        /// the fade and not when the routines are next stepped.
        /// </summary>
        public FadeStopRoutine(CueSourceEx source) { _source = source; Step(); }
        public bool Step()
        {
            if (!_stopped) { _source.StopPlayer(true); _stopped = true; }
            if (_source.Status != SourceStatus.Stop) return true;
            _source.IsDuringFadeStop = false;
            return false;
        }
    }

    public void FadePause(bool isPause, float fadeTime)
    {
        if (fadeTime <= 0)
        {
            _player.Pause(isPause);
            Volume = _resumeVolume;
            // Kill does not change the volume, so the value set just above stands; the cancel
            // callback of a fade in progress runs here.
            VolumeFader.Kill();
            Enabled = !isPause;
            return;
        }
        if (isPause)
        {
            _resumeVolume = Volume;
            // The player keeps running while it fades. The end callback then pauses it and
            // switches the observer off.
            FadeVolume(Volume, 0f, fadeTime, null, _pauseAtFadeEnd, null);
        }
        else
        {
            // The player is unpaused by the start callback, on the fader's next update, so the
            // rise is heard from its beginning.
            FadeVolume(Volume, _resumeVolume, fadeTime, _resumeAtFadeStart, null, null);
        }
    }

    public void SetVolume(float toVolume, float fadeTime)
    {
        if (fadeTime <= 0) Volume = toVolume;
        else FadeVolume(Volume, toVolume, fadeTime, null, null, null);
    }

    /// <summary>
    /// The old fade is killed first, so its cancel callback runs before the new callbacks are
    /// stored.
    /// </summary>
    public void FadeVolume(float fromVolume, float toVolume, float fadeTime, Action? startCallback, Action? endCallback, Action? cancelCallback)
    {
        if (VolumeFader.Status != FadeStatus.None) VolumeFader.Kill();
        VolumeFader.Do(fromVolume, toVolume, fadeTime, _volumeGetter, _volumeSetter, startCallback, endCallback, cancelCallback);
    }

    public void SetSelectorLabel(string selector, string label)
    {
        _player.SetSelectorLabel(selector, label);
        _player.UpdateAll();
    }

    public void SetAisacControl(string controlName, float value) => _player.SetControl(controlName, value);
    /// <summary>
    /// The numeric id is passed on as culture-independent text, so 12 becomes "12".
    /// </summary>
    public void SetAisacControl(int controlId, float value) => _player.SetControl(controlId.ToString(System.Globalization.CultureInfo.InvariantCulture), value);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Leaves the observer list before the player is disposed, so no later pass observes a
        // disposed player.
        SourceObservers.Instance.Remove(this);
        VolumeFader.Dispose();
        _player.Dispose();
    }
}

/// <summary>
/// Runs the observers of every enabled source once per frame. The frame loop ticks the audio dispatcher
/// after the screen's per-frame work, so a sound played in a frame is resumed, and heard, from that frame.
/// </summary>
internal sealed class SourceObservers : Sound.IUpdatable
{
    private static SourceObservers? _instance;
    private readonly List<CueSourceEx> _sources = [];
    private bool _registered;

    public static SourceObservers Instance => _instance ??= new SourceObservers();
    internal static void Reset()
    {
        if (_instance is { _registered: true }) Sound.UpdateDispatcher.Instance.RemoveItem(_instance);
        _instance = null;
    }

    public void Add(CueSourceEx source)
    {
        // Registers with the dispatcher on the first source, and tries again with the next one if
        // that was refused.
        if (!_registered) _registered = Sound.UpdateDispatcher.Instance.AddItem(this);
        _sources.Add(source);
    }

    public void Remove(CueSourceEx source) => _sources.Remove(source);

    public void FastUpdate()
    {
        // Loops by index because a stopped callback may create or dispose a source; changing the
        // list inside a foreach would throw.
        for (var i = 0; i < _sources.Count; i++)
        {
            // An exception from one source, including from its stopped callback, is logged and the
            // remaining sources are still observed.
            try { _sources[i].Observe(); }
            catch (Exception e) { Rondu.RonduLog.LogError($"CueSourceEx: observer failed: {e}"); }
        }
    }
}
