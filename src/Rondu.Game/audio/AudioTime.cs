using System.Diagnostics;
using Rondu.Platform.Time;

namespace Lumo;

/// <summary>
/// The clocks the audio layer reads: real time (fades and delays, unaffected by time scale) and the
/// game's time (when a source started). The host points <see cref="Source"/> at its frame time.
/// </summary>
public static class AudioTime
{
    private static readonly Stopwatch Fallback = Stopwatch.StartNew();

    public static ITimeSource? Source { get; set; }

    /// <summary>Overrides both clocks (tests).</summary>
    public static Func<double>? Override { get; set; }

    public static double RealTime => Override?.Invoke() ?? Source?.RealtimeSinceStartup ?? Fallback.Elapsed.TotalSeconds;

    public static float GameTime => (float)RealTime;
}
