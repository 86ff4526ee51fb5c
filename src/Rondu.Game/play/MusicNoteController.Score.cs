namespace Rondu;

/// <summary>The bookkeeping half of the rule engine: judgement counters, combo, score and the clear gauge.</summary>
public sealed partial class MusicNoteController
{
    /// <summary>Gauge points per block of the gauge display.</summary>
    public const int NormaBlockPoint = 200;
    public const int NormalNorma = 7000;
    public const int HardNorma = 7000;
    public const int ExtremeNorma = 7000;
    public const int ManiacNorma = 8000;
    public const int MaxNorma = 10000;
    public const float GoGoScoreMix = 1.2f;
    public const int WHitScoreMix = 2;
    /// <summary>Score bonus at every hundredth combo.</summary>
    public const int HundredComboBonus = 10000;

    public int _combo;
    /// <summary>The miss bubble is showing; it is shown once per run of misses.</summary>
    public bool _isDispMissHukidashi;

    /// <summary>The clear line of a difficulty; 0 for a value that is not one.</summary>
    public static int GetNeedNorma(MusicDifficulty difficulty) => difficulty switch
    {
        MusicDifficulty.Normal => NormalNorma,
        MusicDifficulty.Hard => HardNorma,
        MusicDifficulty.Extreme => ExtremeNorma,
        MusicDifficulty.Maniac => ManiacNorma,
        _ => 0,
    };

    public void AddJudge(JudgeType j)
    {
        int index = (int)j;
        if (index >= 0 && index < _tempData._judgeCountList.Count) _tempData._judgeCountList[index]++;
    }

    public void AddCombo(JudgeType j)
    {
        bool hit = j is JudgeType.Ok or JudgeType.Good or JudgeType.W_Ok or JudgeType.W_Good;
        _combo = hit ? _combo + 1 : 0;
        if (_combo > _tempData._maxComboPlayer) _tempData._maxComboPlayer = _combo;
        _ui.SetCombo(_combo);
        if (hit && _combo % 100 == 0) _tempData._score += HundredComboBonus;
    }

    /// <summary>Points for a normal or big note; the combo already includes this note.</summary>
    public void AddScore(MusicNoteData note, JudgeType j)
    {
        int d = Difficulty;
        int b = ScoreParameter(_musicData?._syokou, d);
        int k = ScoreParameter(_musicData?._kousa, d);
        if (_combo >= 100) k *= 8;
        else if (_combo >= 50) k *= 4;
        else if (_combo >= 30) k *= 2;
        else if (_combo >= 10) k *= 1;
        else k = 0;
        int v = b + k;
        switch (j)
        {
            case JudgeType.Ok: v /= 2; break;
            case JudgeType.Good: break;
            case JudgeType.W_Ok: v -= 100; break;
            case JudgeType.W_Good: v *= WHitScoreMix; break;
            default: return;
        }
        if (v == 0) return;
        float scaled = v * _musicScoreData.GetScoreCross(note);
        int c = (int)scaled;
        int points = c / 100 * 10;
        _tempData._score += points;
        _ui.AddScore(points);
    }

    private static int ScoreParameter<TList>(TList? list, int difficulty) where TList : IList<int>
    {
        if (list is null || difficulty < 0 || difficulty >= list.Count) return 0;
        return list[difficulty];
    }

    /// <summary>Points for one drumroll hit: 100 (200 for a big roll), doubled for two hands, go-go scaled.</summary>
    public void AddScoreRenda(MusicNoteData note, JudgeType j, NoteType noteType)
    {
        int value = noteType == NoteType.RendaBig ? 200 : 100;
        if (j is JudgeType.W_Ok or JudgeType.W_Good) value *= WHitScoreMix;
        float scaled = value * _musicScoreData.GetScoreCross(note);
        int points = (int)scaled;
        _tempData._score += points;
        _ui.AddScore(points);
    }

    /// <summary>Points for one balloon hit: 5000 for the hit that pops it, 300 otherwise, go-go scaled.</summary>
    public void AddScoreHusenRenda(MusicNoteData note, int life)
    {
        int value = life < 1 ? 5000 : 300;
        float scaled = value * _musicScoreData.GetScoreCross(note);
        int points = (int)scaled;
        _tempData._score += points;
        _ui.AddScore(points);
    }

    public void AddNorma(JudgeType j)
    {
        int amount = j switch
        {
            JudgeType.Good or JudgeType.W_Good => _musicScoreData._goodNorma,
            JudgeType.Ok or JudgeType.W_Ok => _musicScoreData._okNorma,
            JudgeType.Miss or JudgeType.Bad => _musicScoreData._badNorma,
            _ => 0,
        };
        AddNorma(amount);
    }

    /// <summary>Moves the gauge, clamped to 0..10000, and reports what it did to the clear line and the full gauge.</summary>
    public void AddNorma(int norma)
    {
        int old = _tempData._norma;
        int now = Math.Clamp(old + norma, 0, MaxNorma);
        int need = GetNeedNorma(_tempData._selectDifficulty);
        var state = NormaState.Nothing;
        if (old < need) { if (now >= need) state = NormaState.NormaClear; }
        else if (now < need) state = NormaState.NormaFail;
        if (old == MaxNorma && now < MaxNorma) state = NormaState.NotMaxNorma;
        if (old < MaxNorma && now == MaxNorma) state = NormaState.MaxNorma;
        _tempData._norma = now;
        _ui.SetNorma(now, state);
    }

    /// <summary>The miss reaction: the bubble once per run of misses, and a miss spirit every time.</summary>
    public void Miss()
    {
        if (!_isDispMissHukidashi)
        {
            _isDispMissHukidashi = true;
            _ui.Miss();
        }
        _ui.SetTamasii(_random.Range(TamasiiRange.FailStart, TamasiiRange.FailEnd));
    }
}
