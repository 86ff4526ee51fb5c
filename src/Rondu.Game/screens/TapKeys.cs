using Rondu.Platform.Input;

namespace Rondu;

/// <summary>The keys that count as a tap on the screens outside a song: Enter, or a drum face key or pad button.</summary>
public static class TapKeys
{
    public static bool WasTapPressed(InputState input, DrumKeySettings keys, IPadButtonSource? pads)
    {
        if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.KeypadEnter)) return true;
        // By index: the list's enumerator would be made anew every frame.
        var bindings = keys.Bindings;
        for (var i = 0; i < bindings.Count; i++)
        {
            var binding = bindings[i];
            if (binding.Area is not (HitAreaType.L_Don or HitAreaType.R_Don)) continue;
            if (binding.IsPad ? pads?.WasPressed(binding.Pad, binding.Button) == true : input.WasKeyPressed(binding.Key)) return true;
        }
        return false;
    }
}
