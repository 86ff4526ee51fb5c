using System.Reflection;
using Rondu.Platform.Device;
using Rondu.Platform.Storage;

namespace Rondu;

/// <summary>
/// Owns the saved records (options, user, one result record per song) and the temporary record of the
/// run, saves and loads them through the preferences store, and holds the progress rules.
/// The records in memory are the truth once <see cref="InitManager"/> has loaded them.
/// </summary>
public sealed class DataManager
{
    public const int MusicRecordCount = 15;
    public const int ChartCount = 32;
    public const int DrumSoundSetCount = 36;
    public const int ListedDrumSoundSets = 32;

    public static DataManager? Instance { get; private set; }

    public bool _isInit;
    public OptionData _option = new();
    public List<MusicPlayData> _musicPlayDataList = new(MusicRecordCount);
    public UserData _userData = new();
    public TempData _tempData = new();

    private readonly SaveWalker _walker;
    private IReadOnlyList<TitleData> _titleDataList = [];
    private IReadOnlyList<MusicData> _musicDataList = [];
    private Dictionary<int, MusicData> _musicDataDict = new();

    public DataManager(IPreferencesStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _walker = new SaveWalker(store);
        for (var id = 0; id < MusicRecordCount; id++) _musicPlayDataList.Add(new MusicPlayData(id));
    }

    public IPreferencesStore Store => _walker.Store;

    public SaveWalker Walker => _walker;

    /// <summary>
    /// Creates the one data manager over the preferences file in the data directory. The host keeps the
    /// store and flushes and closes it on quit; a second process on the same directory is refused
    /// (<see cref="DataDirectoryInUseException"/>).
    /// </summary>
    public static DataManager CreateInstance() => CreateInstance(AppPaths.ResolveDataDirectory());

    /// <summary>Creates the one data manager over the preferences file in the given data directory.</summary>
    public static DataManager CreateInstance(string dataDirectory) =>
        CreateInstance(FilePreferencesStore.Open(dataDirectory));

    /// <summary>Creates the one data manager over the given store and makes it <see cref="Instance"/>.</summary>
    public static DataManager CreateInstance(IPreferencesStore store)
    {
        Instance = new DataManager(store);
        return Instance;
    }

    /// <summary>
    /// Flushes what is pending and releases the data directory. The host calls this on an orderly quit;
    /// the records stay readable but nothing more reaches the disk.
    /// </summary>
    public void Shutdown()
    {
        if (Store is IDisposable closable) closable.Dispose();
        else Store.Flush();
    }

    /// <summary>Forgets the current instance (tests and shutdown).</summary>
    public static void ClearInstance() => Instance = null;

    public void InitManager()
    {
        if (_isInit) return;
        LocalDataLoad();
        _isInit = true;
    }

    public void LocalDataLoad()
    {
        LoadClass(_option, _option.GetHeader());
        _option.ClampToRanges((field, read, kept) =>
            RonduLog.LogWarning($"DataManager: the saved option {field} was {read}, out of range; {kept} is used"));
        LoadClass(_userData, _userData.GetHeader());
        foreach (var record in _musicPlayDataList) LoadClass(record, record.GetHeader());
    }

    // ---- content tables (song list and title ranks), set up by the game root ----

    public IReadOnlyList<TitleData> TitleDataList => _titleDataList;

    public IReadOnlyList<MusicData> MusicDataList => _musicDataList;

    /// <summary>The title ranks in rank order, thresholds rising from 0.</summary>
    public void SetTitleDataList(IReadOnlyList<TitleData> titles) => _titleDataList = titles ?? [];

    /// <summary>The song table; later records with a song id already seen replace earlier ones.</summary>
    public void SetMusicDataList(IReadOnlyList<MusicData> songs)
    {
        _musicDataList = songs ?? [];
        _musicDataDict = new Dictionary<int, MusicData>(_musicDataList.Count);
        foreach (var song in _musicDataList) _musicDataDict[song._musicId] = song;
    }

    public MusicData? GetMusicData(int musicId) => _musicDataDict.GetValueOrDefault(musicId);

    public MusicData? GetCurrentMusicData() => GetMusicData(_tempData._selectMusicId);

    // ---- the save store's walk, over this manager's store ----

    public void ControlObject(string key, object? value, Type type, Action<string, object?> action) => _walker.ControlObject(key, value, type, action);
    public void ControlClass(object record, string key, Action<string, object?> action) => _walker.ControlClass(record, key, action);
    public void ControlArrayObject(string key, Array? array, Type type, Action<string, object?> action) => _walker.ControlArrayObject(key, array, type, action);
    public void ControlGenericCollectionObject(string key, object? collection, Type type, Action<string, object?> action) => _walker.ControlGenericCollectionObject(key, collection, type, action);
    public void SaveValue(string key, object? value) => _walker.SaveValue(key, value);
    public void SaveObject(string key, object? value, Type type) => _walker.SaveObject(key, value, type);
    public void SaveClass(object record, string header) => _walker.SaveClass(record, header);
    public object? LoadValue(string key, Type type) => _walker.LoadValue(key, type);
    public Array? LoadArrayObject(string key, Type type) => _walker.LoadArrayObject(key, type);
    public object? LoadGenericCollectionObject(string key, Type type) => _walker.LoadGenericCollectionObject(key, type);
    public object? LoadObject(string key, Type type) => _walker.LoadObject(key, type);
    public void LoadField(object record, string key, FieldInfo field) => _walker.LoadField(record, key, field);
    public void LoadClass(object record, string header) => _walker.LoadClass(record, header);
    public void DeleteSaveValue(string key, object? value) => _walker.DeleteSaveValue(key, value);
    public void DeleteSaveObject(string key, object? value, Type type) => _walker.DeleteSaveObject(key, value, type);
    public void DeleteSaveClass(object record, string header) => _walker.DeleteSaveClass(record, header);

