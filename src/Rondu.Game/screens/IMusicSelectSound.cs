using Lumo;
namespace Rondu;

/// <summary>
/// The sounds of the music select screen and its panels: the drum taps, the song preview, the voices and
/// effects they start, the group volumes the options panel changes and the drum set the chooser auditions.
/// </summary>
public interface IMusicSelectSound
{
    void PlayDonSound();

    void PlayKaSound();

    /// <summary>Plays a cue of a sheet in a group (the preview in <see cref="SoundGroup.Bgm"/>, voices, effects).</summary>
    AudioPlayback Play(SoundGroup group, string cueSheetName, string cueName);

    AudioPlayback Play(SoundGroup group, string cueSheetName, int cueId);

    void Stop(AudioPlayback playback, float fadeOutTime);

    void StopAll(SoundGroup group, float fadeOutTime);

    /// <summary>The playback is preparing or playing.</summary>
    bool IsPlaying(AudioPlayback playback);

    float GetCategoryVolume(SoundGroup group);

    void SetCategoryVolume(SoundGroup group, float volume);

    /// <summary>Chooses the drum hit sounds of a set; a negative set means the saved choice.</summary>
    void SetDonKaSound(int manual);
}

/// <summary>The music select sounds through the game's sound facade; silent while it does not exist.</summary>
public sealed class SoundManagerMusicSelectSound : IMusicSelectSound
{
    public static readonly SoundManagerMusicSelectSound Instance = new();

    private static SoundManager? Sound => SoundManager.Instance;

    public void PlayDonSound() => ShellSound.Current.PlayDonSound();
    public void PlayKaSound() => ShellSound.Current.PlayKaSound();

    public AudioPlayback Play(SoundGroup group, string cueSheetName, string cueName) =>
        Sound?.Play(group, cueSheetName, cueName) ?? AudioPlayback.Error(group);

    public AudioPlayback Play(SoundGroup group, string cueSheetName, int cueId) =>
        Sound?.Play(group, cueSheetName, cueId) ?? AudioPlayback.Error(group);

    public void Stop(AudioPlayback playback, float fadeOutTime) => Sound?.Stop(playback, fadeOutTime);
    public void StopAll(SoundGroup group, float fadeOutTime) => Sound?.StopAll(group, fadeOutTime);
    public bool IsPlaying(AudioPlayback playback) => Sound?.IsPlaying(playback) ?? false;
    public float GetCategoryVolume(SoundGroup group) => Sound?.GetCategoryVolume(group) ?? 0f;
    public void SetCategoryVolume(SoundGroup group, float volume) => Sound?.SetCategoryVolume(group, volume);
    public void SetDonKaSound(int manual) => Sound?.SetDonKaSound(manual);
}
