using System.Globalization;
using System.Text;

namespace Rondu;

/// <summary>One chart: its rows in file order and a map from row id to row.</summary>
public class MasterMusicScore : MasterDataTable<MusicScore>
{
    public const string ResourcePath = "Master/MusicScore{0:D2}_{1:D2}";
    private static readonly CompositeFormat ResourcePathParsed = CompositeFormat.Parse(ResourcePath);

    public Dictionary<int, MusicScore> _dictionary = new();

    /// <summary>The resource name of a chart; song and difficulty numbers are 1-based.</summary>
    public static string MakeResourceName(int id, int difficulty) =>
        string.Format(CultureInfo.InvariantCulture, ResourcePathParsed, id, difficulty);

    /// <summary>Rebuilds the id map. A repeated id is logged and the first row with it is kept.</summary>
    public virtual void MakeDictionary()
    {
        _dictionary.Clear();
        foreach (var row in _dataList)
        {
            if (!_dictionary.TryAdd(row.id, row))
                RonduLog.LogError($"{_tableName}: id {row.id} appears more than once; the later row is ignored");
        }
    }

    /// <summary>The row with <paramref name="id"/>, or null when there is none.</summary>
    public MusicScore? GetMusicScoreData(int id) => _dictionary.GetValueOrDefault(id);

    /// <summary>A table read from chart CSV text (header row first), or null when the text is not CSV.</summary>
    public static MasterMusicScore? FromCsv(string csvText, string name, Action<string>? importProblem = null)
    {
        var rows = CsvReader.ConvertCSV(csvText, false);
        if (rows is null) return null;
        var table = new MasterMusicScore { _tableName = name, ImportProblem = importProblem };
        table.SetDataList(rows);
        table.ImportProblem = null;
        table.MakeDictionary();
        return table;
    }

    /// <summary>The table as chart CSV text with the standard header.</summary>
    public static string ToCsv(IEnumerable<MusicScore> rows)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(string.Join(',', MusicScore.HeaderCells)).Append('\n');
        foreach (var r in rows)
            sb.Append(CultureInfo.InvariantCulture, $"{r.id},{r.start_time},{r.end_time},{r.note_type},{r.hit_count},{r.text_type}\n");
        return sb.ToString();
    }
}
