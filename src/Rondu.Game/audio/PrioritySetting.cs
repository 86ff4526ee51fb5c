namespace Lumo;

/// <summary>At most <see cref="LimitNum"/> sources of a priority sound at once; at the limit either the
/// new play is refused (<see cref="IsPreferFirst"/>) or the newest sounding one is stopped.</summary>
public sealed class PrioritySetting(int priority, int limitNum, bool isPreferFirst)
{
    public int Priority { get; } = priority;
    public int LimitNum { get; } = limitNum;
    public bool IsPreferFirst { get; } = isPreferFirst;
}
