namespace Rondu.Platform.Animation;

/// <summary>
/// Where an animator is: the current state's name, its normalised time (0 at the start, 1 at the end of one pass;
/// it keeps growing past 1 on a state that stays, and counts passes on a loop) and its length in seconds.
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
