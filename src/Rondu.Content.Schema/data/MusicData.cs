namespace Rondu;

/// <summary>One song of the song table: content set up with the game root, never saved.</summary>
public class MusicData
{
    public string _title = "";
    public int _musicId;
    /// <summary>Resource path of the jacket picture.</summary>
    public string _jacketImage = "";
    public float _bpm = 120f;
    /// <summary>Level per difficulty, shown as up to ten marks.</summary>
    public List<int> _difficulty = [];
    /// <summary>Base points per note, per difficulty.</summary>
    public List<int> _syokou = [];
    /// <summary>Combo increment per difficulty.</summary>
    public List<int> _kousa = [];
    public List<TwitterSetting> _twitterSettingList = [];
}
