namespace Rondu;

/// <summary>Syllable printed under a note.</summary>
public enum TextType
{
    Default = 0,
    Do = 1,
    Ka = 2,
    Ko = 3,
}
