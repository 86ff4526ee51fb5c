using System.Globalization;
using System.Text;
using Rondu.Content.Charts;

namespace Rondu.Content.Records;

/// <summary>
/// The most an honest play of a chart can report: every note Good with both hands on big notes, the go-go
/// factor on every note, drumrolls struck as fast as four keys allow, every balloon popped,
/// every hundredth-combo bonus, plus a small margin. The game server refuses results above these, so a
/// generous bound costs nothing and a tight one would refuse real plays.
/// </summary>
public static class ResultLimits
{
    /// <summary>Presses per second a player can reach in a drumroll with all four keys.</summary>
    public const double RollHitsPerSecond = 60;
    public const double Margin = 1.02;

    public const string TableHeader = "music_id,difficulty,max_score,max_combo";

    public static (long MaxScore, int MaxCombo) Of(Chart chart, int syokou, int kousa)
    {
        const float cross = 1.2f;
        long score = 0;
        int combo = 0;
        foreach (var r in chart.Rows)
        {
            if (r.IsPlayable)
            {
                combo++;
                if (combo % 100 == 0) score += 10000;
                int k = combo >= 100 ? kousa * 8 : combo >= 50 ? kousa * 4 : combo >= 30 ? kousa * 2 : combo >= 10 ? kousa : 0;
                int v = syokou + k;
                if (r.NoteType is NoteType.DonBig or NoteType.KaBig) v *= 2;
                score += (int)(v * cross) / 100 * 10;
            }
            else if (r.NoteType is NoteType.Renda or NoteType.RendaBig)
            {
                long hits = (long)Math.Ceiling((r.EndTime - r.StartTime) / 1000.0 * RollHitsPerSecond) + 1;
                int value = r.NoteType == NoteType.Renda ? 100 : 200;
                score += hits * (int)(value * cross);
            }
            else if (r.NoteType == NoteType.HusenRenda)
            {
                score += (long)Math.Max(0, r.HitCount - 1) * (int)(300 * cross) + (int)(5000 * cross);
            }
        }
        return ((long)Math.Ceiling(score * Margin), combo);
    }

    /// <summary>The server's table: one line per chart, wire song id and difficulty (1-based).</summary>
    public static string Table(ContentSet set)
    {
        var sb = new StringBuilder();
        sb.Append(TableHeader).Append('\n');
        foreach (var chart in set.Charts.OrderBy(c => c.MusicId).ThenBy(c => c.Difficulty))
        {
            int musicId = chart.MusicId + 1, difficulty = (int)chart.Difficulty + 1;
            if (!ChartOrder.IsChart(musicId, difficulty)) continue;
            var record = set.Records.First(r => r._musicId == chart.MusicId);
            int d = (int)chart.Difficulty;
            var (maxScore, maxCombo) = Of(chart, record._syokou[d], record._kousa[d]);
            sb.Append(CultureInfo.InvariantCulture, $"{musicId},{difficulty},{maxScore},{maxCombo}\n");
        }
        return sb.ToString();
    }
}
