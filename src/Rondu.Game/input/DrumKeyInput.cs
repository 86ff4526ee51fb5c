using Rondu.Platform.Input;

namespace Rondu;

/// <summary>
/// Reads the frame's drum key presses and pad buttons and strikes the drum with them. Only real presses count
/// (the operating system's key repeat does not), and a key pressed and released inside one frame still strikes.
/// Allocates nothing per frame.
/// </summary>
public sealed class DrumKeyInput
{
    private readonly DrumBinding[] _keys;
    private readonly DrumBinding[] _pads;

    public DrumKeyInput(DrumKeySettings settings)
    {
        _keys = settings.Bindings.Where(b => !b.IsPad).ToArray();
        _pads = settings.Bindings.Where(b => b.IsPad).ToArray();
    }

    /// <summary>
    /// Strikes once per pressed drum key (in press order, each at the time it was read), then once per pressed pad
    /// button (at the frame).
    /// </summary>
    public void Poll(InputState input, IPadButtonSource? pads, DrumStrikeInput drum)
    {
        var keys = input.PressedKeys;
        var times = input.PressedKeyTimes;
        for (int i = 0; i < keys.Length; i++)
        {
            // Keys bound to two areas strike both.
            foreach (var b in _keys)
                if (b.Key == keys[i]) drum.Strike(b.Area, times[i]);
        }
        if (pads is null) return;
        foreach (var b in _pads)
            if (pads.PressTime(b.Pad, b.Button) is { } at) drum.Strike(b.Area, at);
    }
}
