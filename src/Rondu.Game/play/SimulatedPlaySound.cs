namespace Rondu;

/// <summary>
/// A silent music player whose playback time is set by the caller; it records what the rules asked of it.
/// Drives the autoplay and the tests.
/// </summary>
public sealed class SimulatedPlaySound : IPlaySound
{
    public long PlaybackTime { get; set; } = -1;
    public bool Playing { get; set; }
    public bool Paused { get; private set; }
    public string? MusicCueSheet { get; private set; }
    public string? MusicCueName { get; private set; }
    public float MusicStartSeconds { get; private set; }
    public float MusicCategoryVolume { get; set; } = 1f;
    public int SeCount { get; private set; }
    public string? LastSeName { get; private set; }
    public int LastSeId { get; private set; } = -1;
    /// <summary>When true, the music keeps reporting "playing" after a stop until cleared.</summary>
    public bool SlowStop { get; set; }

    public long GetBgmPlayingTime() => Playing ? PlaybackTime : -1;

    public void PlayMusic(string cueSheet, string cueName, float startTimeSeconds)
    {
        MusicCueSheet = cueSheet;
        MusicCueName = cueName;
        MusicStartSeconds = startTimeSeconds;
        Playing = true;
        Paused = false;
    }

    public void PauseMusic() => Paused = true;
    public void ResumeMusic() => Paused = false;

    public void StopMusic()
    {
        if (!SlowStop) Playing = false;
        Paused = false;
    }

    public bool IsMusicPlaying() => Playing;
    public float GetMusicCategoryVolume() => MusicCategoryVolume;
    public void SetMusicCategoryVolume(float volume) => MusicCategoryVolume = volume;
    public int DonCueId => 0;
    public int KaCueId => 1;

    public void PlaySe(string cueSheet, int cueId)
    {
        SeCount++;
        LastSeId = cueId;
        LastSeName = null;
    }

    public void PlaySe(string cueSheet, string cueName)
    {
        SeCount++;
        LastSeName = cueName;
        LastSeId = -1;
    }
}
