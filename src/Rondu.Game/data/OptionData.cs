namespace Rondu;

/// <summary>The play and sound options. Volumes are 0..100, applied × 0.01.</summary>
public class OptionData : SaveDataBase
{
    public const string Header = "OptionData";

    public const int DefaultBgmVolume = 50;
    public const int DefaultSeVolume = 50;
    public const int DefaultVoiceVolume = 100;

    public int _bgmVolume = DefaultBgmVolume;
    public int _seVolume = DefaultSeVolume;
    public int _voiceVolume = DefaultVoiceVolume;
    public int _noteSpeed;
    /// <summary>Swap centre and rim notes.</summary>
    public bool _abekobe;
    public int _noteRandom;
    /// <summary>Timing offset of the notes.</summary>
    public int _notePosition;
    /// <summary>Chosen drum sound set, 0 to 35.</summary>
    public int _drumSound;
    public int _drumScale;

    public override string GetHeader() => Header;

    public override void Init()
    {
        InitGameSetting();
        InitDrumAndSound();
    }

    public void InitGameSetting()
    {
        _noteSpeed = 0;
        _abekobe = false;
        _noteRandom = 0;
        _notePosition = 0;
    }

    public void InitDrumAndSound()
    {
        _drumSound = 0;
        _drumScale = 0;
        _bgmVolume = DefaultBgmVolume;
        _seVolume = DefaultSeVolume;
        _voiceVolume = DefaultVoiceVolume;
    }
}
