namespace Rondu;

/// <summary>
/// What a result opens, decided against the song's record as it was before this play: the song to announce
/// (and to select afterwards) and whether the reward popup shows at all.
/// </summary>
public readonly record struct ResultReward(int NextMusicId, bool ShowPopup)
{
    public const int LastSongId = (int)MusicId.Music15;

    public static ResultReward Check(int musicId, MusicDifficulty difficulty, int norma, MusicPlayData record, int tutorial)
    {
        int next = -1;
        bool opened = false;
        if (norma >= TempData.NeedNorma(difficulty))
        {
            if (record.ClearCount() == 0 && musicId != (int)MusicId.Music01)
            {
                opened = true;
                if (musicId + 1 <= LastSongId) next = musicId + 1;
            }
            else
            {
                opened = difficulty == MusicDifficulty.Maniac && record._maniacClearCount == 0;
            }
        }
        if (tutorial < 2) return new ResultReward(1, true);
        return new ResultReward(next, next >= 0 || opened);
    }

    /// <summary>The drum sound sets a first clear of the song announces: four after Music01 on Maniac, else two.</summary>
    public static int[] AnnouncedDrumSets(int musicId, MusicDifficulty difficulty) =>
        musicId == (int)MusicId.Music01 && difficulty == MusicDifficulty.Maniac
            ? [32, 33, 34, 35]
            : [2 * musicId + 2, 2 * musicId + 3];

    /// <summary>After a Maniac clear the ending song follows instead of music select.</summary>
    public static bool LeadsToEnding(MusicDifficulty difficulty, int norma) =>
        difficulty == MusicDifficulty.Maniac && norma > TempData.ManiacClearNorma - 1;
}
