namespace Rondu.Platform.Audio;

/// <summary>
/// Estimates the output buffer between hand-off and speaker: the device plays in real time, so whatever it
/// was handed beyond the real time since its first callback is waiting in its buffer. Guarded by the
/// engine's gate; the mixer records each callback as it reports back.
/// </summary>
internal sealed class LatencyEstimator(IHighResolutionClock clock)
{
    /// <summary>Measures for this long after the first callback.</summary>
    public const double MeasureSeconds = 0.3;
    /// <summary>No callback for this long after initialising is an error.</summary>
    public const double TimeoutSeconds = 1.0;

    private LatencyEstimatorStatus _status;
    private long _startTs;
    private long _firstCallbackTs;
    private bool _sawCallback;
    private long _framesSinceFirst;
    private double _maxAheadFrames;
    private uint _resultMs;

    public void Initialize()
    {
        _status = LatencyEstimatorStatus.Processing;
        _startTs = clock.Timestamp;
        _firstCallbackTs = 0;
        _sawCallback = false;
        _framesSinceFirst = 0;
        _maxAheadFrames = 0;
        _resultMs = 0;
    }

    public void Stop() => _status = LatencyEstimatorStatus.Stopped;

    public LatencyEstimatorInfo GetInfo(long lastCallbackTs)
    {
        if (_status == LatencyEstimatorStatus.Processing)
        {
            var now = clock.Timestamp;
            var f = (double)clock.Frequency;
            if (!_sawCallback)
            {
                if ((now - _startTs) / f >= TimeoutSeconds) _status = LatencyEstimatorStatus.Error;
            }
            else if ((now - lastCallbackTs) / f >= TimeoutSeconds)
            {
                _status = LatencyEstimatorStatus.Error; // the output stopped calling back
            }
            else if ((lastCallbackTs - _firstCallbackTs) / f >= MeasureSeconds)
            {
                _resultMs = (uint)Math.Round(_maxAheadFrames * 1000.0 / MixerFormat.SampleRate);
                _status = LatencyEstimatorStatus.Done;
            }
        }
        return new LatencyEstimatorInfo(_status, _resultMs);
    }

    public void RecordCallback(long ts, int frames)
    {
        if (_status != LatencyEstimatorStatus.Processing) return;
        if (!_sawCallback) { _sawCallback = true; _firstCallbackTs = ts; }
        _framesSinceFirst += frames;
        var played = (double)(ts - _firstCallbackTs) / clock.Frequency * MixerFormat.SampleRate;
        var ahead = _framesSinceFirst - played;
        if (ahead > _maxAheadFrames) _maxAheadFrames = ahead;
    }
}
