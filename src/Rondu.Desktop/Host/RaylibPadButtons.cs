using Rondu.Platform.Input;

namespace Rondu.Desktop.Host;

/// <summary>
/// Gamepad buttons (and drum controllers that appear as gamepads) from the window's input source, which reads
/// them at every poll and stamps each press.
/// </summary>
public sealed class RaylibPadButtons(InputState state) : IPadButtonSource
{
    public bool WasPressed(int pad, PadButton button) => PressTime(pad, button) is not null;

    public long? PressTime(int pad, PadButton button)
    {
        foreach (var p in state.PadPresses)
            if (p.Pad == pad && p.Button == (int)button) return p.Timestamp;
        return null;
    }
}
