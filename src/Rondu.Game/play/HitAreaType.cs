namespace Rondu;

/// <summary>Where the drum was struck.</summary>
public enum HitAreaType
{
    L_Don = 0,
    R_Don = 1,
    L_Ka = 2,
    R_Ka = 3,
    Max = 4,
    /// <summary>Both hands on a big note; produced by the note, never by the input.</summary>
    W_Hit = 5,
}
