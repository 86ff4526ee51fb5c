namespace Rondu;

/// <summary>One post template of a song, set up with the song table.</summary>
public class TwitterSetting
{
    /// <summary>The difficulty the template is for; <see cref="MusicDifficulty.Max"/> means any.</summary>
    public MusicDifficulty _difficulty;
    /// <summary>Weight out of 1000.</summary>
    public int _probability;
    public bool _needFullCombo;
    public List<string> _sentenceList = [];
    /// <summary>The card's background picture.</summary>
    public string _imageName = "";
}
