using Lumo;

namespace Rondu;

/// <summary>
/// The sounds the title, result and end-of-event screens start and watch: voices and effects from the resident
/// sheets, the result music, and whether a playback they keep is still sounding.
/// </summary>
public interface IScreenSound
{
    AudioPlayback PlayVoice(int cueId);
    AudioPlayback PlayVoice(string cueName);
    AudioPlayback PlaySe(int cueId);
    AudioPlayback PlaySe(string cueName);
    AudioPlayback PlayBgm(string cueSheet, string cueName);

    /// <summary>Playing or still preparing.</summary>
    bool IsPlaying(AudioPlayback playback);

    void Stop(AudioPlayback playback, float fadeOutTime = 0f);
    void PlayDonSound();
    void PlayKaSound();
}

/// <summary>Where the screens get their sound from; the game's facade unless a test sets another.</summary>
public static class ScreenSound
{
    public static IScreenSound Current { get; set; } = SoundManagerScreenSound.Instance;
}

/// <summary>The screens' sounds through the game's sound facade; silent (error playbacks) when it is not set up.</summary>
public sealed class SoundManagerScreenSound : IScreenSound
{
    public static readonly SoundManagerScreenSound Instance = new();

    private static SoundManager? Sound => SoundManager.Instance;

    public AudioPlayback PlayVoice(int cueId) => Sound?.Play(SoundGroup.Voice, voice_common.SheetName, cueId) ?? AudioPlayback.Error(SoundGroup.Voice);
    public AudioPlayback PlayVoice(string cueName) => Sound?.Play(SoundGroup.Voice, voice_common.SheetName, cueName) ?? AudioPlayback.Error(SoundGroup.Voice);
    public AudioPlayback PlaySe(int cueId) => Sound?.Play(SoundGroup.Se, se_common.SheetName, cueId) ?? AudioPlayback.Error(SoundGroup.Se);
    public AudioPlayback PlaySe(string cueName) => Sound?.Play(SoundGroup.Se, se_common.SheetName, cueName) ?? AudioPlayback.Error(SoundGroup.Se);
    public AudioPlayback PlayBgm(string cueSheet, string cueName) => Sound?.Play(SoundGroup.Bgm, cueSheet, cueName) ?? AudioPlayback.Error(SoundGroup.Bgm);
    public bool IsPlaying(AudioPlayback playback) => !playback.IsError && playback.PlaybackId != 0 && (Sound?.IsPlaying(playback) ?? false);
    public void Stop(AudioPlayback playback, float fadeOutTime = 0f) => Sound?.Stop(playback, fadeOutTime);
    public void PlayDonSound() => Sound?.PlayDonSound();
    public void PlayKaSound() => Sound?.PlayKaSound();
}
