namespace Rondu;

/// <summary>What the calibration screen needs of the calibration chart the generator writes.</summary>
public static class CalibrationChartRules
{
    /// <summary>
    /// How far the end marker must come after the last calibration note, ms: the run ends when the marker
    /// reaches the judge point, and by then the last note must have left the hit window and the lane.
    /// </summary>
    public const int EndMarkerMargin = 2400;
}
