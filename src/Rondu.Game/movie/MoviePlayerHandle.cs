namespace Lumo;

/// <summary>A movie player's id; 0 means there is no player, and every operation on it does nothing.</summary>
public readonly record struct MoviePlayerHandle(uint PlayerId)
{
    public static MoviePlayerHandle None => default;
    public bool IsNone => PlayerId == 0;
}
