using Rondu.Platform.Diagnostics;

namespace Rondu.Platform.Audio;

/// <summary>
/// The software mixer: cue sheets, players, categories and buses, rendered into an output in blocks.
/// The output's thread calls <see cref="Render"/>; everything else is called from the main thread. One gate
/// guards the shared state; the audio thread holds it for one callback's mix (tens of microseconds) and
/// allocates nothing while it does.
/// </summary>
public sealed class AudioEngine : IDisposable
{
    public const int DefaultVoiceCount = 96;
    public const int SpectrumWindow = 1024;

    private readonly object _gate = new();
    private readonly IHighResolutionClock _clock;
    private readonly Voice[] _voices;
    private readonly Dictionary<string, CueSheet> _sheets = new(StringComparer.Ordinal);
    private readonly List<string> _sheetOrder = [];
    private readonly List<AudioPlayer> _players = [];
    private readonly SoundSettings _settings;

    // Categories and buses, by index; ids map to indexes.
    private readonly int[] _categoryIds;
    private readonly float[] _categoryVolume;
    private readonly bool[] _categoryMute;
    private readonly int[] _categoryBus;
    private readonly int[] _busIds;
    private readonly float[] _busVolume;
    private readonly bool[] _busMute;
    private readonly float[][] _busBuffers;
    private readonly float[] _busPeak; // [bus * 2 + channel], peak of the latest block
    private readonly Dictionary<int, int> _categoryIndex = new();
    private readonly Dictionary<int, int> _busIndex = new();

    private readonly float[] _spectrumRing = new float[SpectrumWindow];
    private int _spectrumPos;

    private uint _nextPlaybackId = 1;
    private long _lastCallbackTimestamp;
    private long _callbackCount;
    private long _framesHanded;
    private int _renderErrors;
    private bool _disposed;
    private IAudioOutput? _output;

    // Output-latency estimator.
    private LatencyEstimatorStatus _estimatorStatus;
    private long _estimatorStartTs;
    private long _estimatorFirstCallbackTs;
    private bool _estimatorSawCallback;
    private long _estimatorFramesSinceFirst;
    private double _estimatorMaxAheadFrames;
    private uint _estimatorResultMs;

    public AudioEngine(SoundSettings? settings = null, IHighResolutionClock? clock = null, int voiceCount = DefaultVoiceCount)
    {
        _settings = settings ?? SoundSettings.CreateDefault();
        _clock = clock ?? StopwatchClock.Instance;
        _voices = new Voice[voiceCount];
        for (var i = 0; i < voiceCount; i++) _voices[i] = new Voice();

        var buses = _settings.Buses.Count > 0 ? _settings.Buses : [new SoundSettings.BusSetting { Id = 0, Name = "MasterOut" }];
        if (buses.All(b => b.Id != 0)) buses = [new SoundSettings.BusSetting { Id = 0, Name = "MasterOut" }, .. buses];
        buses = [.. buses.OrderBy(b => b.Id)]; // master (id 0) first
        _busIds = buses.Select(b => b.Id).ToArray();
        _busVolume = buses.Select(b => b.Volume).ToArray();
        _busMute = new bool[buses.Count];
        _busBuffers = buses.Select(_ => new float[MixerFormat.BlockFrames * MixerFormat.Channels]).ToArray();
        _busPeak = new float[buses.Count * 2];
        for (var i = 0; i < _busIds.Length; i++) _busIndex[_busIds[i]] = i;

        var cats = _settings.Categories.Count > 0 ? _settings.Categories : SoundSettings.CreateDefault().Categories;
        _categoryIds = cats.Select(c => c.Id).ToArray();
        _categoryVolume = cats.Select(c => c.Volume).ToArray();
        _categoryMute = new bool[cats.Count];
        _categoryBus = cats.Select(c => _busIndex.GetValueOrDefault(c.Bus, 0)).ToArray();
        for (var i = 0; i < _categoryIds.Length; i++) _categoryIndex[_categoryIds[i]] = i;
    }

    public SoundSettings Settings => _settings;
    public IHighResolutionClock Clock => _clock;
    public IAudioOutput? Output => _output;
    public string OutputName => _output?.Name ?? "none";

    /// <summary>Raised after the engine has handled an application pause or resume (argument: now paused).</summary>
    public event Action<bool>? ApplicationPauseHandled;

