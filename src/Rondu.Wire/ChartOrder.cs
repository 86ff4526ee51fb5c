namespace Rondu;

/// <summary>
/// The 32 playable charts and their order in the all-charts ranking. Song ids and difficulties are the
/// 1-based wire values: song 1 has Normal and Maniac, songs 2 to 13 Normal and Hard, songs 14 and 15
/// Normal, Hard and Extreme.
/// </summary>
public static class ChartOrder
{
    public const int ChartCount = 32;
    public const int SongCount = 15;
    public const int Maniac = 4;

    /// <summary>The chart's index in the all-charts order, or -1 when the pair is not a chart.</summary>
    public static int IndexOf(int musicId, int difficulty)
    {
        if (!IsChart(musicId, difficulty)) return -1;
        var s = musicId - 1;
        var d = difficulty - 1;
        return 2 * s + (s == 14 ? 1 : 0) + (difficulty == Maniac ? 1 : d);
    }

    public static bool IsChart(int musicId, int difficulty) => musicId switch
    {
        1 => difficulty is 1 or Maniac,
        >= 2 and <= 13 => difficulty is 1 or 2,
        14 or 15 => difficulty is >= 1 and <= 3,
        _ => false,
    };

    /// <summary>The (song, difficulty) wire pair of an index in the all-charts order.</summary>
    public static (int MusicId, int Difficulty) ChartAt(int index) => Charts[index];

    private static readonly (int, int)[] Charts = BuildCharts();

    private static (int, int)[] BuildCharts()
    {
        var charts = new (int, int)[ChartCount];
        for (var m = 1; m <= SongCount; m++)
            for (var d = 1; d <= Maniac; d++)
            {
                var i = IndexOf(m, d);
                if (i >= 0) charts[i] = (m, d);
            }
        return charts;
    }
}
