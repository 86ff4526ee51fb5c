namespace Rondu;

public static partial class GameUtility
{
    /// <summary>
    /// The music cue of a song: its play sheet, and the play cue (the easier arrangement for the first
    /// song's Normal chart) or the music select preview.
    /// </summary>
    public static void SelectMusicId(int id, MusicDifficulty difficulty, bool isPlay, out string cueSheetName, out string cueName)
    {
        var number = id + 1;
        cueSheetName = $"bgm_music{number:D2}_play";
        cueName = id == 0 && difficulty == MusicDifficulty.Normal && isPlay
            ? "bgm_music01_play_easy"
            : $"bgm_music{number:D2}_{(isPlay ? "play" : "select")}";
    }
}
