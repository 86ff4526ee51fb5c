using System.Diagnostics;

namespace Rondu.Platform.Time;

/// <summary>
/// Time from the machine's monotonic clock. A frame's delta is the time since the previous frame began, capped
/// at <see cref="MaxDeltaTime"/> so that a stall (a dragged window, a breakpoint) does not fling animations.
/// </summary>
public sealed class RealClockTimeSource : IFrameTimeSource
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastFrameStart = double.NaN;

    public float MaxDeltaTime { get; set; } = 1f / 3f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double RealtimeSinceStartup => _clock.Elapsed.TotalSeconds;
    public float TimeScale { get; set; } = 1f;
    public long FrameCount { get; private set; }
    public DateTime Now => DateTime.Now;

    public void BeginFrame()
    {
        var now = _clock.Elapsed.TotalSeconds;
        var delta = double.IsNaN(_lastFrameStart) ? 1.0 / 60.0 : now - _lastFrameStart;
        _lastFrameStart = now;
        UnscaledDeltaTime = (float)Math.Min(delta, MaxDeltaTime);
        DeltaTime = UnscaledDeltaTime * TimeScale;
        FrameCount++;
    }
}
