using Rondu.Platform.Diagnostics;

namespace Lumo.Diag;

/// <summary>
/// One family of lap probes (time, memory): laps are opened and closed by name and optional sub-name, and a flush
/// sums every key of a name into one summary. The sample source and the unit are the family's. Once a name's
/// records exist, opening and closing a lap allocate nothing: keys are (name, sub-name) pairs, never joined texts,
/// and the records a flush retires are kept for the next laps. Main thread only.
/// </summary>
public sealed class LapProbes
{
    private readonly Dictionary<(string Name, string? Sub), LapRecord> _records = new();
    private readonly Dictionary<string, List<(string Name, string? Sub)>> subnameCoarceDictionary = new(StringComparer.Ordinal);
    private readonly Stack<LapRecord> _spareRecords = new();
    private readonly Stack<List<(string, string?)>> _spareLists = new();
    private readonly Func<long> _sample;
    private readonly long _initialMin;
    private readonly double _unitsPerSample;

    /// <param name="type">The summaries' document type.</param>
    /// <param name="sample">The current sample: stopwatch ticks, bytes.</param>
    /// <param name="unitsPerSample">What one sample unit is in the summaries' unit (ms per tick, kB per byte).</param>
    public LapProbes(string type, Func<long> sample, long initialMin, double unitsPerSample)
    {
        Type = type;
        _sample = sample;
        _initialMin = initialMin;
        _unitsPerSample = unitsPerSample;
    }

    public string Type { get; }

    /// <summary>Where summaries go; the logger's queue unless set otherwise.</summary>
    public Action<PerfSummaryRecord>? Sink { get; set; }

    public Func<DateTime> Clock { get; set; } = static () => DateTime.Now;

    public void Start(string name, string? subname = null)
    {
        var key = (name, subname);
        if (!_records.TryGetValue(key, out var record))
        {
            record = _spareRecords.Count > 0 ? _spareRecords.Pop() : new LapRecord();
            record.Reset(name, _initialMin);
            _records.Add(key, record);
            if (!subnameCoarceDictionary.TryGetValue(name, out var keys))
            {
                keys = _spareLists.Count > 0 ? _spareLists.Pop() : new List<(string, string?)>(2);
                subnameCoarceDictionary.Add(name, keys);
            }
            keys.Add(key);
        }
        record.start = _sample();
    }

    /// <summary>Closes the lap and gives its length in samples' units; -1, with a log line, when it was never opened.</summary>
    public long End(string name, bool flush = false, string? subname = null)
    {
        var now = _sample();
        if (!_records.TryGetValue((name, subname), out var record))
        {
            Log.Warning(subname is null ? $"unmatched lap: {name}" : $"unmatched lap: {name}:{subname}");
            return -1;
        }
        var lap = now - record.start;
        record.Add(lap);
        if (flush) Flush(name);
        return lap;
    }

    /// <summary>Sums the name's keys into one summary, hands it to the sink and forgets them; null when the name has none.</summary>
    public PerfSummaryRecord? Flush(string name)
    {
        if (!subnameCoarceDictionary.Remove(name, out var keys)) return null;
        int count = 0;
        long total = 0, max = 0, min = _initialMin;
        foreach (var key in keys)
        {
            if (!_records.Remove(key, out var record)) continue;
            count += record.count;
            total += record.total;
            if (record.max > max) max = record.max;
            if (record.min < min) min = record.min;
            _spareRecords.Push(record);
        }
        keys.Clear();
        _spareLists.Push(keys);
        var summary = new PerfSummaryRecord(Clock(), Type, name, count,
            total * _unitsPerSample,
            count > 0 ? total / (double)count * _unitsPerSample : 0,
            max * _unitsPerSample, min * _unitsPerSample);
        Sink?.Invoke(summary);
        return summary;
    }

    /// <summary>Drops every open and closed lap of the name without a summary.</summary>
    public void Cancel(string name)
    {
        if (!subnameCoarceDictionary.Remove(name, out var keys)) return;
        foreach (var key in keys)
            if (_records.Remove(key, out var record)) _spareRecords.Push(record);
        keys.Clear();
        _spareLists.Push(keys);
    }
}
