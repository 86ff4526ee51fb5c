namespace Rondu;

/// <summary>Chart difficulty; 1-based on the wire.</summary>
public enum MusicDifficulty
{
    Normal = 0,
    Hard = 1,
    Extreme = 2,
    Maniac = 3,
    Max = 4,
}
