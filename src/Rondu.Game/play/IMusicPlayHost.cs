namespace Rondu;

/// <summary>The screen that hosts a play, as the note controller sees it.</summary>
public interface IMusicPlayHost
{
    /// <summary>The pause menu holds the play: the clock and the note pass stand still.</summary>
    bool IsPause { get; }

    /// <summary>The chart's end row has passed; hand the result over.</summary>
    void GotoResult();
}
