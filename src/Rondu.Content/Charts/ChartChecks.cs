/*
 * Walks the rows once in list order and gathers a message for each broken rule instead of
 * throwing, so one call can report several. The walk remembers where the latest drumroll ends and
 * when the latest playable note falls, and compares later rows with both to find overlaps. Rules
 * about the whole chart, such as its single end row, follow the walk. An empty list means the
 * chart passed.
 */
namespace Rondu.Content.Charts;

/// <summary>Structural rules every generated chart must meet; returns the broken ones as readable lines.</summary>
public static class ChartChecks
{
    public static List<string> Problems(Chart chart)
    {
        var p = new List<string>();
        var rows = chart.Rows;
        string name = chart.ResourceName;
        // Returns early because the end-row test below indexes the last row.
        if (rows.Count == 0) { p.Add($"{name}: no rows"); return p; }
        int ends = 0, lastSpanEnd = int.MinValue, lastPlayable = int.MinValue;
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            if (r.Id != i) p.Add($"{name}: row {i} has id {r.Id}");
            if (i > 0 && r.StartTime < rows[i - 1].StartTime) p.Add($"{name}: row {i} starts before row {i - 1}");
            // Pose numbers lie strictly between the two markers, so a range test admits them while
            // the markers themselves are reported.
            bool pose = r.NoteType > NoteType.Pose && r.NoteType < NoteType.PoseEnd;
            if (!pose && (!Enum.IsDefined(r.NoteType) || r.NoteType is NoteType.Pose or NoteType.PoseEnd))
                p.Add($"{name}: row {i} has note type {(int)r.NoteType}");
            if (!Enum.IsDefined(r.TextType)) p.Add($"{name}: row {i} has text type {(int)r.TextType}");
            if (r.IsSpan)
            {
                if (r.EndTime <= r.StartTime) p.Add($"{name}: row {i} span ends at or before its start");
                if (r.NoteType == NoteType.HusenRenda && r.HitCount < 1) p.Add($"{name}: row {i} balloon needs hits");
                // A span may begin exactly where the previous one ends: after a roll from 1000 to
                // 2000, another at 2000 passes.
                if (r.StartTime <= lastPlayable || r.StartTime < lastSpanEnd) p.Add($"{name}: row {i} span overlaps an earlier note");
                lastSpanEnd = r.EndTime;
            }
            else if (r.EndTime != r.StartTime) p.Add($"{name}: row {i} end time differs from start");
            if (r.IsPlayable)
            {
                // Notes are held to a stricter limit: after that roll, 2000 is reported and 2001
                // passes.
                if (r.StartTime <= lastSpanEnd) p.Add($"{name}: row {i} note inside or touching a drumroll");
                if (r.StartTime <= lastPlayable) p.Add($"{name}: row {i} two notes at one time");
                lastPlayable = r.StartTime;
            }
            // Tempo rows carry their beats per minute in HitCount.
            if (r.NoteType == NoteType.Tempo && (r.HitCount < 30 || r.HitCount > 400)) p.Add($"{name}: row {i} tempo {r.HitCount}");
            if (r.NoteType == NoteType.MusicEnd) ends++;
            if (r.StartTime < 0) p.Add($"{name}: row {i} negative time");
        }
        if (ends != 1) p.Add($"{name}: {ends} end rows");
        if (rows[^1].NoteType != NoteType.MusicEnd) p.Add($"{name}: the end row is not last");
        // The calibration chart is hit on Timing rows, which IsPlayable leaves out.
        bool calibration = chart.MusicId == 98;
        int playable = rows.Count(r => calibration ? r.NoteType == NoteType.Timing : r.IsPlayable);
        if (playable == 0) p.Add($"{name}: nothing to hit");
        if (!calibration && rows.Any(r => r.NoteType == NoteType.Timing)) p.Add($"{name}: calibration notes in a song chart");
        return p;
    }
}
