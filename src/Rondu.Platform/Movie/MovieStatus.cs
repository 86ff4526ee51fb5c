namespace Rondu.Platform.Movie;

/// <summary>A movie player's state. Opening, waiting and preparing come between stopped and ready.</summary>
public enum MovieStatus
{
    Stopped = 0,
    Opening = 1,
    WaitPrepare = 2,
    Preparing = 3,
    Ready = 4,
    Playing = 5,
    PlayEnd = 6,
    Error = 7,
}

/// <summary>The picture on show: its frame number, how many times a looping movie has gone round, and the rate.</summary>
public readonly record struct MovieFrameInfo(int FrameNumber, int PlayCount, int FrameRateNumerator, int FrameRateDenominator);
