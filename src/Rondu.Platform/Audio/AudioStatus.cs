namespace Rondu.Platform.Audio;

/// <summary>Status of one playback (a play started by <see cref="AudioPlayer.Prepare"/> or <see cref="AudioPlayer.Start"/>).</summary>
public enum PlaybackStatus
{
    Prep = 1,
    Playing = 2,
    Removed = 3,
}

/// <summary>Status of a player: of its latest playback.</summary>
public enum PlayerStatus
{
    Stop = 0,
    Prep = 1,
    Playing = 2,
    PlayEnd = 3,
    Error = 4,
}

/// <summary>State of the output-latency estimator.</summary>
public enum LatencyEstimatorStatus
{
    Stopped = 0,
    Processing = 1,
    Done = 2,
    Error = 3,
}

public readonly record struct LatencyEstimatorInfo(LatencyEstimatorStatus Status, uint EstimatedLatencyMs);
