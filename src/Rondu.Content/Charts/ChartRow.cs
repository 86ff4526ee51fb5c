namespace Rondu.Content.Charts;

/// <summary>One row of a chart table, in the column order of the chart CSV.</summary>
public readonly record struct ChartRow(int Id, int StartTime, int EndTime, NoteType NoteType, int HitCount, TextType TextType)
{
    public bool IsPlayable => NoteType is NoteType.Don or NoteType.Ka or NoteType.DonBig or NoteType.KaBig;
    public bool IsSpan => NoteType is NoteType.Renda or NoteType.RendaBig or NoteType.HusenRenda;
}

/// <summary>One chart: a song at a difficulty, with its rows in id order.</summary>
public sealed class Chart
{
    public const string Header = "id,start_time,end_time,note_type,hit_count,text_type";

    public required int MusicId { get; init; }
    public required MusicDifficulty Difficulty { get; init; }
    public required IReadOnlyList<ChartRow> Rows { get; init; }

    /// <summary>Resource name the game loads the chart by (song and difficulty numbers are 1-based).</summary>
    public string ResourceName => MakeResourceName(MusicId + 1, (int)Difficulty + 1);

    public static string MakeResourceName(int songNumber, int difficultyNumber) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "Master/MusicScore{0:D2}_{1:D2}", songNumber, difficultyNumber);

    public IEnumerable<ChartRow> Playable => Rows.Where(r => r.IsPlayable);

    public string ToCsv()
    {
        var sb = new System.Text.StringBuilder(Rows.Count * 24);
        sb.Append(Header).Append('\n');
        foreach (var r in Rows)
            sb.Append(r.Id).Append(',').Append(r.StartTime).Append(',').Append(r.EndTime).Append(',')
              .Append((int)r.NoteType).Append(',').Append(r.HitCount).Append(',').Append((int)r.TextType).Append('\n');
        return sb.ToString();
    }
}
