using Rondu.Platform.Diagnostics;

namespace Rondu.Platform.Audio;

/// <summary>
/// The software mixer's front: cue sheets, players, playbacks and the song clock, categories and buses, the
/// latency estimator, rendered into an output in blocks. The output's thread calls <see cref="Render"/>;
/// everything else is called from the main thread.
/// One gate guards what both threads share (the playback slots, the levels, the clock, the estimator and the
/// recent output). A callback holds it twice and briefly: to take the requests made since the last callback,
/// and to report back. It mixes in between with no lock held, so a main thread call never waits for a mix and a
/// callback never waits for more than a main thread call's bookkeeping. A request made during a mix is taken
/// by the next callback.
/// </summary>
public sealed class AudioEngine : IDisposable
{
    public const int DefaultVoiceCount = 96;
    public const int SpectrumWindow = RecentOutput.Window;

    /// <summary>Measures for this long after the first callback.</summary>
    public const double LatencyMeasureSeconds = LatencyEstimator.MeasureSeconds;
    /// <summary>No callback for this long after initialising is an error.</summary>
    public const double LatencyTimeoutSeconds = LatencyEstimator.TimeoutSeconds;

    private readonly object _gate = new();
    private readonly IHighResolutionClock _clock;
    private readonly SoundSettings _settings;
    private readonly CueSheetRegistry _sheets = new();
    private readonly List<AudioPlayer> _players = [];
    private readonly MixLevels _levels;
    private readonly PlaybackClock _playbackClock;
    private readonly PlaybackTable _playbacks;
    private readonly Mixer _mixer;
    private readonly LatencyEstimator _estimator;
    private readonly RecentOutput _recentOutput = new();

    private int _renderErrors;
    private bool _disposed;
    private IAudioOutput? _output;

    public AudioEngine(SoundSettings? settings = null, IHighResolutionClock? clock = null, int voiceCount = DefaultVoiceCount)
    {
        _settings = settings ?? SoundSettings.CreateDefault();
        _clock = clock ?? StopwatchClock.Instance;
        _levels = new MixLevels(_settings);
        _playbackClock = new PlaybackClock(_clock);
        _playbacks = new PlaybackTable(voiceCount, _levels, _playbackClock);
        _mixer = new Mixer(voiceCount, _levels);
        _estimator = new LatencyEstimator(_clock);
    }

    public SoundSettings Settings => _settings;
    public IHighResolutionClock Clock => _clock;
    public IAudioOutput? Output => _output;
    public string OutputName => _output?.Name ?? "none";

    /// <summary>Raised after the engine has handled an application pause or resume (argument: now paused).</summary>
    public event Action<bool>? ApplicationPauseHandled;

    /// <summary>Output callbacks so far (for diagnostics and tests).</summary>
    public long CallbackCount { get { lock (_gate) return _playbackClock.CallbackCount; } }
    public long FramesHanded { get { lock (_gate) return _playbackClock.FramesHanded; } }

    internal object Gate => _gate;
    internal PlaybackTable Playbacks => _playbacks;
    internal Mixer Mixer => _mixer;
    /// <summary>Callbacks that failed and played silence.</summary>
    internal int RenderErrors => Volatile.Read(ref _renderErrors);

    // ---------------------------------------------------------------- output

    /// <summary>Starts rendering into <paramref name="output"/>; an earlier output is stopped first.</summary>
    public void Start(IAudioOutput output)
    {
        _output?.Stop();
        _output = output;
        output.Start(this);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _output?.Stop();
        _output = null;
        _sheets.StopDecoders();
    }

    /// <summary>
    /// Mixes <paramref name="interleaved"/>.Length / 2 frames. Called on the output's thread; never throws
    /// (a failure is logged and the block is silent) and allocates nothing.
    /// </summary>
    public void Render(Span<float> interleaved)
    {
        var ts = _clock.Timestamp;
        try
        {
            TakeRequests();
            _mixer.Mix(interleaved);
            ReportBack(ts, interleaved);
        }
        catch (Exception e)
        {
            interleaved.Clear();
            // Log the first failure and then only now and then, so a broken voice cannot flood the log.
            if (_renderErrors++ % 1000 == 0) Log.Error($"audio: mixing failed, playing silence: {e}");
        }
    }

