namespace Lumo;

/// <summary>A source's status (its player's).</summary>
public enum SourceStatus
{
    Stop = 0,
    Prep = 1,
    Playing = 2,
    PlayEnd = 3,
    Error = 4,
}
