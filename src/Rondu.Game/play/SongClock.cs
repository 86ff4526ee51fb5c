using Rondu.Platform.Audio;

namespace Rondu;

/// <summary>
/// The song clock, in milliseconds. It follows the music's playback time as the sound facade reports it;
/// between two readings it runs on the real-time clock. It stays within <see cref="BoundMs"/> of every reading
/// (a music that stalls stops the clock there; a music that jumps ahead pulls it along); inside that bound
/// the reading's jitter fades out with a half-life of <see cref="HalfLifeMs"/>, and a difference beyond
/// <see cref="SnapMs"/> is taken at once. It never runs backwards while it runs, and keeps no account of time
/// it was ahead or behind: a stall is not paid back later. While the music reports no time (not audible yet)
/// it runs on real time alone.
/// Start, seek, pause and resume reset it. Presses are placed on it with <see cref="ToSongTime"/>.
/// </summary>
public sealed class SongClock
{
    public const double HalfLifeMs = 50.0;
    public const double SnapMs = 33.0;
    /// <summary>How far the clock may be from the music's latest reading, either way.</summary>
    public const double BoundMs = 1.0;

    private readonly IHighResolutionClock _real;
    private double _timeMs;
    private long _updatedAt;
    private bool _running;
    private bool _synced;
    private double _lastStepMs;
    private double _lastCorrectionMs;
    private double _lastErrorMs = double.NaN;

    public SongClock(IHighResolutionClock real)
    {
        _real = real;
        _updatedAt = real.Timestamp;
    }

    /// <summary>The real-time clock the song clock and press stamps are read from.</summary>
    public IHighResolutionClock RealClock => _real;

    /// <summary>The song time, ms, as of the last update.</summary>
    public double TimeMs => _timeMs;

    /// <summary>The song time in whole milliseconds (what the rules read).</summary>
    public long Milliseconds => (long)Math.Floor(_timeMs + 1e-3); // a microsecond of rounding is no millisecond

    /// <summary>Whether the clock advances (the song plays and is not paused).</summary>
    public bool IsRunning => _running;

    /// <summary>How far the last update moved the clock, ms.</summary>
    public double LastStepMs => _lastStepMs;

    /// <summary>The clock less the music's reading at the last update, ms; NaN when there was no reading.</summary>
    public double LastErrorMs => _lastErrorMs;

    /// <summary>What the last update added to (or, when negative, held back from) the real time that passed, ms.</summary>
    public double LastCorrectionMs => _lastCorrectionMs;

    /// <summary>Stopped at <paramref name="timeMs"/>; the next reading of the music is taken as it is.</summary>
    public void Reset(double timeMs)
    {
        _timeMs = timeMs;
        _running = false;
        _synced = false;
        _lastStepMs = 0;
        _lastCorrectionMs = 0;
        _updatedAt = _real.Timestamp;
    }

    /// <summary>Starts (or resumes) running from where it stands; the next reading of the music is taken as it is.</summary>
    public void Start()
    {
        _running = true;
        _synced = false;
        _updatedAt = _real.Timestamp;
    }

    /// <summary>Stops where it stands.</summary>
    public void Pause()
    {
        _running = false;
        _lastStepMs = 0;
        _lastCorrectionMs = 0;
    }

    /// <summary>
    /// Moves the clock to now. <paramref name="playbackMs"/> is the music's playback time, negative while it
    /// reports none.
    /// </summary>
    public void Update(long playbackMs)
    {
        long now = _real.Timestamp;
        double dt = Math.Max(0.0, (double)(now - _updatedAt) * 1000.0 / _real.Frequency);
        _updatedAt = now;
        _lastStepMs = 0;
        _lastCorrectionMs = 0;
        _lastErrorMs = double.NaN;
        if (!_running) return;

        double before = _timeMs;
        double predicted = before + dt;
        double next;
        if (playbackMs < 0)
        {
            next = predicted;
        }
        else
        {
            double error = playbackMs - predicted;
            if (!_synced || Math.Abs(error) > SnapMs)
            {
                next = playbackMs;
                _synced = true;
            }
            else
            {
                next = predicted + error * (1.0 - Math.Pow(0.5, dt / HalfLifeMs));
            }
            next = Math.Clamp(next, playbackMs - BoundMs, playbackMs + BoundMs);
        }
        // Running: never backwards (seeks reset the clock instead).
        if (next < before) next = before;
        _timeMs = next;
        _lastStepMs = next - before;
        _lastCorrectionMs = next - predicted;
        if (playbackMs >= 0) _lastErrorMs = next - playbackMs;
    }

    /// <summary>
    /// The song time at real-time <paramref name="timestamp"/> (ticks of <see cref="RealClock"/>), on the line
    /// the clock runs along from its last update; frozen while it is stopped.
    /// </summary>
    public double ToSongTime(long timestamp)
    {
        if (!_running) return _timeMs;
        return _timeMs + (double)(timestamp - _updatedAt) * 1000.0 / _real.Frequency;
    }
}
