namespace Rondu;

/// <summary>What the shell needs of the game's sound facade: the two drum sounds and the latency measurement.</summary>
public interface IShellSound
{
    void PlayDonSound();

    void PlayKaSound();

    /// <summary>Starts measuring the audio output latency.</summary>
    void CheckLatency();

    /// <summary>True while a latency measurement runs.</summary>
    bool IsCheckingLatency { get; }

    /// <summary>The measured latency in milliseconds; 0 when there is no audio.</summary>
    long Latency { get; }
}

/// <summary>The sound facade the shell plays through; silent until the game's sound manager is set up.</summary>
public static class ShellSound
{
    public static IShellSound Current { get; set; } = new SilentShellSound();
}

/// <summary>Stand-in until the sound manager exists: plays nothing, measures nothing.</summary>
public sealed class SilentShellSound : IShellSound
{
    public int DonCount { get; private set; }
    public int KaCount { get; private set; }

    public void PlayDonSound() => DonCount++;
    public void PlayKaSound() => KaCount++;
    public void CheckLatency() { }
    public bool IsCheckingLatency => false;
    public long Latency => 0;
}
