namespace Rondu;

/// <summary>Play-time state of a prepared note.</summary>
public enum Status
{
    None = 0,
    /// <summary>Not yet shown or fired.</summary>
    Ready = 1,
    /// <summary>On the lane, or the event has fired.</summary>
    Play = 2,
    /// <summary>A big note hit by one hand, waiting for the other.</summary>
    PlayWCheck = 3,
    /// <summary>Judged, missed or gone.</summary>
    Finish = 4,
}
