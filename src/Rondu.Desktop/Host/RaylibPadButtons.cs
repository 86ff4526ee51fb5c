using Raylib_cs;

namespace Rondu.Desktop.Host;

/// <summary>Gamepad buttons (and drum controllers that appear as gamepads) from the window library, sampled per frame.</summary>
public sealed class RaylibPadButtons : IPadButtonSource
{
    public bool WasPressed(int pad, PadButton button) =>
        Raylib.IsGamepadAvailable(pad) && Raylib.IsGamepadButtonPressed(pad, (GamepadButton)(int)button);
}
