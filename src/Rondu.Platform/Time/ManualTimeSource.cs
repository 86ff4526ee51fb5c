namespace Rondu.Platform.Time;

/// <summary>
/// Time under a test's control. Each frame lasts <see cref="FrameStep"/> seconds (unless <see cref="NextDelta"/>
/// says otherwise for one frame); real time and the clock advance by the unscaled step, and can be moved on
/// by hand to model time passing without frames (a paused or minimised app).
/// </summary>
public sealed class ManualTimeSource : IFrameTimeSource
{
    public ManualTimeSource(DateTime? start = null, float frameStep = 1f / 60f)
    {
        Now = start ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);
        FrameStep = frameStep;
    }

    /// <summary>Unscaled length of each frame.</summary>
    public float FrameStep { get; set; }

    /// <summary>When set, the next frame lasts this long instead of <see cref="FrameStep"/>.</summary>
    public float? NextDelta { get; set; }

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double RealtimeSinceStartup { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public long FrameCount { get; private set; }
    public DateTime Now { get; set; }

    public void BeginFrame()
    {
        var step = NextDelta ?? FrameStep;
        NextDelta = null;
        UnscaledDeltaTime = step;
        DeltaTime = step * TimeScale;
        AdvanceRealtime(step);
        FrameCount++;
    }

    /// <summary>Moves real time and the clock on without a frame.</summary>
    public void AdvanceRealtime(double seconds)
    {
        RealtimeSinceStartup += seconds;
        Now = Now.AddSeconds(seconds);
    }
}
