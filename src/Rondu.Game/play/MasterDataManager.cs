namespace Rondu;

/// <summary>Loads master tables by resource name and holds the one chart of the current play.</summary>
public sealed class MasterDataManager
{
    public static MasterDataManager? Instance { get; private set; }

    private bool _isInit;
    public MasterMusicScore? _masterMusicScore;
    private IMasterDataSource? _source;
    private readonly Dictionary<string, MasterMusicScore> _preloaded = new(StringComparer.Ordinal);

    public static MasterDataManager CreateInstance()
    {
        Instance = new MasterDataManager();
        return Instance;
    }

    public void InitManager()
    {
        if (_isInit) return;
        _isInit = true;
    }

    /// <summary>Where the tables are read from; the game wires this to its resources at start-up.</summary>
    public void SetSource(IMasterDataSource? source) => _source = source;

    /// <summary>
    /// Makes <paramref name="table"/> the chart found for a song and difficulty (both 1-based), ahead of any
    /// source; tools that read a chart file directly use it.
    /// </summary>
    public void PreloadMusicScore(int id, int difficulty, MasterMusicScore table) =>
        _preloaded[MasterMusicScore.MakeResourceName(id, difficulty)] = table;

    /// <summary>The chart of a song and difficulty (both 1-based), or null when it does not exist.</summary>
    public MasterMusicScore? LoadMusicScoreMaster(int id, int difficulty)
    {
        if (_masterMusicScore is not null)
        {
            _masterMusicScore._dictionary.Clear();
            _masterMusicScore = null;
        }
        var name = MasterMusicScore.MakeResourceName(id, difficulty);
        _masterMusicScore = _preloaded.GetValueOrDefault(name) ?? LoadMasterDataDictionary<MasterMusicScore>(name);
        _masterMusicScore?.MakeDictionary();
        return _masterMusicScore;
    }

    /// <summary>The resource <paramref name="name"/> imported as a table of type <typeparamref name="T"/>, or null.</summary>
    public T? LoadMasterDataDictionary<T>(string name) where T : class, new()
    {
        var text = _source?.LoadText(name);
        if (text is null)
        {
            RonduLog.LogWarning($"Master data \"{name}\" not found");
            return null;
        }
        var rows = CsvReader.ConvertCSV(text, false);
        if (rows is null) return null;
        var table = new T();
        switch (table)
        {
            case MasterMusicScore chart:
                chart._tableName = name;
                chart.SetDataList(rows);
                break;
            default:
                var setter = typeof(T).GetMethod("SetDataList", [typeof(List<List<string>>)]);
                var nameField = typeof(T).GetField("_tableName");
                nameField?.SetValue(table, name);
                setter?.Invoke(table, [rows]);
                break;
        }
        return table;
    }
}
