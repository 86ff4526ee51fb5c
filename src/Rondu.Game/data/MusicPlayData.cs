using System.Text;

namespace Rondu;

/// <summary>
/// One song's results: best score, clear mark (0 none, 1 cleared, 2 full combo) and clear count per difficulty.
/// </summary>
public class MusicPlayData : SaveDataBase
{
    public const string HeaderFormat = "MusicPlayData_{0}";
    private static readonly CompositeFormat HeaderFormatParsed = CompositeFormat.Parse(HeaderFormat);

    public int _musicId;
    public int _normalScore;
    public int _hardScore;
    public int _extremeScore;
    public int _maniacScore;
    public int _normalClear;
    public int _hardClear;
    public int _extremeClear;
    public int _maniacClear;
    public int _normalClearCount;
    public int _hardClearCount;
    public int _extremeClearCount;
    public int _maniacClearCount;
    public int _normalPlayCount;
    public int _hardPlayCount;
    public int _extremePlayCount;
    public int _maniacPlayCount;

    // Cached because the header is built on every save; rebuilt if the id is changed.
    private string? _header;
    private int _headerId;

    public MusicPlayData() { }

    public MusicPlayData(int musicId) => _musicId = musicId;

    public override string GetHeader()
    {
        if (_header is null || _headerId != _musicId)
        {
            _headerId = _musicId;
            _header = string.Format(System.Globalization.CultureInfo.InvariantCulture, HeaderFormatParsed, _musicId);
        }
        return _header;
    }

    /// <summary>All fields but the song id back to 0.</summary>
    public override void Init()
    {
        _normalScore = _hardScore = _extremeScore = _maniacScore = 0;
        _normalClear = _hardClear = _extremeClear = _maniacClear = 0;
        _normalClearCount = _hardClearCount = _extremeClearCount = _maniacClearCount = 0;
        _normalPlayCount = _hardPlayCount = _extremePlayCount = _maniacPlayCount = 0;
    }

    public int ClearCount() => _normalClearCount + _hardClearCount + _extremeClearCount + _maniacClearCount;

    public int PlayCount() => _normalPlayCount + _hardPlayCount + _extremePlayCount + _maniacPlayCount;

    /// <summary>The highest difficulty the song offers.</summary>
    public MusicDifficulty PlayableDifficulty()
    {
        if (_musicId == (int)MusicId.Music14 || _musicId == (int)MusicId.Music15) return MusicDifficulty.Extreme;
        if (_musicId == (int)MusicId.Music01 && DataManager.Instance is { } manager && manager.IsPlayableHideMusic())
            return MusicDifficulty.Maniac;
        return MusicDifficulty.Hard;
    }

    /// <summary>Best score for a difficulty; 0 for a difficulty outside Normal..Maniac.</summary>
    public int GetScore(MusicDifficulty difficulty) => difficulty switch
    {
        MusicDifficulty.Normal => _normalScore,
        MusicDifficulty.Hard => _hardScore,
        MusicDifficulty.Extreme => _extremeScore,
        MusicDifficulty.Maniac => _maniacScore,
        _ => 0,
    };

    /// <summary>Clear mark for a difficulty; 0 for a difficulty outside Normal..Maniac.</summary>
    public int GetClear(MusicDifficulty difficulty) => difficulty switch
    {
        MusicDifficulty.Normal => _normalClear,
        MusicDifficulty.Hard => _hardClear,
        MusicDifficulty.Extreme => _extremeClear,
        MusicDifficulty.Maniac => _maniacClear,
        _ => 0,
    };

    /// <summary>Clear count for a difficulty; 0 for a difficulty outside Normal..Maniac.</summary>
    public int GetClearCount(MusicDifficulty difficulty) => difficulty switch
    {
        MusicDifficulty.Normal => _normalClearCount,
        MusicDifficulty.Hard => _hardClearCount,
        MusicDifficulty.Extreme => _extremeClearCount,
        MusicDifficulty.Maniac => _maniacClearCount,
        _ => 0,
    };

    /// <summary>
    /// Books one accepted result: a higher score becomes the best (clear or not); a clear (norma at the
    /// difficulty's clear line) marks 2 for a full combo, else 1 over a 0 (a 2 is never lowered), and
    /// counts one more clear. A difficulty outside Normal..Maniac changes nothing.
    /// </summary>
    public void ApplyResult(int difficulty, int score, int norma, bool fullCombo)
    {
        if (difficulty < (int)MusicDifficulty.Normal || difficulty > (int)MusicDifficulty.Maniac) return;
        ref var best = ref ScoreSlot((MusicDifficulty)difficulty);
        ref var clear = ref ClearSlot((MusicDifficulty)difficulty);
        ref var clearCount = ref ClearCountSlot((MusicDifficulty)difficulty);
        if (best < score) best = score;
        if (norma < TempData.NeedNorma((MusicDifficulty)difficulty)) return;
        if (fullCombo) clear = 2;
        else if (clear == 0) clear = 1;
        clearCount++;
    }

    private ref int ScoreSlot(MusicDifficulty d)
    {
        switch (d)
        {
            case MusicDifficulty.Normal: return ref _normalScore;
            case MusicDifficulty.Hard: return ref _hardScore;
            case MusicDifficulty.Extreme: return ref _extremeScore;
            default: return ref _maniacScore;
        }
    }

    private ref int ClearSlot(MusicDifficulty d)
    {
        switch (d)
        {
            case MusicDifficulty.Normal: return ref _normalClear;
            case MusicDifficulty.Hard: return ref _hardClear;
            case MusicDifficulty.Extreme: return ref _extremeClear;
            default: return ref _maniacClear;
        }
    }

    private ref int ClearCountSlot(MusicDifficulty d)
    {
        switch (d)
        {
            case MusicDifficulty.Normal: return ref _normalClearCount;
            case MusicDifficulty.Hard: return ref _hardClearCount;
            case MusicDifficulty.Extreme: return ref _extremeClearCount;
            default: return ref _maniacClearCount;
        }
    }
}
