using Rondu.Platform.Time;

namespace Rondu;

/// <summary>
/// A chart made ready for play: one <see cref="MusicNoteData"/> per row in id order, the playable-note count,
/// the gauge amounts of each judgement, the colour options applied and the note lifetime of the speed option.
/// </summary>
public sealed class MusicScoreData
{
    /// <summary>Appearance time in ms at the slowest note speed.</summary>
    public const int NoteTime = 2000;
    public const int ClearNorma = 6000;
    /// <summary>Share of recoloured notes for random option 1.</summary>
    public const float KimagureRatio = 0.2f;
    /// <summary>Share of recoloured notes for random option 2.</summary>
    public const float DetarameRatio = 0.5f;

    /// <summary>Song id of the calibration chart, which always uses the slowest speed.</summary>
    public const int MusicAdjustId = 98;

    private static readonly int[] NoteLifeTimes = [2000, 1333, 1000, 800, 666, 500, 250];

    public List<MusicNoteData> _noteDataList = new();
    public MasterMusicScore? _masterMusicScore;
    public int _noteCount;
    public int _maxComboCount;
    public int _totalPassCount;
    public float _fullNormaRatio = 0.6f;
    public int _goodNorma;
    public int _okNorma;
    public int _badNorma;
    public int _noteLifeTime = 3000;
    public long _gogoNoteTime = -1;
    /// <summary>Start time of the first bar line, 0 when the chart has none; the stage animations count bars from it.</summary>
    public int _firstBar;

    /// <summary>List positions of the playable notes, in order.</summary>
    public readonly List<int> _playableIndexList = new();

    /// <summary>Loads the chart of <paramref name="musicId"/> at <paramref name="difficulty"/> and prepares it.</summary>
    public void Initialize(int musicId, MusicDifficulty difficulty, OptionData option, IRandomSource random, MasterDataManager? manager = null)
    {
        manager ??= MasterDataManager.Instance;
        var table = manager?.LoadMusicScoreMaster(musicId + 1, (int)difficulty + 1);
        Prepare(table, musicId, difficulty, option._noteRandom, option._abekobe, option._noteSpeed, random);
    }

    /// <summary>
    /// Why the prepared chart cannot be played to its end, or null when it can: a chart that is missing or
    /// unreadable, has nothing to hit, or has no end marker would give a play that never reaches the result.
    /// </summary>
    public string? Unplayable()
    {
        if (_masterMusicScore is null) return "the chart is missing or cannot be read";
        bool hittable = false, end = false;
        foreach (var note in _noteDataList)
        {
            if (note._noteType == NoteType.MusicEnd) end = true;
            else if (note._noteType is >= NoteType.Don and <= NoteType.Timing) hittable = true;
        }
        if (!hittable) return "the chart has no note to play";
        return end ? null : "the chart has no end marker";
    }

