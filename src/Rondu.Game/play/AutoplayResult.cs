/*
 * Carries the totals of a finished play from TempData to text. From copies them into a new object,
 * so later changes to TempData don't show in it, and ToJson writes that object out.
 */
using System.Text;
using System.Text.Json;

namespace Rondu;

/// <summary>The totals of a finished play as the autoplay prints them: one JSON object.</summary>
public sealed class AutoplayResult
{
    public int Score;
    /// <summary>
    /// Slot i holds the count for the JudgeType of value i; Max only gives the length.
    /// </summary>
    public int[] Judges = new int[(int)JudgeType.Max];
    public int MaxCombo;
    public bool FullCombo;
    public int Norma;
    public bool Cleared;
    public int HitRatio;

    public static AutoplayResult From(TempData tempData, int hitRatio)
    {
        var result = new AutoplayResult
        {
            Score = tempData._score,
            MaxCombo = tempData._maxComboPlayer,
            FullCombo = tempData.IsFullCombo(),
            Norma = tempData._norma,
            Cleared = tempData.IsClearGame(),
            HitRatio = hitRatio,
        };
        // Stops at the shorter of the two lists, so a judge type without a count stays 0.
        for (int i = 0; i < result.Judges.Length && i < tempData._judgeCountList.Count; i++)
            result.Judges[i] = tempData._judgeCountList[i];
        return result;
    }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so it has to be disposed before the stream is read below;
        // otherwise the JSON would be cut short.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("score", Score);
            w.WriteStartObject("judges");
            // The keys are the enum's member names, so renaming a JudgeType member changes the
            // printed JSON.
            for (int i = 0; i < Judges.Length; i++) w.WriteNumber(((JudgeType)i).ToString(), Judges[i]);
            w.WriteEndObject();
            w.WriteNumber("maxCombo", MaxCombo);
            w.WriteBoolean("fullCombo", FullCombo);
            w.WriteNumber("norma", Norma);
            w.WriteBoolean("cleared", Cleared);
            w.WriteNumber("hitRatio", HitRatio);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
