namespace Rondu;

/// <summary>The sounds the play presentation starts itself: menu taps, combo voices and the full-combo fanfare.</summary>
public interface IPlayUiSound
{
    void PlayDonSound();
    void PlayKaSound();
    void PlaySe(string cueSheet, int cueId);
    void PlayVoice(string cueSheet, int cueId);
}

/// <summary>Plays nothing.</summary>
public sealed class NullPlayUiSound : IPlayUiSound
{
    public static readonly NullPlayUiSound Instance = new();

    public void PlayDonSound() { }
    public void PlayKaSound() { }
    public void PlaySe(string cueSheet, int cueId) { }
    public void PlayVoice(string cueSheet, int cueId) { }
}
