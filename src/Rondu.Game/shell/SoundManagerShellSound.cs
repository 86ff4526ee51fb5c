using Lumo;

namespace Rondu;

/// <summary>The shell's sounds through the game's sound facade.</summary>
public sealed class SoundManagerShellSound(SoundManager sound) : IShellSound
{
    /// <summary>Makes the sound manager, sets it up (resident cue sheets, saved volumes) and wraps it.</summary>
    public static SoundManagerShellSound Create()
    {
        var sound = SoundManager.CreateInstance();
        sound.InitManager();
        return new SoundManagerShellSound(sound);
    }

    public void PlayDonSound() => sound.PlayDonSound();
    public void PlayKaSound() => sound.PlayKaSound();
    public void CheckLatency() => sound.CheckLatency();
    public bool IsCheckingLatency => sound.LatencyCheckState == LatencyCheckState.Checking;
    public long Latency => sound.Latency;
}
