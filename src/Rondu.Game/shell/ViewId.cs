/*
 * Keys the screen table and each screen's registered panels.
 */
namespace Rondu;

/// <summary>The game's screens.</summary>
public enum ViewId
{
    /// <summary>
    /// Current before the first screen; its null row makes ChangeView refuse it.
    /// </summary>
    None = 0,
    Title = 1,
    TimingSetting = 2,
    MusicSelect = 3,
    MusicPlay = 4,
    Result = 5,
    EndGame = 6,
}
