/*
 * Shows the final ranking as a fixed column of text rows, one per chart. Build creates the rows
 * once and leaves the list hidden; OpenPopup walks songs and difficulties in display order, finds
 * each chart's entry in the received data, writes its line and then shows the list. ClosePopup
 * only hides it, so the last data stays available for the next opening.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Rondu.Platform.Rendering;
using Rondu.Platform.Resources;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;
using static Rondu.ScreenParts;

namespace Rondu;

/// <summary>
/// The final ranking of all 32 charts as one list: for each chart the top score and the player's own rank and
/// score. It stands in for the ranking popup's final mode on the end-of-event screen.
/// </summary>
public sealed class FinalRankingList : UI_Base
{
    public const string Path = "Prefab/EndGame/FinalRankingList";
    public const string TitleText = "最終ランキング";

    public Text? _title;
    public Text? _updated;
    public readonly List<Text> _rows = [];
    public API_RankingRecvData? _recvData;

    public bool IsShowing => SceneObject.ActiveSelf;

    public static void Register(ResourceRegistry resources)
    {
        if (!resources.Contains(Path)) resources.RegisterPrefab(Path, Build);
    }

    /// <summary>
    /// Null reuses the data of the previous call. When there is still no data, or it has no
    /// rankings, the method returns before touching the rows or showing the list.
    /// </summary>
    public void OpenPopup(API_RankingRecvData? recvData)
    {
        if (recvData is not null) _recvData = recvData;
        var data = _recvData;
        if (data?.rankings is not { } charts) return;
        var songs = DataManager.Instance;
        int row = 0;
        for (int song = 0; song < DataManager.MusicRecordCount; song++)
            foreach (var difficulty in Difficulties(song))
            {
                // ChartOrder takes song and difficulty counted from 1, while the loop counts both
                // from 0.
                int index = ChartOrder.IndexOf(song + 1, (int)difficulty + 1);
                // A chart with no index, or one past the received array, is skipped without using
                // up a row, so the lines below it move up and leave no gap.
                if (row >= _rows.Count || index < 0 || index >= charts.Length) continue;
                // Without a title the song's number stands in: song 4 reads "Music05".
                _rows[row++].Value = Line(songs?.GetMusicData(song)?._title ?? $"Music{song + 1:D2}", difficulty, charts[index]);
            }
        if (_updated is not null)
            _updated.Value = string.Format(CultureInfo.InvariantCulture, "※{0}:{1} 時点のランキングになります", data.ranking_updated_hours, data.ranking_updated_minutes);
        SceneObject.SetActive(true);
    }

    public void ClosePopup()
    {
        SceneObject.SetActive(false);
        ScreenSound.Current.PlayDonSound();
    }

    /// <summary>
    /// The order here is the order of the rows within a song. Over 15 songs this gives 13 × 2 + 2 ×
    /// 3 = 32 charts, which has to agree with the number of rows Build makes.
    /// </summary>
    private static IEnumerable<MusicDifficulty> Difficulties(int song) => song switch
    {
        0 => [MusicDifficulty.Normal, MusicDifficulty.Maniac],
        13 or 14 => [MusicDifficulty.Normal, MusicDifficulty.Hard, MusicDifficulty.Extreme],
        _ => [MusicDifficulty.Normal, MusicDifficulty.Hard],
    };

    /// <summary>
    /// Indexed by the numeric value of MusicDifficulty, so the words must stay in the enum's order.
    /// </summary>
    private static readonly string[] DifficultyWords = ["ふつう", "むずかしい", "エクストリーム", "マニアック"];

    /// <summary>
    /// Takes the first entry as the top score without sorting. A missing or zero top score reads
    /// "-", and a missing chart or a rank of 0 reads "圏外" with no score. For example, top 9000,
    /// rank 12 and score 4500 end the line with "1位 9000  自分 12位 4500".
    /// </summary>
    public static string Line(string title, MusicDifficulty difficulty, Rankings? chart)
    {
        var sb = new StringBuilder();
        sb.Append(title).Append(' ').Append(DifficultyWords[(int)difficulty]).Append("  1位 ");
        var top = chart?.ranking is { Length: > 0 } entries ? entries[0] : null;
        sb.Append(top is null || top.score == 0 ? "-" : top.score.ToString(CultureInfo.InvariantCulture));
        sb.Append("  自分 ");
        if (chart is null || chart.user_rank == 0) sb.Append("圏外");
        else sb.Append(chart.user_rank.ToString(CultureInfo.InvariantCulture)).Append("位 ").Append(chart.user_score.ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    public static SceneObject Build()
    {
        var root = ShellTemplates.Rect("FinalRankingList", null);
        root.RectTransform!.StretchToParent();
        var list = root.AddComponent<FinalRankingList>();
        var dim = ShellTemplates.Rect("Dim", root.Transform);
        dim.RectTransform!.StretchToParent();
        dim.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
        // A tap on the dim backing closes the list.
        dim.AddComponent<Button>().OnClick.AddListener(list.ClosePopup);

        var board = Rect("Board", root.Transform, new Vector2(620, 1060), Vector2.Zero);
        var face = board.AddComponent<Image>();
        face.Sprite = ResultArt.Board;
        face.Type = ImageType.Sliced;
        var ink = new Color(0.14f, 0.09f, 0.08f);
        list._title = Label("Title", board.Transform, TitleText, 40, new Color(0.75f, 0.12f, 0.08f), new Vector2(560, 60), new Vector2(0, 485));
        // Rows are 28 high at a pitch of 28.5. With 32 charts the first is at y = 430 and the last
        // at 430 - 31 × 28.5 = -453.5, just above the update line at -490; more charts would need
        // a smaller pitch or a taller board.
        for (int i = 0; i < DataManager.ChartCount; i++)
            list._rows.Add(Label($"Row{i}", board.Transform, "", 17, ink, new Vector2(590, 28), new Vector2(0, 430 - i * 28.5f), alignment: TextAlignment.MiddleLeft));
        list._updated = Label("Updated", board.Transform, "", 20, ink, new Vector2(560, 30), new Vector2(0, -490));
        // Starts hidden; OpenPopup activates it once the texts are filled in.
        root.SetActive(false);
        return root;
    }
}
