using Lumo;

namespace Rondu;

/// <summary>The presentation's sounds through the game's sound facade (silent when it is not set up).</summary>
public sealed class SoundManagerPlayUiSound : IPlayUiSound
{
    public static readonly SoundManagerPlayUiSound Instance = new();

    public void PlayDonSound() => SoundManager.Instance?.PlayDonSound();
    public void PlayKaSound() => SoundManager.Instance?.PlayKaSound();
    public void PlaySe(string cueSheet, int cueId) => SoundManager.Instance?.Play(SoundGroup.Se, cueSheet, cueId);
    public void PlayVoice(string cueSheet, int cueId) => SoundManager.Instance?.Play(SoundGroup.Voice, cueSheet, cueId);
}
