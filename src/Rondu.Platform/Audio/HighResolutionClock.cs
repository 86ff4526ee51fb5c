using System.Diagnostics;

namespace Rondu.Platform.Audio;

/// <summary>The timestamp the song clock extrapolates from; tests drive it by hand.</summary>
public interface IHighResolutionClock
{
    long Timestamp { get; }
    long Frequency { get; }
}

public sealed class StopwatchClock : IHighResolutionClock
{
    public static readonly StopwatchClock Instance = new();
    public long Timestamp => Stopwatch.GetTimestamp();
    public long Frequency => Stopwatch.Frequency;
}

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualClock(long frequency = 10_000_000) : IHighResolutionClock
{
    private long _timestamp;
    public long Timestamp => Interlocked.Read(ref _timestamp);
    public long Frequency { get; } = frequency;
    public void Advance(double seconds) => Interlocked.Add(ref _timestamp, (long)Math.Round(seconds * Frequency));
    public void AdvanceMilliseconds(double ms) => Advance(ms / 1000.0);
    public double Seconds => (double)Timestamp / Frequency;
}
