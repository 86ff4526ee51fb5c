using System.Diagnostics;

namespace Rondu.Platform.Movie;

/// <summary>The time a movie follows, in milliseconds; only its advance matters. A song clock keeps a movie in step with the music.</summary>
public interface IMovieClock
{
    double NowMs { get; }
}

/// <summary>Real time, for movies that follow nothing else.</summary>
public sealed class RealTimeMovieClock : IMovieClock
{
    public static readonly RealTimeMovieClock Instance = new();
    private readonly long _start = Stopwatch.GetTimestamp();

    public double NowMs => Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
}
