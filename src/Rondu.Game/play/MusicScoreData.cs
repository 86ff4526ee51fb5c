namespace Rondu;

/// <summary>
/// Placeholder for the prepared chart of a play, holding only what the records read;
/// the chart preparation replaces this file with the real class.
/// </summary>
public class MusicScoreData
{
    /// <summary>The combo that counts as a full combo: every playable note hit without a break.</summary>
    public int _maxComboCount;
}
