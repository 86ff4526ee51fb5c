using System.Diagnostics;
using System.Globalization;
using System.Text;
using Lumo.Diag;

namespace Rondu.Desktop.Host;

/// <summary>
/// Per-frame figures of a run: the time the frame's work took, the time from one frame's start to the next,
/// and the bytes the main thread allocated during the frame, as the frame probes measured them. Recorded into
/// preallocated arrays (grown between frames, outside the measured span) for the percentiles, written as JSON at
/// exit together with the probes' own summaries.
/// </summary>
public sealed class FrameStats
{
    private double[] _workMs = new double[4096];
    private double[] _intervalMs = new double[4096];
    private long[] _bytes = new long[4096];
    private double[] _clockErrorMs = new double[4096];
    private int _clockErrors;

    public int Count { get; private set; }

    /// <summary>The probe summaries of the run (each song's, then the whole run's), listed under "probes".</summary>
    public List<PerfSummaryRecord> Probes { get; } = [];

    /// <summary>The input pump over the song span: pumps, time in them, bytes allocated, and the span's wall time.</summary>
    public (long Pumps, long Ticks, long Bytes, long WallTicks) Pump { get; set; }

    /// <summary>The input source's press thread over the song span (when it has one): wakes and processor time.</summary>
    public (long Wakes, long CpuNanoseconds) PressThread { get; set; }

    /// <summary>The song clock less the music's playback time in one frame, ms.</summary>
    public void RecordClockError(double errorMs)
    {
        if (double.IsNaN(errorMs)) return;
        if (_clockErrors == _clockErrorMs.Length) Array.Resize(ref _clockErrorMs, _clockErrors * 2);
        _clockErrorMs[_clockErrors++] = Math.Abs(errorMs);
    }

    /// <summary>The frames the run marked as inside a song, reported on their own when there are any.</summary>
    public FrameStats? Song { get; init; }

    public void Record(double workMs, double intervalMs, long allocatedBytes)
    {
        if (Count == _workMs.Length)
        {
            Array.Resize(ref _workMs, Count * 2);
            Array.Resize(ref _intervalMs, Count * 2);
            Array.Resize(ref _bytes, Count * 2);
        }
        _workMs[Count] = workMs;
        _intervalMs[Count] = intervalMs;
        _bytes[Count] = allocatedBytes;
        Count++;
    }

    /// <summary>Frames counted as warm-up (first use of code paths, caches filling).</summary>
    public int WarmupFrames => Math.Min(120, Count / 2);

