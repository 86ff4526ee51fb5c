/*
 * Formats the outcome held in TempData as newline-separated text, reading the values without
 * changing them.
 */
using System.Globalization;
using System.Text;

namespace Rondu;

/// <summary>A play's numbers as text, for the log.</summary>
public static class PlaySummary
{
    /// <summary>The play's numbers, one per line.</summary>
    public static string Of(TempData temp)
    {
        // A judgement beyond the end of the list counts as 0, so a short or empty list still gives
        // a full summary.
        int Count(JudgeType j) => (int)j < temp._judgeCountList.Count ? temp._judgeCountList[(int)j] : 0;
        var sb = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        // Song ids start at zero, so id 0 prints as "song 1".
        sb.Append(c, $"song {temp._selectMusicId + 1} {temp._selectDifficulty}\n");
        sb.Append(c, $"score {temp._score}\n");
        sb.Append(c, $"good {Count(JudgeType.Good) + Count(JudgeType.W_Good)} ok {Count(JudgeType.Ok) + Count(JudgeType.W_Ok)} bad {Count(JudgeType.Bad)} miss {Count(JudgeType.Miss)}\n");
        sb.Append(c, $"max combo {temp._maxComboPlayer} full combo {(temp.IsFullCombo() ? "yes" : "no")}\n");
        sb.Append(c, $"gauge {temp._norma} clear {(temp.IsClearGame() ? "yes" : "no")}\n");
        sb.Append(c, $"hit ratio {temp._hitRatio}");
        // The line before has no newline, so this one brings its own.
        if (temp._skipPlay) sb.Append("\nskipped");
        return sb.ToString();
    }
}