    /// <summary>A callback's first step: what the main thread asked for since the last one.</summary>
    internal void TakeRequests()
    {
        lock (_gate) _mixer.TakeRequests(_playbacks.Slots, _levels);
    }

    /// <summary>A callback's last step: positions, ends and peaks, and the callback itself for the clocks.</summary>
    internal void ReportBack(long timestamp, ReadOnlySpan<float> interleaved)
    {
        var frames = interleaved.Length / MixerFormat.Channels;
        lock (_gate)
        {
            _mixer.Report(_playbacks.Slots, _levels);
            _playbackClock.RecordCallback(timestamp, frames);
            _estimator.RecordCallback(timestamp, frames);
            _recentOutput.Write(interleaved);
        }
    }

    // ---------------------------------------------------------------- cue sheets

    /// <summary>
    /// Adds a cue sheet from a .cbk (and optional .wbk) or from a plain .wav/.ogg file. Returns the sheet
    /// already added under that name if there is one; returns null (and logs) when the bank cannot be read.
    /// </summary>
    public CueSheet? AddCueSheet(string name, string cbkPath, string? wbkPath)
    {
        if (_sheets.Get(name) is { } existing) return existing;
        CueSheet sheet;
        try
        {
            sheet = AudioFileReader.IsSupported(cbkPath)
                ? AudioFileReader.LoadOneCueSheet(name, cbkPath)
                : CueBankReader.Load(name, cbkPath, wbkPath);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"audio: cue sheet {name} could not be loaded from {cbkPath}: {e.Message}");
            return null;
        }
        return AddCueSheet(sheet);
    }

    /// <summary>Adds an already built sheet (tests, generated sounds).</summary>
    public CueSheet AddCueSheet(CueSheet sheet) => _sheets.Add(sheet);

    public CueSheet? GetCueSheet(string name) => _sheets.Get(name);

    /// <summary>Removes a sheet; its sounding voices stop at once.</summary>
    public void RemoveCueSheet(string name)
    {
        if (_sheets.Remove(name) is not { } sheet) return;
        lock (_gate) _playbacks.StopAllOf(sheet);
        sheet.DisposeDecoders();
    }

    public IReadOnlyList<string> GetCueSheetNames() => _sheets.Names();

    // ---------------------------------------------------------------- players

    public AudioPlayer CreatePlayer()
    {
        var p = new AudioPlayer(this);
        lock (_gate) _players.Add(p);
        return p;
    }

    internal void DestroyPlayer(AudioPlayer p)
    {
        lock (_gate)
        {
            _playbacks.StopAllOf(p);
            _players.Remove(p);
        }
    }

    // ---------------------------------------------------------------- playbacks and the song clock

    public PlaybackStatus GetPlaybackStatus(uint playbackId)
    {
        lock (_gate) return StatusOf(playbackId);
    }

    /// <summary>Caller holds the gate.</summary>
    internal PlaybackStatus StatusOf(uint playbackId)
    {
        var s = _playbacks.Find(playbackId);
        if (s is null) return PlaybackStatus.Removed;
        // A held playback whose data is ready reports Playing; a streamed one still filling reports Prep.
        return s.Wave is { } w && (w.IsComplete || w.AvailableFrames > s.Position + MixerFormat.SampleRate / 2)
            ? PlaybackStatus.Playing
            : PlaybackStatus.Prep;
    }

    /// <summary>
    /// Playback time in milliseconds: the start time plus the output frames handed to the device while the
    /// playback sounded, extrapolated within the latest callback from its timestamp. Monotonic while
    /// playing, frozen while paused, -1 while held or once removed.
    /// </summary>
    public long GetPlaybackTimeMs(uint playbackId)
    {
        lock (_gate) return _playbacks.Find(playbackId) is { } s ? _playbackClock.ReadMs(s) : -1;
    }

    /// <summary>Source samples (frames) played so far and the cue's rate; false for a removed playback.</summary>
    public bool GetNumPlayedSamples(uint playbackId, out long samples, out int sampleRate)
    {
        lock (_gate)
        {
            var s = _playbacks.Find(playbackId);
            samples = s is null ? 0 : (long)s.SourcePlayed;
            sampleRate = s?.Wave?.SampleRate ?? 0;
            return s is not null;
        }
    }

    public bool GetFormatInfo(uint playbackId, out PlaybackFormatInfo info)
    {
        lock (_gate)
        {
            if (_playbacks.Find(playbackId)?.Cue is not { } c) { info = default; return false; }
            info = new PlaybackFormatInfo(c.SampleRate, c.Channels, c.NumFrames, c.LoopStart, c.LoopLength);
            return true;
        }
    }

    /// <summary>Releases a prepared (held) playback; it sounds from the next callback.</summary>
    public void ResumePlayback(uint playbackId)
    {
        lock (_gate)
        {
            if (_playbacks.Find(playbackId) is { } s) s.Held = false;
        }
    }

    public bool IsHeld(uint playbackId)
    {
        lock (_gate) return _playbacks.Find(playbackId)?.Held ?? false;
    }

    /// <summary>Block sequencing is not used by our banks; the request is accepted and ignored.</summary>
    public void SetNextBlockIndex(uint playbackId, int blockIndex) { }

    // ---------------------------------------------------------------- categories and buses

    public float GetCategoryVolume(int id) { lock (_gate) return _levels.GetCategoryVolume(id); }
    public bool GetCategoryMute(int id) { lock (_gate) return _levels.GetCategoryMute(id); }
    public void SetCategoryVolume(int id, float volume) { lock (_gate) _levels.SetCategoryVolume(id, volume); }
    public void SetCategoryMute(int id, bool mute) { lock (_gate) _levels.SetCategoryMute(id, mute); }

    public int? FindCategoryId(string name) =>
        _settings.Categories.FirstOrDefault(c => c.Name == name)?.Id;

    /// <summary>Category control values are accepted for compatibility; our banks define no controls.</summary>
    public void SetCategoryControl(string categoryName, string controlName, float value) { }

    public float GetBusVolume(int id) { lock (_gate) return _levels.GetBusVolume(id); }
    public void SetBusVolume(int id, float volume) { lock (_gate) _levels.SetBusVolume(id, volume); }
    public void SetBusMute(int id, bool mute) { lock (_gate) _levels.SetBusMute(id, mute); }

    /// <summary>Peak level (0..1) of a bus's latest block for channel 0 (left) or 1 (right).</summary>
    public float GetBusPeakLevel(int busId, int channel) { lock (_gate) return _levels.GetBusPeak(busId, channel); }

    /// <summary>Applies a named DSP bus setting's bus volumes; false when there is no such setting.</summary>
    public bool AttachDspBusSetting(string name)
    {
        var setting = _settings.DspBusSettings.FirstOrDefault(d => d.Name == name);
        if (setting is null)
        {
            Log.Warning($"audio: no DSP bus setting named {name}");
            return false;
        }
        foreach (var (bus, volume) in setting.BusVolumes) SetBusVolume(bus, volume);
        return true;
    }

    /// <summary>Copies the latest <see cref="SpectrumWindow"/> mono output samples, oldest first.</summary>
    public void CopyRecentOutput(Span<float> destination)
    {
        lock (_gate) _recentOutput.CopyTo(destination);
    }

    // ---------------------------------------------------------------- application pause

    /// <summary>Handles an application pause or resume, then tells the subscribers.</summary>
    public void NotifyApplicationPause(bool paused)
    {
        Log.Info(paused ? "audio: application paused" : "audio: application resumed");
        try { ApplicationPauseHandled?.Invoke(paused); }
        catch (Exception e) { Log.Error($"audio: a pause subscriber failed: {e.Message}"); }
    }

    // ---------------------------------------------------------------- latency estimator

    /// <summary>Starts estimating the output buffer between hand-off and speaker.</summary>
    public void InitializeLatencyEstimator()
    {
        lock (_gate) _estimator.Initialize();
    }

    public void FinalizeLatencyEstimator()
    {
        lock (_gate) _estimator.Stop();
    }

    public LatencyEstimatorInfo GetLatencyEstimatorInfo()
    {
        lock (_gate) return _estimator.GetInfo(_playbackClock.LastCallbackTimestamp);
    }
}