    /// <summary>Output callbacks so far (for diagnostics and tests).</summary>
    public long CallbackCount { get { lock (_gate) return _callbackCount; } }
    public long FramesHanded { get { lock (_gate) return _framesHanded; } }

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
        lock (_gate)
        {
            foreach (var s in _sheets.Values) s.DisposeDecoders();
        }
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
            lock (_gate)
            {
                var frames = interleaved.Length / MixerFormat.Channels;
                foreach (var v in _voices)
                {
                    v.PlayedBefore = v.PlayedFrames;
                    v.Advance = 0;
                }
                var done = 0;
                while (done < frames)
                {
                    var n = Math.Min(MixerFormat.BlockFrames, frames - done);
                    MixBlock(interleaved.Slice(done * MixerFormat.Channels, n * MixerFormat.Channels), n);
                    done += n;
                }
                _lastCallbackTimestamp = ts;
                _callbackCount++;
                _framesHanded += frames;
                TrackLatency(ts, frames);
            }
        }
        catch (Exception e)
        {
            interleaved.Clear();
            // Log the first failure and then only now and then, so a broken voice cannot flood the log.
            if (_renderErrors++ % 1000 == 0) Log.Error($"audio: mixing failed, playing silence: {e}");
        }
    }

    private void MixBlock(Span<float> output, int frames)
    {
        var len = frames * MixerFormat.Channels;
        foreach (var b in _busBuffers) Array.Clear(b, 0, len);
        foreach (var v in _voices)
        {
            if (v.State == VoiceState.Free) continue;
            MixVoice(v, frames);
        }
        // Sub-buses feed the master bus; the master bus is the output.
        for (var b = _busBuffers.Length - 1; b >= 0; b--)
        {
            var buf = _busBuffers[b];
            var g = _busMute[b] ? 0f : _busVolume[b];
            float pl = 0, pr = 0;
            for (var i = 0; i < len; i += 2)
            {
                var l = buf[i] * g;
                var r = buf[i + 1] * g;
                buf[i] = l;
                buf[i + 1] = r;
                if (l > pl) pl = l; else if (-l > pl) pl = -l;
                if (r > pr) pr = r; else if (-r > pr) pr = -r;
            }
            _busPeak[2 * b] = pl;
            _busPeak[2 * b + 1] = pr;
            if (b > 0)
            {
                var master = _busBuffers[0];
                for (var i = 0; i < len; i++) master[i] += buf[i];
            }
        }
        var m = _busBuffers[0];
        for (var i = 0; i < len; i += 2)
        {
            output[i] = m[i];
            output[i + 1] = m[i + 1];
            _spectrumRing[_spectrumPos] = 0.5f * (m[i] + m[i + 1]);
            _spectrumPos = (_spectrumPos + 1) & (SpectrumWindow - 1);
        }
    }

    private void MixVoice(Voice v, int frames)
    {
        var wave = v.Wave;
        if (wave is null) { FreeVoice(v); return; }
        if (v.State == VoiceState.Active && (v.Held || v.Paused)) return;

        var cat = v.CategoryIndex;
        var catGain = _categoryMute[cat] ? 0f : _categoryVolume[cat];
        var targetL = v.Volume * catGain * v.PanL;
        var targetR = v.Volume * catGain * v.PanR;
        if (v.Fresh) { v.GainL = targetL; v.GainR = targetR; v.Fresh = false; }
        var gl = v.GainL;
        var gr = v.GainR;
        var dl = (targetL - gl) / frames;
        var dr = (targetR - gr) / frames;

        var bus = _busBuffers[_categoryBus[cat]];
        var s = wave.Samples;
        var ch = wave.Channels;
        var available = wave.AvailableFrames;
        var end = v.Loop ? v.LoopEnd : wave.Frames;
        var pos = v.Position;
        var step = v.Step;
        var releasing = v.State == VoiceState.Releasing;
        var ended = false;
        var i = 0;
        if (!releasing) i = MixRun(s, ch, bus, frames, ref pos, step, Math.Min(end, available), ref gl, ref gr, dl, dr);
        for (; i < frames; i++)
        {
            var ip = (int)pos;
            if (ip >= end)
            {
                if (v.Loop && v.LoopEnd > v.LoopStart)
                {
                    pos -= v.LoopEnd - v.LoopStart;
                    ip = (int)pos;
                }
                else { ended = true; break; }
            }
            if (ip >= available) break; // the decoder is behind: hold the position, play silence
            var next = ip + 1;
            if (next >= end) next = v.Loop && v.LoopEnd > v.LoopStart ? v.LoopStart : ip;
            if (next >= available) next = ip;
            var frac = (float)(pos - ip);
            float l, r;
            if (ch == 2)
            {
                var a = ip * 2;
                var b = next * 2;
                l = s[a] + (s[b] - s[a]) * frac;
                r = s[a + 1] + (s[b + 1] - s[a + 1]) * frac;
            }
            else
            {
                l = r = s[ip] + (s[next] - s[ip]) * frac;
            }
            if (releasing)
            {
                if (v.ReleaseLeft <= 0) { ended = true; break; }
                var env = v.ReleaseLeft-- / (float)Voice.ReleaseFrames;
                l *= env;
                r *= env;
            }
            gl += dl; // ramp so the block's last frame is at the target gain
            gr += dr;
            bus[2 * i] += l * gl;
            bus[2 * i + 1] += r * gr;
            pos += step;
        }
        v.GainL = targetL;
        v.GainR = targetR;
        v.SourcePlayed += i * step;
        v.Position = pos;
        if (v.State == VoiceState.Active)
        {
            v.PlayedFrames += i;
            v.Advance += i;
        }
        if (ended) EndVoice(v, releasing);
    }

    /// <summary>
    /// The common stretch of a voice's block: every frame whose two interpolation points lie below
    /// <paramref name="limit"/> (the loop or wave end, or what the decoder has published), with no further
    /// checks. Returns the frames mixed; the careful loop takes the rest (loop wraps, ends, releases).
    /// </summary>
    private static int MixRun(float[] s, int ch, float[] bus, int frames, ref double pos, double step, int limit,
        ref float gl, ref float gr, float dl, float dr)
    {
        // One frame of margin, so rounding in the position sum can never reach past the limit.
        var room = (limit - 1 - pos) / step;
        var n = room > frames + 1 ? frames : (int)Math.Ceiling(room) - 1;
        if (n <= 0) return 0;
        var p = pos;
        var l0 = gl;
        var r0 = gr;
        if (step == 1.0 && p == Math.Floor(p))
        {
            // Same rate and on a sample: no interpolation.
            var ip = (int)p;
            if (ch == 2)
            {
                for (var i = 0; i < n; i++)
                {
                    l0 += dl;
                    r0 += dr;
                    var a = (ip + i) * 2;
                    bus[2 * i] += s[a] * l0;
                    bus[2 * i + 1] += s[a + 1] * r0;
                }
            }
            else
            {
                for (var i = 0; i < n; i++)
                {
                    l0 += dl;
                    r0 += dr;
                    var x = s[ip + i];
                    bus[2 * i] += x * l0;
                    bus[2 * i + 1] += x * r0;
                }
            }
            p += n;
        }
        else if (ch == 2)
        {
            for (var i = 0; i < n; i++)
            {
                var ip = (int)p;
                var frac = (float)(p - ip);
                var a = ip * 2;
                var l = s[a] + (s[a + 2] - s[a]) * frac;
                var r = s[a + 1] + (s[a + 3] - s[a + 1]) * frac;
                l0 += dl;
                r0 += dr;
                bus[2 * i] += l * l0;
                bus[2 * i + 1] += r * r0;
                p += step;
            }
        }
        else
        {
            for (var i = 0; i < n; i++)
            {
                var ip = (int)p;
                var frac = (float)(p - ip);
                var x = s[ip] + (s[ip + 1] - s[ip]) * frac;
                l0 += dl;
                r0 += dr;
                bus[2 * i] += x * l0;
                bus[2 * i + 1] += x * r0;
                p += step;
            }
        }
        pos = p;
        gl = l0;
        gr = r0;
        return n;
    }

    private void EndVoice(Voice v, bool wasReleasing)
    {
        if (!wasReleasing && v.Owner is { } owner && owner.CurrentPlaybackId == v.PlaybackId) owner.EndedPlaybackId = v.PlaybackId;
        FreeVoice(v);
    }

    private static void FreeVoice(Voice v) => v.Reset();

    // ---------------------------------------------------------------- cue sheets

    /// <summary>
    /// Adds a cue sheet from a .cbk (and optional .wbk) or from a plain .wav/.ogg file. Returns the sheet
    /// already added under that name if there is one; returns null (and logs) when the bank cannot be read.
    /// </summary>
    public CueSheet? AddCueSheet(string name, string cbkPath, string? wbkPath)
    {
        lock (_gate)
        {
            if (_sheets.TryGetValue(name, out var existing)) return existing;
        }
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
    public CueSheet AddCueSheet(CueSheet sheet)
    {
        lock (_gate)
        {
            if (_sheets.TryGetValue(sheet.Name, out var existing))
            {
                if (!ReferenceEquals(existing, sheet)) sheet.DisposeDecoders();
                return existing;
            }
            _sheets[sheet.Name] = sheet;
            _sheetOrder.Add(sheet.Name);
            return sheet;
        }
    }

    public CueSheet? GetCueSheet(string name)
    {
        lock (_gate) return _sheets.GetValueOrDefault(name);
    }

    /// <summary>Removes a sheet; its sounding voices stop at once.</summary>
    public void RemoveCueSheet(string name)
    {
        lock (_gate)
        {
            if (!_sheets.Remove(name, out var sheet)) return;
            _sheetOrder.Remove(name);
            foreach (var v in _voices)
                if (v.State != VoiceState.Free && v.Cue is { } c && ReferenceEquals(sheet.GetWave(c), v.Wave)) FreeVoice(v);
            sheet.DisposeDecoders();
        }
    }

    public IReadOnlyList<string> GetCueSheetNames()
    {
        lock (_gate) return _sheetOrder.ToArray();
    }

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
            foreach (var v in _voices)
                if (v.Owner == p) FreeVoice(v);
            _players.Remove(p);
        }
    }

    internal object Gate => _gate;

    /// <summary>Starts a voice for the player's cue; returns its playback id, or 0 when it cannot sound.</summary>
    internal uint StartVoice(AudioPlayer owner, CueSheet sheet, CueInfo cue, bool held)
    {
        var wave = sheet.GetWave(cue);
        if (wave is null || wave.Frames == 0 && wave.IsComplete) return 0;
        var v = AllocateVoice();
        if (v is null)
        {
            Log.Warning($"audio: no free voice for cue {cue.Name}");
            return 0;
        }
        v.State = VoiceState.Active;
        v.PlaybackId = _nextPlaybackId++;
        if (_nextPlaybackId == 0) _nextPlaybackId = 1;
        v.Owner = owner;
        v.Cue = cue;
        v.Wave = wave;
        v.CategoryIndex = _categoryIndex.GetValueOrDefault(cue.Category, 0);
        v.Step = (double)wave.SampleRate / MixerFormat.SampleRate;
        // A cue with authored loop points loops between them; the loop flag loops a plain cue whole.
        v.Loop = owner.Loop || cue.LoopLength > 0;
        v.LoopStart = cue.LoopLength > 0 ? cue.LoopStart : 0;
        v.LoopEnd = cue.LoopLength > 0 ? cue.LoopStart + cue.LoopLength : wave.Frames;
        var startFrames = Math.Max(0, owner.StartTimeMs) * wave.SampleRate / 1000.0;
        v.Position = Math.Min(startFrames, wave.Frames);
        v.StartMs = Math.Max(0, owner.StartTimeMs);
        v.Held = held;
        v.Paused = owner.IsPausedUnsafe;
        v.Fresh = true;
        ApplyParameters(owner, v);
        v.LastReportedMs = -1;
        return v.PlaybackId;
    }

    internal static void ApplyParameters(AudioPlayer owner, Voice v)
    {
        v.Volume = Math.Clamp(owner.Volume, 0f, 4f);
        // Pan angle in degrees (-90 left .. 90 right) scaled by distance: a balance, unity in the middle.
        var pan = Math.Clamp(owner.PanAngle / 90f * Math.Clamp(owner.PanDistance, 0f, 1f), -1f, 1f);
        v.PanL = pan > 0 ? 1f - pan : 1f;
        v.PanR = pan < 0 ? 1f + pan : 1f;
    }

    private Voice? AllocateVoice()
    {
        foreach (var v in _voices)
            if (v.State == VoiceState.Free) return v;
        foreach (var v in _voices)
            if (v.State == VoiceState.Releasing) { FreeVoice(v); return v; }
        return null;
    }

    internal Voice? FindVoice(uint playbackId)
    {
        if (playbackId == 0) return null;
        foreach (var v in _voices)
            if (v.State == VoiceState.Active && v.PlaybackId == playbackId) return v;
        return null;
    }

    internal Voice[] Voices => _voices;

    internal void StopVoice(Voice v, bool ignoreRelease)
    {
        if (ignoreRelease || v.Held || v.Paused) { FreeVoice(v); return; }
        v.State = VoiceState.Releasing;
        v.PlaybackId = 0;
        v.ReleaseLeft = Voice.ReleaseFrames;
    }

    internal void PauseVoice(Voice v, bool pause)
    {
        if (pause == v.Paused) return;
        if (pause)
        {
            v.FrozenMs = ComputeTimeMs(v);
            v.LastReportedMs = Math.Max(v.LastReportedMs, v.FrozenMs);
        }
        v.Paused = pause;
    }

    // ---------------------------------------------------------------- playbacks

    public PlaybackStatus GetPlaybackStatus(uint playbackId)
    {
        lock (_gate)
        {
            var v = FindVoice(playbackId);
            if (v is null) return PlaybackStatus.Removed;
            // A held playback whose data is ready reports Playing; a streamed one still filling reports Prep.
            return v.Wave is { } w && (w.IsComplete || w.AvailableFrames > v.Position + MixerFormat.SampleRate / 2)
                ? PlaybackStatus.Playing
                : PlaybackStatus.Prep;
        }
    }

    /// <summary>
    /// Playback time in milliseconds: the start time plus the output frames handed to the device while the
    /// playback sounded, extrapolated within the latest callback from its timestamp. Monotonic while
    /// playing, frozen while paused, -1 while held or once removed.
    /// </summary>
    public long GetPlaybackTimeMs(uint playbackId)
    {
        lock (_gate)
        {
            var v = FindVoice(playbackId);
            if (v is null || v.Held) return -1;
            if (v.Paused) return (long)Math.Floor(Math.Max(v.FrozenMs, v.LastReportedMs));
            var ms = Math.Max(ComputeTimeMs(v), v.LastReportedMs);
            v.LastReportedMs = ms;
            return (long)Math.Floor(ms);
        }
    }

    private double ComputeTimeMs(Voice v)
    {
        double extra = 0;
        if (v.Advance > 0 && _callbackCount > 0)
        {
            var elapsed = (double)(_clock.Timestamp - _lastCallbackTimestamp) / _clock.Frequency * MixerFormat.SampleRate;
            extra = Math.Clamp(elapsed, 0, v.Advance);
        }
        return v.StartMs + (v.PlayedBefore + extra) * 1000.0 / MixerFormat.SampleRate;
    }

    /// <summary>Source samples (frames) played so far and the cue's rate; false for a removed playback.</summary>
    public bool GetNumPlayedSamples(uint playbackId, out long samples, out int sampleRate)
    {
        lock (_gate)
        {
            var v = FindVoice(playbackId);
            samples = v is null ? 0 : (long)v.SourcePlayed;
            sampleRate = v?.Wave?.SampleRate ?? 0;
            return v is not null;
        }
    }

    public bool GetFormatInfo(uint playbackId, out PlaybackFormatInfo info)
    {
        lock (_gate)
        {
            var v = FindVoice(playbackId);
            if (v?.Cue is not { } c) { info = default; return false; }
            info = new PlaybackFormatInfo(c.SampleRate, c.Channels, c.NumFrames, c.LoopStart, c.LoopLength);
            return true;
        }
    }

    /// <summary>Releases a prepared (held) playback.</summary>
    public void ResumePlayback(uint playbackId)
    {
        lock (_gate)
        {
            if (FindVoice(playbackId) is { } v) v.Held = false;
        }
    }

    public bool IsHeld(uint playbackId)
    {
        lock (_gate) return FindVoice(playbackId)?.Held ?? false;
    }

    /// <summary>Block sequencing is not used by our banks; the request is accepted and ignored.</summary>
    public void SetNextBlockIndex(uint playbackId, int blockIndex) { }

    // ---------------------------------------------------------------- categories and buses

    public float GetCategoryVolume(int id) { lock (_gate) return _categoryIndex.TryGetValue(id, out var i) ? _categoryVolume[i] : 0f; }
    public bool GetCategoryMute(int id) { lock (_gate) return _categoryIndex.TryGetValue(id, out var i) && _categoryMute[i]; }

    public void SetCategoryVolume(int id, float volume)
    {
        lock (_gate) if (_categoryIndex.TryGetValue(id, out var i)) _categoryVolume[i] = Math.Clamp(volume, 0f, 4f);
    }

    public void SetCategoryMute(int id, bool mute)
    {
        lock (_gate) if (_categoryIndex.TryGetValue(id, out var i)) _categoryMute[i] = mute;
    }

    public int? FindCategoryId(string name) =>
        _settings.Categories.FirstOrDefault(c => c.Name == name)?.Id;

    /// <summary>Category control values are accepted for compatibility; our banks define no controls.</summary>
    public void SetCategoryControl(string categoryName, string controlName, float value) { }

    public float GetBusVolume(int id) { lock (_gate) return _busIndex.TryGetValue(id, out var i) ? _busVolume[i] : 0f; }

    public void SetBusVolume(int id, float volume)
    {
        lock (_gate) if (_busIndex.TryGetValue(id, out var i)) _busVolume[i] = Math.Clamp(volume, 0f, 4f);
    }

    public void SetBusMute(int id, bool mute)
    {
        lock (_gate) if (_busIndex.TryGetValue(id, out var i)) _busMute[i] = mute;
    }

    /// <summary>Peak level (0..1) of a bus's latest block for channel 0 (left) or 1 (right).</summary>
    public float GetBusPeakLevel(int busId, int channel)
    {
        lock (_gate) return _busIndex.TryGetValue(busId, out var i) && channel is 0 or 1 ? _busPeak[2 * i + channel] : 0f;
    }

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
        lock (_gate)
        {
            var n = Math.Min(destination.Length, SpectrumWindow);
            for (var i = 0; i < n; i++)
                destination[i] = _spectrumRing[(_spectrumPos - n + i + SpectrumWindow) & (SpectrumWindow - 1)];
        }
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
        lock (_gate)
        {
            _estimatorStatus = LatencyEstimatorStatus.Processing;
            _estimatorStartTs = _clock.Timestamp;
            _estimatorFirstCallbackTs = 0;
            _estimatorSawCallback = false;
            _estimatorFramesSinceFirst = 0;
            _estimatorMaxAheadFrames = 0;
            _estimatorResultMs = 0;
        }
    }

    public void FinalizeLatencyEstimator()
    {
        lock (_gate) _estimatorStatus = LatencyEstimatorStatus.Stopped;
    }

    /// <summary>Measures for this long after the first callback.</summary>
    public const double LatencyMeasureSeconds = 0.3;
    /// <summary>No callback for this long after initialising is an error.</summary>
    public const double LatencyTimeoutSeconds = 1.0;

    public LatencyEstimatorInfo GetLatencyEstimatorInfo()
    {
        lock (_gate)
        {
            if (_estimatorStatus == LatencyEstimatorStatus.Processing)
            {
                var now = _clock.Timestamp;
                var f = (double)_clock.Frequency;
                if (!_estimatorSawCallback)
                {
                    if ((now - _estimatorStartTs) / f >= LatencyTimeoutSeconds) _estimatorStatus = LatencyEstimatorStatus.Error;
                }
                else if ((now - _lastCallbackTimestamp) / f >= LatencyTimeoutSeconds)
                {
                    _estimatorStatus = LatencyEstimatorStatus.Error; // the output stopped calling back
                }
                else if ((_lastCallbackTimestamp - _estimatorFirstCallbackTs) / f >= LatencyMeasureSeconds)
                {
                    _estimatorResultMs = (uint)Math.Round(_estimatorMaxAheadFrames * 1000.0 / MixerFormat.SampleRate);
                    _estimatorStatus = LatencyEstimatorStatus.Done;
                }
            }
            return new LatencyEstimatorInfo(_estimatorStatus, _estimatorResultMs);
        }
    }

    private void TrackLatency(long ts, int frames)
    {
        if (_estimatorStatus != LatencyEstimatorStatus.Processing) return;
        if (!_estimatorSawCallback) { _estimatorSawCallback = true; _estimatorFirstCallbackTs = ts; }
        _estimatorFramesSinceFirst += frames;
        // The device plays in real time; what has been handed beyond that is waiting in its buffer.
        var played = (double)(ts - _estimatorFirstCallbackTs) / _clock.Frequency * MixerFormat.SampleRate;
        var ahead = _estimatorFramesSinceFirst - played;
        if (ahead > _estimatorMaxAheadFrames) _estimatorMaxAheadFrames = ahead;
    }
}
