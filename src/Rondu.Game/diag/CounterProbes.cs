/*
 * Collects named samples in LapRecord objects until Flush turns a name's record into one summary,
 * hands it to Sink and returns it. Flushed records go to a spare stack, from which CountUp takes
 * them before creating new ones.
 */
namespace Lumo.Diag;

/// <summary>Counters by name: each sample adds to a count, a total, a largest and a smallest value. Main thread only.</summary>
public sealed class CounterProbes
{
    public const string CountType = "count";

    private readonly Dictionary<string, LapRecord> _records = new(StringComparer.Ordinal);
    private readonly Stack<LapRecord> _spare = new();

    public Action<PerfSummaryRecord>? Sink { get; set; }

    public Func<DateTime> Clock { get; set; } = static () => DateTime.Now;

    public void CountUp(string name, long count, bool flush = false)
    {
        if (!_records.TryGetValue(name, out var record))
        {
            record = _spare.Count > 0 ? _spare.Pop() : new LapRecord();
            // Starting the minimum at the largest long lets the first sample replace it.
            record.Reset(name, long.MaxValue);
            _records.Add(name, record);
        }
        record.Add(count);
        if (flush) Flush(name);
    }

    public PerfSummaryRecord? Flush(string name)
    {
        if (!_records.Remove(name, out var r)) return null;
        // The figures are copied out before the record is recycled: samples 3 and 5 give count 2,
        // total 8, average 4.
        var summary = new PerfSummaryRecord(Clock(), CountType, name, r.count, r.total,
            r.count > 0 ? r.total / (double)r.count : 0, r.max, r.min);
        _spare.Push(r);
        Sink?.Invoke(summary);
        return summary;
    }
}
