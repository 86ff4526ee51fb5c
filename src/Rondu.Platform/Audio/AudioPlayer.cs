namespace Rondu.Platform.Audio;

/// <summary>
/// A player: one cue at a time with its parameters. <see cref="Prepare"/> starts a held playback that
/// <see cref="AudioEngine.ResumePlayback"/> releases; <see cref="Start"/> starts at once. Main thread only;
/// what it asks for is mixed from the output's next callback.
/// </summary>
public sealed class AudioPlayer : IDisposable
{
    private readonly AudioEngine _engine;
    private CueSheet? _sheet;
    private CueInfo? _cue;
    private bool _cueMissing;
    private bool _paused;
    private bool _error;
    private float _volume = 1f;
    private float _panAngle;
    private float _panDistance = 1f;
    private bool _disposed;
    private readonly Dictionary<string, string> _selectorLabels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _controls = new(StringComparer.Ordinal);

    internal AudioPlayer(AudioEngine engine) => _engine = engine;

    internal uint CurrentPlaybackId;
    internal uint EndedPlaybackId;
    internal bool IsPausedUnsafe => _paused;

    public AudioEngine Engine => _engine;
    public CueInfo? Cue => _cue;
    public CueSheet? CueSheet => _sheet;
    public uint PlaybackId { get { lock (_engine.Gate) return CurrentPlaybackId; } }

    public float Volume
    {
        get => _volume;
        set { _volume = value; UpdateAll(); }
    }

    public long StartTimeMs { get; set; }
    public bool Loop { get; set; }
    /// <summary>Pan angle in degrees, -90 (left) to 90 (right).</summary>
    public float PanAngle { get => _panAngle; set { _panAngle = value; UpdateAll(); } }
    public float PanDistance { get => _panDistance; set { _panDistance = value; UpdateAll(); } }
    /// <summary>Requests the low-latency path. Every voice of this mixer is mixed in the next block, so
    /// the flag is recorded for the caller's bookkeeping.</summary>
    public bool LowLatency { get; set; }
    public bool Positional3d { get; set; }

    /// <summary>Chooses the cue by name; false (and nothing chosen) when the sheet lacks it.</summary>
    public bool SetCue(CueSheet? sheet, string name)
    {
        _sheet = sheet;
        _cue = sheet?.FindCue(name);
        _cueMissing = _cue is null;
        return !_cueMissing;
    }

    public bool SetCue(CueSheet? sheet, int id)
    {
        _sheet = sheet;
        _cue = sheet?.FindCue(id);
        _cueMissing = _cue is null;
        return !_cueMissing;
    }

    /// <summary>Starts a held playback; 0 (and status Error) when no cue is set or no voice is free.</summary>
    public uint Prepare() => StartInternal(held: true);

    public uint Start() => StartInternal(held: false);

    private uint StartInternal(bool held)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        lock (_engine.Gate)
        {
            if (_sheet is null || _cue is null || _cueMissing)
            {
                _error = true;
                CurrentPlaybackId = 0;
                return 0;
            }
            var id = _engine.Playbacks.Start(this, _sheet, _cue, held);
            _error = id == 0;
            CurrentPlaybackId = id;
            EndedPlaybackId = 0;
            return id;
        }
    }

    /// <summary>Stops every playback of the player, letting a short release ramp play unless told not to.</summary>
    public void Stop(bool ignoreReleaseTime = false)
    {
        lock (_engine.Gate)
        {
            foreach (var s in _engine.Playbacks.Slots)
                if (s.IsActive && s.Owner == this) PlaybackTable.Stop(s, ignoreReleaseTime);
            CurrentPlaybackId = 0;
            _error = false;
        }
    }

    public void Pause(bool pause)
    {
        lock (_engine.Gate)
        {
            _paused = pause;
            foreach (var s in _engine.Playbacks.Slots)
                if (s.IsActive && s.Owner == this) _engine.Playbacks.Pause(s, pause);
        }
    }

    public bool IsPaused { get { lock (_engine.Gate) return _paused; } }

    public PlayerStatus Status
    {
        get
        {
            lock (_engine.Gate)
            {
                if (_error) return PlayerStatus.Error;
                if (CurrentPlaybackId == 0) return PlayerStatus.Stop;
                if (_engine.Playbacks.Find(CurrentPlaybackId) is not null)
                    return _engine.StatusOf(CurrentPlaybackId) == PlaybackStatus.Prep ? PlayerStatus.Prep : PlayerStatus.Playing;
                return EndedPlaybackId == CurrentPlaybackId ? PlayerStatus.PlayEnd : PlayerStatus.Stop;
            }
        }
    }

    /// <summary>Applies volume and pan to the sounding voices at once.</summary>
    public void UpdateAll()
    {
        lock (_engine.Gate)
        {
            foreach (var s in _engine.Playbacks.Slots)
                if (s.IsActive && s.Owner == this) PlaybackTable.ApplyParameters(this, s);
        }
    }

    /// <summary>Selector labels and control values are kept for callers; our banks have no variations.</summary>
    public void SetSelectorLabel(string selector, string label) => _selectorLabels[selector] = label;
    public string? GetSelectorLabel(string selector) => _selectorLabels.GetValueOrDefault(selector);
    public void SetControl(string name, float value) => _controls[name] = value;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _engine.DestroyPlayer(this);
    }
}
