using Lumo.Diag;

namespace Rondu.Desktop.Host;

/// <summary>
/// The probes the frame loop measures with: a time lap and an allocation lap around each frame's work, a time lap
/// from one frame's start to the next, and for the frames inside a song two counters (microseconds and bytes per
/// frame, and the draw calls of each when the backend counts them). Their summaries go to the remote logger's queue when flushed and into the --stats file.
/// </summary>
public static class FrameProbes
{
    public const string Frame = "frame";
    public const string Interval = "frame-interval";
    public const string SongFrameMicroseconds = "song-frame-us";
    public const string SongFrameBytes = "song-frame-bytes";
    public const string SongFrameDrawCalls = "song-frame-draw-calls";

    /// <summary>Opens the frame's laps; the previous frame's start-to-start lap closes here. Its length in ticks, or -1 on the first frame.</summary>
    public static long BeginFrame(bool first)
    {
        var interval = first ? -1 : Perf.TimeEnd(Interval);
        Perf.TimeStart(Interval);
        Perf.TimeStart(Frame);
        Perf.AllocStart(Frame);
        return interval;
    }

    /// <summary>Closes the frame's laps: the bytes the main thread allocated and the ticks the work took.</summary>
    public static (long Ticks, long Bytes) EndFrame()
    {
        var bytes = Perf.AllocEnd(Frame);
        var ticks = Perf.TimeEnd(Frame);
        return (ticks, bytes);
    }

    /// <param name="drawCalls">The frame's draw calls, or -1 when the backend does not count them.</param>
    public static void SongFrame(long ticks, long bytes, int drawCalls)
    {
        Perf.CountUp(SongFrameMicroseconds, (long)(Perf.TicksToMilliseconds(ticks) * 1000));
        Perf.CountUp(SongFrameBytes, bytes);
        if (drawCalls >= 0) Perf.CountUp(SongFrameDrawCalls, drawCalls);
    }

    /// <summary>The song's summaries, handed to the logger's queue; none when no song frame was counted.</summary>
    public static IEnumerable<PerfSummaryRecord> FlushSong()
    {
        if (Perf.CountFlush(SongFrameMicroseconds) is { } time) yield return time;
        if (Perf.CountFlush(SongFrameBytes) is { } bytes) yield return bytes;
        if (Perf.CountFlush(SongFrameDrawCalls) is { } calls) yield return calls;
    }

    /// <summary>The whole run's frame summaries, handed to the logger's queue.</summary>
    public static IEnumerable<PerfSummaryRecord> FlushRun()
    {
        if (Perf.TimeFlush(Frame) is { } time) yield return time;
        if (Perf.AllocFlush(Frame) is { } bytes) yield return bytes;
        if (Perf.TimeFlush(Interval) is { } interval) yield return interval;
    }
}
