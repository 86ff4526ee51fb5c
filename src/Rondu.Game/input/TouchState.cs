namespace Rondu;

/// <summary>A finger slot's state in the current frame.</summary>
public enum TouchState
{
    None = 0,
    /// <summary>Went down this frame.</summary>
    Down = 1,
    /// <summary>Held.</summary>
    Touch = 2,
    /// <summary>Released this frame.</summary>
    Up = 3,
}
