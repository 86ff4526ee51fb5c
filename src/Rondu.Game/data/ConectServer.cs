namespace Rondu;

/// <summary>What the game knows of the server. Once <see cref="EndOfGame"/>, it stays so for the run.</summary>
public enum ConectServer
{
    /// <summary>Not asked yet.</summary>
    None = 0,
    /// <summary>The event is open and the user is known.</summary>
    Connect = 1,
    /// <summary>The server answered that the event has not opened.</summary>
    PreOpen = 2,
    /// <summary>The title screen must ask again.</summary>
    Retry = 3,
    /// <summary>The event is over.</summary>
    EndOfGame = 4,
}
