using Lumo;

namespace Rondu;

/// <summary>
/// The current selection and the running result of a play, carried from screen to screen.
/// Lives in memory only and starts fresh at every start of the process.
/// </summary>
public class TempData
{
    public const int NormaMax = 10000;
    public const int ClearNorma = 7000;
    public const int ManiacClearNorma = 8000;
    public const int JudgeKinds = 6;

    public ConectServer _connect = ConectServer.None;
    /// <summary>The voice the title started as it handed over to music select.</summary>
    public AudioPlayback _titleSoundPlayback;
    /// <summary>Music select waits until the title's hand-over voice has ended.</summary>
    public bool _titleSoundPlaybackWait;
    /// <summary>Chosen song id (0 to 14, 15 = the ending song, 98 = calibration).</summary>
    public int _selectMusicId;
    public MusicDifficulty _selectDifficulty = MusicDifficulty.Normal;
    /// <summary>The voice or sound started when a play is launched.</summary>
    public AudioPlayback _selectSoundPlayback;
    /// <summary>The play screen waits until the launch sound has ended.</summary>
    public bool _selectSoundPlaybackWait;
    /// <summary>Judgement counts of the play, indexed by judgement kind Miss..W_Good.</summary>
    public List<int> _judgeCountList = new(new int[JudgeKinds]);
    public int _score;
    /// <summary>The score beats the song's stored best for that difficulty.</summary>
    public bool _updateScore;
    /// <summary>Clear gauge at the end of the play, 0 to 10000.</summary>
    public int _norma;
    public int _maxComboPlayer;
    public int _hitRatio;
    /// <summary>The prepared chart of the play.</summary>
    public MusicScoreData? _musicScoreData;
    /// <summary>The play was abandoned in the tutorial; its result is neither sent nor saved.</summary>
    public bool _skipPlay;

    public void InitMusicPlay()
    {
        _score = 0;
        _norma = 0;
        _maxComboPlayer = 0;
        _hitRatio = 0;
        for (var i = 0; i < _judgeCountList.Count; i++) _judgeCountList[i] = 0;
    }

    public void Init()
    {
        _connect = ConectServer.None;
        _selectMusicId = 0;
        _selectDifficulty = MusicDifficulty.Normal;
        InitMusicPlay();
    }

    /// <summary>
    /// Stores the connection state in the data manager's temporary record. Once the event is over
    /// nothing changes it back.
    /// </summary>
    public static void SetConnectState(ConectServer state)
    {
        var manager = DataManager.Instance;
        if (manager is null)
        {
            RonduLog.LogError($"SetConnectState({state}) without a data manager");
            return;
        }
        manager._tempData.ApplyConnectState(state);
    }

    internal void ApplyConnectState(ConectServer state)
    {
        if (_connect == ConectServer.EndOfGame) return;
        _connect = state;
    }

    /// <summary>The clear line of the selected difficulty (0 for one outside Normal..Maniac).</summary>
    public int GetNeedNorma() => NeedNorma(_selectDifficulty);

    public static int NeedNorma(MusicDifficulty difficulty) => difficulty switch
    {
        MusicDifficulty.Normal or MusicDifficulty.Hard or MusicDifficulty.Extreme => ClearNorma,
        MusicDifficulty.Maniac => ManiacClearNorma,
        _ => 0,
    };

    public bool IsClearGame() => _norma >= GetNeedNorma();

    public bool IsMaxNorma() => _norma == NormaMax;

    /// <summary>Every playable note was hit without a break; false when no chart is prepared.</summary>
    public bool IsFullCombo() => _musicScoreData is { } chart && _maxComboPlayer >= chart._maxComboCount;
}
