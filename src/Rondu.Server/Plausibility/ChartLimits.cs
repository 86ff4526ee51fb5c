/*
 * Sets the upper bounds that ResultCheck compares a reported score and combo with. First use of
 * the class runs LoadShipped, which reads the embedded table and hands it to Parse. Parse fills
 * two arrays that share one index, the chart number from ChartOrder, and returns only when each
 * chart had a line. Nothing writes the arrays afterwards, so concurrent requests read them without
 * a lock.
 */
using System.Globalization;

namespace Rondu.Server.Plausibility;

/// <summary>
/// The highest score and combo an honest play of each chart can report. The table is generated from the
/// charts the game ships (the content generator's --result-limits) and a test keeps it in step with them.
/// </summary>
internal sealed class ChartLimits
{
    private const string ResourceName = "Rondu.Server.Plausibility.result-limits.csv";

    private readonly long[] _maxScore = new long[ChartOrder.ChartCount];
    private readonly int[] _maxCombo = new int[ChartOrder.ChartCount];

    private ChartLimits() { }

    /// <summary>
    /// A failed load throws inside the static initializer, so callers see a
    /// TypeInitializationException with the real cause as its inner exception.
    /// </summary>
    public static ChartLimits Shipped { get; } = LoadShipped();

    /// <summary>
    /// The index must lie from 0 to ChartCount - 1; ResultCheck turns negative charts away before
    /// asking.
    /// </summary>
    public long MaxScore(int chart) => _maxScore[chart];
    public int MaxCombo(int chart) => _maxCombo[chart];

    /// <summary>Reads "music_id,difficulty,max_score,max_combo" lines; every chart must have one.</summary>
    public static ChartLimits Parse(string csv)
    {
        var limits = new ChartLimits();
        var seen = new bool[ChartOrder.ChartCount];
        var lines = csv.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Starts at 1 to skip the header. Blank lines are already gone, so the reported number
        // counts only non-blank lines.
        for (var n = 1; n < lines.Length; n++)
        {
            var f = lines[n].Split(',');
            if (f.Length != 4 || !Int(f[0], out var musicId) || !Int(f[1], out var difficulty)
                || !long.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out var score) || !Int(f[3], out var combo))
                throw new InvalidDataException($"result limits line {n + 1} is not music_id,difficulty,max_score,max_combo");
            var chart = ChartOrder.IndexOf(musicId, difficulty);
            if (chart < 0) throw new InvalidDataException($"result limits line {n + 1} names no chart");
            limits._maxScore[chart] = score;
            limits._maxCombo[chart] = combo;
            // Tells a chart whose limits are 0 from one without a line; a repeated chart keeps its
            // last values.
            seen[chart] = true;
        }
        var missing = Array.IndexOf(seen, false);
        if (missing >= 0) throw new InvalidDataException($"result limits lack chart {ChartOrder.ChartAt(missing)}");
        return limits;
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "-1", "+1" and "1.0" are refused.
    /// </summary>
    private static bool Int(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private static ChartLimits LoadShipped()
    {
        using var stream = typeof(ChartLimits).Assembly.GetManifestResourceStream(ResourceName)
                           ?? throw new InvalidOperationException($"{ResourceName} is not embedded");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }
}
