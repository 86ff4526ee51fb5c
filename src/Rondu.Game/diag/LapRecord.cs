namespace Lumo.Diag;

/// <summary>
/// The running aggregate of one lap key (or of a counter): samples taken, their total, largest and smallest, and
/// the start value of the lap that is open. Raw units: stopwatch ticks, bytes or counted values.
/// </summary>
public sealed class LapRecord
{
    public string name = "";
    public long start;
    public int count;
    public long total;
    public long max;
    public long min;

    internal void Reset(string probeName, long initialMin)
    {
        name = probeName;
        start = 0;
        count = 0;
        total = 0;
        max = 0;
        min = initialMin;
    }

    internal void Add(long sample)
    {
        count++;
        total += sample;
        if (sample < min) min = sample;
        if (sample > max) max = sample;
    }
}