    /// <summary>Deletes every saved record's keys and puts the records back to defaults; does not flush.</summary>
    public void AllDataClear()
    {
        SaveDataBase[] records = [_userData, _option, .. _musicPlayDataList];
        foreach (var record in records)
        {
            DeleteSaveClass(record, record.GetHeader());
            record.Init();
        }
    }

    /// <summary>Writes a record under its header and flushes the store.</summary>
    public void Save(SaveDataBase record)
    {
        SaveClass(record, record.GetHeader());
        Store.Flush();
    }

    /// <summary>Writes every saved record and flushes once.</summary>
    public void SaveAll()
    {
        SaveClass(_option, _option.GetHeader());
        SaveClass(_userData, _userData.GetHeader());
        foreach (var record in _musicPlayDataList) SaveClass(record, record.GetHeader());
        Store.Flush();
    }

    // ---- the pending result ----

    /// <summary>Keeps the finished play in the user record until the server has accepted it.</summary>
    public void BackUpResultData()
    {
        _userData._resultMusicId = _tempData._selectMusicId;
        _userData._resultMusicDifficulty = (int)_tempData._selectDifficulty;
        _userData._resultScore = _tempData._score;
        _userData._resultCombo = _tempData._maxComboPlayer;
        _userData._resultNorma = _tempData._norma;
        _userData._resultFullCombo = _tempData.IsFullCombo();
        Save(_userData);
    }

    /// <summary>
    /// Applies the pending result to its song's record and saves it. The same flush also marks the
    /// result as applied (song id -1), so a crash before <see cref="RemoveBackUpResultData"/> can never
    /// make the next start apply it a second time.
    /// </summary>
    public void SaveMusicPlayData()
    {
        var user = _userData;
        if (user._resultMusicId < 0) return;
        if (user._resultMusicId >= _musicPlayDataList.Count)
        {
            RonduLog.LogError($"Pending result for song {user._resultMusicId}, which has no result record");
            return;
        }
        var record = _musicPlayDataList[user._resultMusicId];
        record.ApplyResult(user._resultMusicDifficulty, user._resultScore, user._resultNorma, user._resultFullCombo);
        user._resultMusicId = -1;
        SaveClass(record, record.GetHeader());
        SaveClass(user, user.GetHeader());
        Store.Flush();
    }

    public void RemoveBackUpResultData()
    {
        _userData._resultMusicId = -1;
        _userData._resultMusicDifficulty = 0;
        _userData._resultScore = 0;
        _userData._resultCombo = 0;
        _userData._resultNorma = 0;
        _userData._resultFullCombo = false;
        Save(_userData);
    }

    // ---- progress rules ----

    public int GetFullComboCount()
    {
        var count = 0;
        foreach (var record in _musicPlayDataList)
        {
            if (record._normalClear == 2) count++;
            if (record._hardClear == 2) count++;
            if (record._extremeClear == 2) count++;
            if (record._maniacClear == 2) count++;
        }
        return count;
    }

    /// <summary>The highest title whose full-combo threshold is met (0 with an empty table).</summary>
    public int GetTitleRank() => TitleRank(_titleDataList, GetFullComboCount());

    public static int TitleRank(IReadOnlyList<TitleData> titles, int fullComboCount)
    {
        var n = titles.Count;
        for (var i = 0; i + 1 < n; i++)
            if (titles[i + 1]._fullCombo > fullComboCount) return i;
        return Math.Max(0, n - 1);
    }

    /// <summary>2 plus the run of songs from Music02 on that have been cleared at least once (2 to 16).</summary>
    public int GetClearMusic()
    {
        var k = 2;
        while (k <= MusicRecordCount && _musicPlayDataList[k - 1].ClearCount() > 0) k++;
        return k;
    }

    /// <summary>The number of songs open on the music select carousel, counted from Music01.</summary>
    public int GetPlayableMusic() => Math.Min(GetClearMusic(), MusicRecordCount);

    /// <summary>The hidden chart is open once Music14 and Music15 both carry an Extreme clear mark.</summary>
    public bool IsPlayableHideMusic() =>
        _musicPlayDataList[(int)MusicId.Music14]._extremeClear != 0 &&
        _musicPlayDataList[(int)MusicId.Music15]._extremeClear != 0;

    /// <summary>True exactly once: the first time the hidden chart is found open. Does not save.</summary>
    public bool CheckOpenHideMusic()
    {
        if (!IsPlayableHideMusic() || _userData._hideMusicFlag != 0) return false;
        _userData._hideMusicFlag = 1;
        return true;
    }

    /// <summary>Drum sound sets listed in the chooser: 32, or all 36 once the hidden chart is open.</summary>
    public int GetListedDrumSoundCount() => IsPlayableHideMusic() ? DrumSoundSetCount : ListedDrumSoundSets;

    /// <summary>Drum sound sets open: two per counted song, all 36 after a Maniac clear of Music01.</summary>
    public int GetOpenDrumSoundCount()
    {
        if (IsPlayableHideMusic() && _musicPlayDataList[(int)MusicId.Music01]._maniacClearCount >= 1) return DrumSoundSetCount;
        return 2 * GetClearMusic();
    }
}
