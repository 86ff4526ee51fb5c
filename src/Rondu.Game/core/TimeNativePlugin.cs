namespace Lumo.Core;

/// <summary>The machine's monotonic clock: time since it started, unaffected by changes of the wall clock.</summary>
public static class TimeNativePlugin
{
    /// <summary>The source of the elapsed time; a test may set its own.</summary>
    public static Func<TimeSpan> Source { get; set; } = static () => TimeSpan.FromMilliseconds(Environment.TickCount64);

    public static TimeSpan GetElapsedTimeSinceStartUp() => Source();
}
