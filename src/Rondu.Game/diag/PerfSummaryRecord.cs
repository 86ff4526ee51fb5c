using System.Text;

namespace Lumo.Diag;

/// <summary>
/// One probe name's aggregate as a logger document: "name", then "total" once a sample was taken, then "avg",
/// "cnt", "max" and "min" from the second sample on. Figures are in the family's unit (milliseconds, kilobytes
/// of 1000 bytes, or the counted values); all but "cnt" are written as doubles.
/// </summary>
public sealed class PerfSummaryRecord(DateTime now, string type, string name, int count, double total, double avg, double max, double min)
    : TimestampedRecord(now, type)
{
    public string Name { get; } = name;
    public int Count { get; } = count;
    public double Total { get; } = total;
    public double Avg { get; } = avg;
    public double Max { get; } = max;
    public double Min { get; } = min;

    public override void Serialize(StringBuilder builder)
    {
        base.Serialize(builder);
        builder.Append(',');
        JsonMembers.AppendStringMember(builder, "name", Name);
        if (Count > 0)
        {
            builder.Append(',');
            JsonMembers.AppendNumberMember(builder, "total", Total);
        }
        if (Count >= 2)
        {
            builder.Append(',');
            JsonMembers.AppendNumberMember(builder, "avg", Avg);
            builder.Append(',');
            JsonMembers.AppendNumberMember(builder, "cnt", Count);
            builder.Append(',');
            JsonMembers.AppendNumberMember(builder, "max", Max);
            builder.Append(',');
            JsonMembers.AppendNumberMember(builder, "min", Min);
        }
    }
}
