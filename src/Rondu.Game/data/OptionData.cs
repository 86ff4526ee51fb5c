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

    public const int NoteSpeedMax = 6;
    public const int NoteRandomMax = 2;
    public const int NotePositionLimit = 999;
    public const int DrumSoundMax = 35;
    public const int DrumScaleMax = 2;
    public const int VolumeMax = 100;

    public override string GetHeader() => Header;

    /// <summary>
    /// Brings every value read from a save into the range its screen can set, so a damaged or edited save
    /// cannot end every chart at once or never; each change is reported by field name.
    /// </summary>
    public void ClampToRanges(Action<string, int, int> corrected)
    {
        _bgmVolume = Clamp(nameof(_bgmVolume), _bgmVolume, 0, VolumeMax, corrected);
        _seVolume = Clamp(nameof(_seVolume), _seVolume, 0, VolumeMax, corrected);
        _voiceVolume = Clamp(nameof(_voiceVolume), _voiceVolume, 0, VolumeMax, corrected);
        _noteSpeed = Clamp(nameof(_noteSpeed), _noteSpeed, 0, NoteSpeedMax, corrected);
        _noteRandom = Clamp(nameof(_noteRandom), _noteRandom, 0, NoteRandomMax, corrected);
        _notePosition = Clamp(nameof(_notePosition), _notePosition, -NotePositionLimit, NotePositionLimit, corrected);
        _drumSound = Clamp(nameof(_drumSound), _drumSound, 0, DrumSoundMax, corrected);
        _drumScale = Clamp(nameof(_drumScale), _drumScale, 0, DrumScaleMax, corrected);
    }

    private static int Clamp(string name, int value, int min, int max, Action<string, int, int> corrected)
    {
        var clamped = Math.Clamp(value, min, max);
        if (clamped != value) corrected(name, value, clamped);
        return clamped;
    }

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
