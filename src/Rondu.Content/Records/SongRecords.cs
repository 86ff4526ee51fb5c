/*
 * Turns a song and its charts into one MusicData row, and supplies the list of title rows. Make
 * takes the level from ChartMeasure and the score pair from PerfectScore.Tune, and stores them in
 * arrays indexed by difficulty. ResultLimits.Table reads the score pair back through the same
 * index, so both must keep that layout.
 */
using Rondu.Content.Charts;
using Rondu.Content.Music;

namespace Rondu.Content.Records;

/// <summary>The song table and the title table, derived from the songs and their charts.</summary>
public static class SongRecords
{
    public static string JacketPath(int number) => $"Image/Jacket/jacket_music{number:D2}";

    /// <summary>Folder of the result cards' backgrounds; a post template names its picture inside it.</summary>
    public const string CardFolder = "Image/ScreenShot/";

    public static string CardName(int number) => $"card_music{number:D2}";

    public static MusicData Make(SongDescription song, IReadOnlyList<Chart> charts)
    {
        var rec = new MusicData
        {
            _title = song.Title,
            _musicId = song.MusicId,
            _jacketImage = JacketPath(song.Number),
            _bpm = (float)song.Bpm,
            _difficulty = [0, 0, 0, 0],
            _syokou = [0, 0, 0, 0],
            _kousa = [0, 0, 0, 0],
        };
        foreach (var chart in charts)
        {
            // The enum value is the array index, so a difficulty without a chart keeps its 0, and
            // a second chart of one difficulty overwrites the first.
            int d = (int)chart.Difficulty;
            rec._difficulty[d] = song.MusicId == SongCatalogue.CalibrationId ? 1 : ChartMeasure.Of(chart, song.Bpm).Level;
            // The calibration song skips the search and takes a fixed pair; elsewhere the
            // increment follows from the base, so a base of 1000 gives 1000 / 40 / 10 * 10 = 20.
            var (s, k) = song.MusicId == SongCatalogue.CalibrationId ? (1000, 100) : PerfectScore.Tune(chart);
            rec._syokou[d] = s;
            rec._kousa[d] = k;
        }
        // Both templates use the same card picture; they differ in the full-combo flag and the
        // sentences.
        rec._twitterSettingList =
        [
            new TwitterSetting
            {
                _difficulty = MusicDifficulty.Max, _probability = 1000, _needFullCombo = true,
                _sentenceList = [$"「{song.Title}」をフルコンボしました！", $"「{song.Title}」、ノーミスで叩ききりました！"],
                _imageName = CardName(song.Number),
            },
            new TwitterSetting
            {
                _difficulty = MusicDifficulty.Max, _probability = 1000, _needFullCombo = false,
                _sentenceList = [$"「{song.Title}」をプレイしました！", $"「{song.Title}」に挑戦しました！"],
                _imageName = CardName(song.Number),
            },
        ];
        return rec;
    }

    /// <summary>Twenty titles; full combos needed rise from 0 to all 32 charts.</summary>
    public static List<TitleData> Titles() => TitleFullCombos.Select(n => new TitleData(n)).ToList();

    private static readonly int[] TitleFullCombos = [0, 1, 2, 3, 4, 5, 6, 7, 8, 10, 12, 14, 16, 18, 20, 22, 25, 28, 30, 32];
}
