namespace Rondu.Content.Charts;

/// <summary>How dense and how fast a chart is; the shown level follows from it.</summary>
public readonly record struct ChartMeasure(int Notes, double NotesPerSecond, double FastShare, double PeakNotesPerSecond)
{
    /// <summary>Gap, in milliseconds, at or below which two notes count as a fast run at a given tempo.</summary>
    public static double FastGapMs(double bpm) => 60000.0 / bpm / 2 * 1.05;

    public static ChartMeasure Of(Chart chart, double bpm)
    {
        var times = chart.Playable.Select(r => r.StartTime).ToArray();
        if (times.Length < 2) return new ChartMeasure(times.Length, 0, 0, 0);
        double span = (times[^1] - times[0]) / 1000.0;
        int fast = 0;
        // Gaps are measured at the local tempo: the tempo rows tell where it changes.
        var tempos = chart.Rows.Where(r => r.NoteType == NoteType.Tempo).Select(r => (r.StartTime, r.HitCount)).ToArray();
        for (int i = 1; i < times.Length; i++)
        {
            double localBpm = bpm;
            foreach (var (t, b) in tempos) if (t <= times[i]) localBpm = b;
            if (times[i] - times[i - 1] <= FastGapMs(localBpm)) fast++;
        }
        double peak = 0;
        for (int i = 0, j = 0; i < times.Length; i++)
        {
            while (times[i] - times[j] > 4000) j++;
            peak = Math.Max(peak, (i - j + 1) / 4.0);
        }
        return new ChartMeasure(times.Length, times.Length / span, fast / (double)(times.Length - 1), peak);
    }

    /// <summary>Level from 1 to 10 marks.</summary>
    public int Level => Math.Clamp((int)Math.Round(0.55 * NotesPerSecond + 0.35 * PeakNotesPerSecond + 3.0 * FastShare), 1, 10);
}
