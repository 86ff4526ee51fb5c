using System.Globalization;
using Lumo;

namespace Rondu;

/// <summary>
/// Which difficulties a song offers on the music select screen and the ranking popup, and which sound
/// announces a play. Shared by both so that a song's buttons and its chosen difficulty always agree.
/// </summary>
public static class MusicSelectRules
{
    public const int DifficultyButtonCount = 4;

    /// <summary>
    /// The chosen difficulty brought within the song's range: above the song's highest it drops to that one;
    /// the first song has no Hard or Extreme, so those become Normal.
    /// </summary>
    public static MusicDifficulty LimitDifficulty(int musicId, MusicDifficulty chosen, MusicPlayData? record)
    {
        if (musicId == (int)MusicId.Music01)
            return chosen is MusicDifficulty.Hard or MusicDifficulty.Extreme ? MusicDifficulty.Normal : chosen;
        var highest = record?.PlayableDifficulty() ?? MusicDifficulty.Hard;
        return chosen > highest ? highest : chosen;
    }

    /// <summary>
    /// Where difficulty button <paramref name="button"/> stands for a song: at its own place, at the place of
    /// another button (the first song's Maniac takes the second place), or nowhere (-1).
    /// </summary>
    public static int ButtonSlot(int musicId, int button, int hideMusicFlag)
    {
        if (musicId == (int)MusicId.Music01)
        {
            return button switch
            {
                0 => 0,
                3 => hideMusicFlag > 0 ? 1 : -1,
                _ => -1,
            };
        }
        if (musicId is (int)MusicId.Music14 or (int)MusicId.Music15) return button <= 2 ? button : -1;
        return button <= 1 ? button : -1;
    }

    /// <summary>The difficulties whose buttons show, in the order they stand.</summary>
    public static int OfferedDifficulties(int musicId, int hideMusicFlag, Span<MusicDifficulty> into)
    {
        var count = 0;
        for (var slot = 0; slot < DifficultyButtonCount; slot++)
            for (var b = 0; b < DifficultyButtonCount; b++)
                if (ButtonSlot(musicId, b, hideMusicFlag) == slot) into[count++] = (MusicDifficulty)b;
        return count;
    }

    /// <summary>
    /// The sound that announces a play: the song's own select voice ("_hard" on Hard), or the decide effect for
    /// the first song and the last two, which have no select voice.
    /// </summary>
    public static (SoundGroup Group, string Sheet, string Cue) LaunchSound(int musicId, MusicDifficulty difficulty)
    {
        if (musicId is (int)MusicId.Music01 or (int)MusicId.Music14 or (int)MusicId.Music15)
            return (SoundGroup.Se, se_common.SheetName, nameof(se_common.SE_SELECT_DECIDE_1).ToLowerInvariant());
        var cue = string.Format(CultureInfo.InvariantCulture, "v_music{0:D2}_select{1}", musicId + 1,
            difficulty == MusicDifficulty.Hard ? "_hard" : "");
        return (SoundGroup.Voice, voice_common.SheetName, cue);
    }

    /// <summary>True modulo: any whole number maps into 0 .. count − 1.</summary>
    public static int Wrap(int value, int count)
    {
        if (count <= 0) return 0;
        var r = value % count;
        return r < 0 ? r + count : r;
    }
}
