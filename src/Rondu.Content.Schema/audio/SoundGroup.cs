namespace Lumo;

/// <summary>The three sound groups; maps keyed by group compare and hash by the numeric value.</summary>
public enum SoundGroup
{
    Bgm = 0,
    Se = 1,
    Voice = 2,
}
