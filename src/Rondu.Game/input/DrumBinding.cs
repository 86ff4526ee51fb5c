namespace Rondu;

/// <summary>One input that strikes a drum area: a key, or a button of a gamepad.</summary>
public readonly record struct DrumBinding(HitAreaType Area, Rondu.Platform.Input.Key Key, int Pad, PadButton Button)
{
    public bool IsPad => Key == Rondu.Platform.Input.Key.None;

    public static DrumBinding ForKey(HitAreaType area, Rondu.Platform.Input.Key key) => new(area, key, -1, 0);

    public static DrumBinding ForPad(HitAreaType area, int pad, PadButton button) =>
        new(area, Rondu.Platform.Input.Key.None, pad, button);

    /// <summary>The text the settings file uses: a key name ("F"), or "Pad0.RightFaceDown".</summary>
    public string Text => IsPad ? $"Pad{Pad}.{Button}" : Key.ToString();
}