    /// <summary>Prepares an already loaded chart; with no table the chart stays empty.</summary>
    public void Prepare(MasterMusicScore? table, int musicId, MusicDifficulty difficulty, int noteRandom, bool mirror, int noteSpeed, IRandomSource random)
    {
        _noteDataList.Clear();
        _playableIndexList.Clear();
        _noteCount = _maxComboCount = _totalPassCount = 0;
        _goodNorma = _okNorma = _badNorma = 0;
        _gogoNoteTime = -1;
        _firstBar = 0;
        _fullNormaRatio = 0.6f;
        _noteLifeTime = 3000;
        _masterMusicScore = table;
        if (table is null)
        {
            RonduLog.LogError($"Chart of song {musicId} at {difficulty} is missing; the play has no notes");
            return;
        }

        _noteCount = table._dataList.Count;
        _noteDataList.Capacity = Math.Max(_noteDataList.Capacity, _noteCount);
        for (int id = 0; id < _noteCount; id++)
        {
            var row = table.GetMusicScoreData(id);
            if (row is null)
            {
                RonduLog.LogError($"{table._tableName}: no row with id {id}; it is left out");
                continue;
            }
            _noteDataList.Add(new MusicNoteData(row.start_time, row.end_time, row.hit_count, (NoteType)row.note_type, (TextType)row.text_type));
        }

        bool barFound = false;
        for (int i = 0; i < _noteDataList.Count; i++)
        {
            var note = _noteDataList[i];
            if (MusicNoteData.IsPlayable(note._noteType))
            {
                _maxComboCount++;
                _totalPassCount++;
                _playableIndexList.Add(i);
            }
            else if (note._noteType == NoteType.Gogo)
            {
                _gogoNoteTime = note._startTime;
            }
            else if (note._noteType == NoteType.BarLine && !barFound)
            {
                _firstBar = note._startTime;
                barFound = true;
            }
        }

        float badFactor = 0.5f;
        switch (difficulty)
        {
            case MusicDifficulty.Normal: _fullNormaRatio = 0.6f; badFactor = 0.5f; break;
            case MusicDifficulty.Hard: _fullNormaRatio = 0.65f; badFactor = 3.0f; break;
            case MusicDifficulty.Extreme: _fullNormaRatio = 0.65f; badFactor = 5.5f; break;
            case MusicDifficulty.Maniac: _fullNormaRatio = 0.27f; badFactor = 4.0f; break;
        }
        // A chart without playable notes (the calibration chart) moves no gauge.
        if (_maxComboCount > 0)
        {
            float full = (float)(_maxComboCount * _fullNormaRatio);
            _goodNorma = (int)(float)(10000f / full);
            _okNorma = (int)(float)(_goodNorma * 0.75f);
            _badNorma = -(int)(float)(badFactor * _goodNorma);
        }

        int randomCount = noteRandom switch
        {
            1 => (int)(float)(_maxComboCount * KimagureRatio),
            2 => (int)(float)(_maxComboCount * DetarameRatio),
            _ => 0,
        };
        if (randomCount > 0)
        {
            var picks = new List<int>(randomCount);
            MakeRandomNoteIndex(picks, _playableIndexList.Count, randomCount, random);
            foreach (var pick in picks)
            {
                var note = _noteDataList[_playableIndexList[pick]];
                note._noteType = MusicNoteData.SwapColour(note._noteType);
            }
        }

        if (mirror)
        {
            foreach (var note in _noteDataList) note._noteType = MusicNoteData.SwapColour(note._noteType);
        }

        int speed = musicId == MusicAdjustId ? 0 : noteSpeed;
        _noteLifeTime = speed >= 0 && speed < NoteLifeTimes.Length ? NoteLifeTimes[speed] : 3000;
    }

    /// <summary>Every note back to its prepared state for a restart; recolouring is kept.</summary>
    public void Reset()
    {
        foreach (var note in _noteDataList) note.Reset();
    }

    /// <summary>
    /// Appends <paramref name="randomCount"/> distinct random integers in [0, totalCount) to <paramref name="list"/>;
    /// nothing when the count is not positive or not below <paramref name="totalCount"/>.
    /// </summary>
    public static void MakeRandomNoteIndex(List<int> list, int totalCount, int randomCount, IRandomSource random)
    {
        if (randomCount <= 0 || randomCount >= totalCount) return;
        var taken = new bool[totalCount];
        foreach (var v in list)
            if (v >= 0 && v < totalCount) taken[v] = true;
        for (int n = 0; n < randomCount; n++)
        {
            int value;
            do value = random.Range(0, totalCount);
            while (taken[value]);
            taken[value] = true;
            list.Add(value);
        }
    }

    /// <summary>Percentage of playable notes hit with Ok or better, in single precision.</summary>
    public int GetHitRatio()
    {
        int count = 0;
        foreach (var note in _noteDataList)
            if (note._pass) count++;
        if (count == 0 || _totalPassCount == 0) return 0;
        if (count == _totalPassCount) return 100;
        float share = (float)count / _totalPassCount;
        float percent = share * 100f;
        return (int)percent;
    }

    /// <summary>The go-go score factor of a note: 1.2 from the chart's last go-go row on, else 1.</summary>
    public float GetScoreCross(MusicNoteData note) =>
        _gogoNoteTime < 0 || note._startTime < _gogoNoteTime ? 1.0f : 1.2f;
}