    public static double Percentile(ReadOnlySpan<double> values, double p)
    {
        if (values.IsEmpty) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        var rank = p / 100.0 * (sorted.Length - 1);
        var lo = (int)Math.Floor(rank);
        var hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    public string ToJson(string backend, string start)
    {
        var sb = new StringBuilder();
        var warm = WarmupFrames;
        sb.Append("{\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"backend\": \"{backend}\",\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"start\": \"{start}\",\n");
        sb.Append(CultureInfo.InvariantCulture, $"  \"frames\": {Count},\n");
        sb.Append("  \"frameTimeMs\": ").Append(Summary(_workMs.AsSpan(0, Count))).Append(",\n");
        sb.Append("  \"frameIntervalMs\": ").Append(Summary(_intervalMs.AsSpan(1, Math.Max(0, Count - 1)))).Append(",\n");
        sb.Append("  \"allocatedBytesPerFrame\": ").Append(Bytes(_bytes.AsSpan(0, Count))).Append(",\n");
        sb.Append("  \"afterWarmup\": {\n");
        sb.Append(CultureInfo.InvariantCulture, $"    \"warmupFrames\": {warm},\n");
        sb.Append(CultureInfo.InvariantCulture, $"    \"frames\": {Count - warm},\n");
        sb.Append("    \"frameTimeMs\": ").Append(Summary(_workMs.AsSpan(warm, Count - warm))).Append(",\n");
        sb.Append("    \"allocatedBytesPerFrame\": ").Append(Bytes(_bytes.AsSpan(warm, Count - warm))).Append('\n');
        sb.Append("  },\n");
        if (Song is { Count: > 0 } song)
        {
            sb.Append("  \"song\": {\n");
            sb.Append(CultureInfo.InvariantCulture, $"    \"frames\": {song.Count},\n");
            sb.Append("    \"frameTimeMs\": ").Append(Summary(song._workMs.AsSpan(0, song.Count))).Append(",\n");
            if (song._clockErrors > 0)
                sb.Append("    \"songClockAbsErrorMs\": ").Append(Summary(song._clockErrorMs.AsSpan(0, song._clockErrors))).Append(",\n");
            if (song.Pump is { Pumps: > 0, WallTicks: > 0 } pump)
            {
                double wall = (double)pump.WallTicks / Stopwatch.Frequency;
                sb.Append(CultureInfo.InvariantCulture, $"    \"inputPump\": {{ \"pumps\": {pump.Pumps}, \"perSecond\": {pump.Pumps / wall:0.0}, ");
                sb.Append(CultureInfo.InvariantCulture, $"\"coreSharePercent\": {100.0 * pump.Ticks / pump.WallTicks:0.000}, \"microsecondsPerPump\": {1e6 * pump.Ticks / Stopwatch.Frequency / pump.Pumps:0.00}, ");
                sb.Append(CultureInfo.InvariantCulture, $"\"allocatedBytes\": {pump.Bytes} }},\n");
                if (song.PressThread.Wakes > 0)
                    sb.Append(CultureInfo.InvariantCulture, $"    \"pressThread\": {{ \"wakes\": {song.PressThread.Wakes}, \"coreSharePercent\": {100.0 * song.PressThread.CpuNanoseconds / 1e9 / wall:0.000} }},\n");
            }
            sb.Append("    \"allocatedBytesPerFrame\": ").Append(Bytes(song._bytes.AsSpan(0, song.Count))).Append('\n');
            sb.Append("  },\n");
        }
        sb.Append("  \"probes\": [");
        for (var i = 0; i < Probes.Count; i++)
            sb.Append(i == 0 ? "\n    " : ",\n    ").Append(ProbeJson(Probes[i]));
        sb.Append(Probes.Count > 0 ? "\n  ]\n" : "]\n");
        sb.Append("}\n");
        return sb.ToString();
    }

    /// <summary>A probe summary as in the logger's document, without its timestamp, with its type first.</summary>
    private static string ProbeJson(PerfSummaryRecord probe)
    {
        var sb = new StringBuilder("{ ");
        JsonMembers.AppendStringMember(sb, "type", probe.type).Append(", ");
        JsonMembers.AppendStringMember(sb, "name", probe.Name);
        if (probe.Count > 0) JsonMembers.AppendNumberMember(sb.Append(", "), "total", probe.Total);
        if (probe.Count >= 2)
        {
            JsonMembers.AppendNumberMember(sb.Append(", "), "avg", probe.Avg);
            JsonMembers.AppendNumberMember(sb.Append(", "), "cnt", probe.Count);
            JsonMembers.AppendNumberMember(sb.Append(", "), "max", probe.Max);
            JsonMembers.AppendNumberMember(sb.Append(", "), "min", probe.Min);
        }
        return sb.Append(" }").ToString();
    }

    private static string Summary(ReadOnlySpan<double> v)
    {
        var max = 0.0;
        foreach (var x in v) max = Math.Max(max, x);
        return string.Create(CultureInfo.InvariantCulture,
            $"{{ \"p50\": {Percentile(v, 50):0.###}, \"p90\": {Percentile(v, 90):0.###}, \"p99\": {Percentile(v, 99):0.###}, \"max\": {max:0.###} }}");
    }

    private static string Bytes(ReadOnlySpan<long> v)
    {
        long total = 0, max = 0;
        foreach (var x in v) { total += x; max = Math.Max(max, x); }
        var mean = v.IsEmpty ? 0 : (double)total / v.Length;
        return string.Create(CultureInfo.InvariantCulture,
            $"{{ \"mean\": {mean:0.#}, \"max\": {max}, \"total\": {total} }}");
    }
}
