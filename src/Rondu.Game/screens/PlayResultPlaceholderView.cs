using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>
/// Stands in for the result screen: shows the play's numbers (score, judgements, best combo, gauge, hit ratio)
/// and writes them to the log, so a play can be followed to its end before the real result screen exists.
/// </summary>
public sealed class PlayResultPlaceholderView : PlaceholderView
{
    public override ViewId Id => ViewId.Result;

    /// <summary>Back to music select, as the result screen will.</summary>
    public override ViewId NextView => ViewId.MusicSelect;

    public Text? _numbers;

    /// <summary>Runs once the numbers show (the host's autoplay demonstration quits with it).</summary>
    public static Action? Shown { get; set; }

    public override IEnumerator InitView()
    {
        yield return base.InitView();
        var temp = DataManager.Instance?._tempData;
        var summary = temp is null ? "no play" : Summary(temp);
        RonduLog.Log("Result: " + summary.Replace('\n', ' '));
        if (_label is not null)
        {
            var obj = new SceneObject("Numbers", isRect: true);
            obj.Transform.SetParent(_label.Transform.Parent, keepWorldPlacement: false);
            obj.RectTransform!.SizeDelta = new Vector2(560, 560);
            obj.RectTransform.AnchoredPosition = new Vector2(0, -60);
            _numbers = obj.AddComponent<Text>();
            _numbers.Value = summary;
            _numbers.FontSize = 34;
            _numbers.LineSpacing = 1.3f;
        }
        Shown?.Invoke();
    }

    /// <summary>The play's numbers, one per line.</summary>
    public static string Summary(TempData temp)
    {
        int Count(JudgeType j) => (int)j < temp._judgeCountList.Count ? temp._judgeCountList[(int)j] : 0;
        var sb = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        sb.Append(c, $"song {temp._selectMusicId + 1} {temp._selectDifficulty}\n");
        sb.Append(c, $"score {temp._score}\n");
        sb.Append(c, $"good {Count(JudgeType.Good) + Count(JudgeType.W_Good)} ok {Count(JudgeType.Ok) + Count(JudgeType.W_Ok)} bad {Count(JudgeType.Bad)} miss {Count(JudgeType.Miss)}\n");
        sb.Append(c, $"max combo {temp._maxComboPlayer} full combo {(temp.IsFullCombo() ? "yes" : "no")}\n");
        sb.Append(c, $"gauge {temp._norma} clear {(temp.IsClearGame() ? "yes" : "no")}\n");
        sb.Append(c, $"hit ratio {temp._hitRatio}");
        if (temp._skipPlay) sb.Append("\nskipped");
        return sb.ToString();
    }
}
