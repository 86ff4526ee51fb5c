using Rondu.Platform.Time;

namespace Rondu;

/// <summary>Frame time advanced by hand: the autoplay and tests step it one frame at a time.</summary>
public sealed class SimulatedTimeSource(float frameSeconds) : ITimeSource
{
    public float FrameSeconds { get; set; } = frameSeconds;
    public float DeltaTime => FrameSeconds * TimeScale;
    public float UnscaledDeltaTime => FrameSeconds;
    public double RealtimeSinceStartup { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public long FrameCount { get; private set; }
    public DateTime Now => new DateTime(2000, 1, 1).AddSeconds(RealtimeSinceStartup);

    public void Advance()
    {
        FrameCount++;
        RealtimeSinceStartup += FrameSeconds;
    }
}
