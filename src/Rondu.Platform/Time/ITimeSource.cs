namespace Rondu.Platform.Time;

/// <summary>Frame time as the game sees it; the host advances it, tests drive it by hand.</summary>
public interface ITimeSource
{
    /// <summary>Seconds the last frame took, scaled by <see cref="TimeScale"/>.</summary>
    float DeltaTime { get; }

    /// <summary>Seconds the last frame took, unscaled.</summary>
    float UnscaledDeltaTime { get; }

    /// <summary>Seconds since start-up; keeps running while the game is paused.</summary>
    double RealtimeSinceStartup { get; }

    /// <summary>Scale applied to <see cref="DeltaTime"/> (0 freezes scaled waits).</summary>
    float TimeScale { get; set; }

    /// <summary>Frames completed since start-up.</summary>
    long FrameCount { get; }

    /// <summary>The local date and time.</summary>
    DateTime Now { get; }
}
