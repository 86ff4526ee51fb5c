namespace Rondu;

/// <summary>The user record: identity on the server, tutorial progress, the pending result and a few flags.</summary>
public class UserData : SaveDataBase
{
    public const string Header = "UserData";

    /// <summary>Kept and saved, not otherwise used.</summary>
    public string _name = "";
    /// <summary>1 once the opening of the hidden chart has been announced.</summary>
    public int _hideMusicFlag;
    /// <summary>0 = tutorial play not finished; 1 = finished or abandoned; 2 = first result screen left.</summary>
    public int _tutorial;
    /// <summary>Random identifier made once on first registration (36-character lower-case GUID).</summary>
    public string _guid = "";
    /// <summary>The credential on the game server; empty means not registered.</summary>
    public string _client_id = "";
    /// <summary>Measured audio output latency in milliseconds; -1 = not measured yet.</summary>
    public long _latancy = -1;
    /// <summary>Song id of the pending result; -1 = no result pending.</summary>
    public int _resultMusicId = -1;
    public int _resultMusicDifficulty;
    public int _resultScore;
    public int _resultCombo;
    /// <summary>Clear gauge of the pending result, 0 to 10000.</summary>
    public int _resultNorma;
    public bool _resultFullCombo;
    public bool _twitterLogin;
    /// <summary>The expansion-file assets have been copied to storage.</summary>
    public bool _obbShift;

    public UserData() => Init();

    public override string GetHeader() => Header;

    /// <summary>Back to the defaults; the Twitter login state is left as it is.</summary>
    public override void Init()
    {
        _name = "";
        _hideMusicFlag = 0;
        _tutorial = 0;
        _guid = "";
        _client_id = "";
        _latancy = -1;
        _resultMusicId = -1;
        _resultMusicDifficulty = 0;
        _resultScore = 0;
        _resultCombo = 0;
        _resultNorma = 0;
        _resultFullCombo = false;
        _obbShift = false;
    }

    public bool HasPendingResult => _resultMusicId >= 0;
}
