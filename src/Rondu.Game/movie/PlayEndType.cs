namespace Lumo;

/// <summary>What a player does when its movie reaches the end.</summary>
public enum PlayEndType
{
    /// <summary>Hold the last frame.</summary>
    Pause = 0,
    /// <summary>Stop and hide.</summary>
    Stop = 1,
    /// <summary>As Stop, and the player's object is destroyed once it reports stopped.</summary>
    Destroy = 2,
}
