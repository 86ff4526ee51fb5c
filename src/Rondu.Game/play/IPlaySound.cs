namespace Rondu;

/// <summary>
/// The sound calls the play rules make. The game's sound facade implements it; <see cref="NullPlaySound"/>
/// plays nothing and reports no music time, so the song clock runs on frame time.
/// </summary>
public interface IPlaySound
{
    /// <summary>Playback time of the music last started, ms; negative while it is not audible.</summary>
    long GetBgmPlayingTime();

    void PlayMusic(string cueSheet, string cueName, float startTimeSeconds);
    void PauseMusic();
    void ResumeMusic();
    void StopMusic();
    bool IsMusicPlaying();

    float GetMusicCategoryVolume();
    void SetMusicCategoryVolume(float volume);

    /// <summary>Cue id of the chosen drum set's centre hit.</summary>
    int DonCueId { get; }
    /// <summary>Cue id of the chosen drum set's rim hit.</summary>
    int KaCueId { get; }

    void PlaySe(string cueSheet, int cueId);
    void PlaySe(string cueSheet, string cueName);

    /// <summary>Whether the audio output has begun asking for sound (a sound played before that waits for it).</summary>
    bool IsOutputPulling => true;

    /// <summary>A drum sound started at once (a press read between frames), not at the frame's sound pass.</summary>
    void PlaySeNow(string cueSheet, int cueId) => PlaySe(cueSheet, cueId);
}

public sealed class NullPlaySound : IPlaySound
{
    public static readonly NullPlaySound Instance = new();

    public long GetBgmPlayingTime() => -1;
    public void PlayMusic(string cueSheet, string cueName, float startTimeSeconds) { }
    public void PauseMusic() { }
    public void ResumeMusic() { }
    public void StopMusic() { }
    public bool IsMusicPlaying() => false;
    public float GetMusicCategoryVolume() => 1f;
    public void SetMusicCategoryVolume(float volume) { }
    public int DonCueId => 0;
    public int KaCueId => 1;
    public void PlaySe(string cueSheet, int cueId) { }
    public void PlaySe(string cueSheet, string cueName) { }
}
