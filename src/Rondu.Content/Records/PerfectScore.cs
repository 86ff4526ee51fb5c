using Rondu.Content.Charts;

namespace Rondu.Content.Records;

/// <summary>
/// The score of a perfect play (every note Good, big notes with both hands, balloons popped, drumrolls hit at a
/// steady rate), with the game's scoring arithmetic; used to choose the per-song score parameters.
/// </summary>
public static class PerfectScore
{
    public const int Target = 1_000_000;

    /// <summary>Drumroll hits per second assumed for a perfect play.</summary>
    public const double RollHitsPerSecond = 15;

    public static long Of(Chart chart, int syokou, int kousa)
    {
        int gogo = -1;
        foreach (var r in chart.Rows) if (r.NoteType == NoteType.Gogo) gogo = r.StartTime;
        long score = 0;
        int combo = 0;
        foreach (var r in chart.Rows)
        {
            float cross = gogo >= 0 && r.StartTime >= gogo ? 1.2f : 1.0f;
            if (r.IsPlayable)
            {
                combo++;
                if (combo % 100 == 0) score += 10000;
                int k = combo >= 100 ? kousa * 8 : combo >= 50 ? kousa * 4 : combo >= 30 ? kousa * 2 : combo >= 10 ? kousa : 0;
                int v = syokou + k;
                if (r.NoteType is NoteType.DonBig or NoteType.KaBig) v *= 2;
                int c = (int)(v * cross);
                score += c / 100 * 10;
            }
            else if (r.NoteType is NoteType.Renda or NoteType.RendaBig)
            {
                int hits = (int)((r.EndTime - r.StartTime) / 1000.0 * RollHitsPerSecond);
                int value = r.NoteType == NoteType.Renda ? 100 : 200;
                score += (long)hits * (int)(value * cross);
            }
            else if (r.NoteType == NoteType.HusenRenda)
            {
                score += (long)(r.HitCount - 1) * (int)(300 * cross) + (int)(5000 * cross);
            }
        }
        return score;
    }

    /// <summary>The combo increment that goes with a base value.</summary>
    public static int KousaFor(int syokou) => Math.Max(10, syokou / 40 / 10 * 10);

    /// <summary>The largest base value whose perfect play does not pass the target, with its increment.</summary>
    public static (int syokou, int kousa) Tune(Chart chart)
    {
        int lo = 10, hi = 200_000;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Of(chart, mid, KousaFor(mid)) <= Target) lo = mid; else hi = mid - 1;
        }
        return (lo, KousaFor(lo));
    }
}
