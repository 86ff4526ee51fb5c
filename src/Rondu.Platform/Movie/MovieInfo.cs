namespace Rondu.Platform.Movie;

/// <summary>What a movie file says about itself: picture size, length and rate, and its audio track if any.</summary>
public readonly record struct MovieInfo(
    int Width,
    int Height,
    int TotalFrames,
    int FrameRateNumerator,
    int FrameRateDenominator,
    MovieCodec Codec,
    int AudioSampleRate,
    int AudioChannels)
{
    /// <summary>Frames per second; 0 when the rate is not set.</summary>
    public double FrameRate => FrameRateDenominator > 0 ? (double)FrameRateNumerator / FrameRateDenominator : 0;

    /// <summary>Length in seconds; 0 when the rate is not above 0.</summary>
    public double DurationSeconds => FrameRate > 0 ? TotalFrames / FrameRate : 0;

    public bool HasAudio => AudioSampleRate > 0 && AudioChannels > 0;
}
