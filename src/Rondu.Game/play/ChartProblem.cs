namespace Rondu;

/// <summary>One broken authoring rule of a chart: the rule, the row it was found at and what is wrong.</summary>
/// <param name="RowIndex">Position of the row in the file's data rows (0-based), or −1 for the chart as a whole.</param>
/// <param name="Id">The row's id, or −1.</param>
/// <param name="Line">1-based line of the row in the CSV text, or 0 when not known.</param>
public sealed record ChartProblem(string Rule, int RowIndex, int Id, int Line, string Message)
{
    public override string ToString()
    {
        var where = RowIndex < 0 ? "chart" : Line > 0 ? $"row {RowIndex} (id {Id}, line {Line})" : $"row {RowIndex} (id {Id})";
        return $"{where}: {Rule}: {Message}";
    }
}
