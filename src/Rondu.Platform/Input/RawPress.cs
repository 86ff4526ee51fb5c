namespace Rondu.Platform.Input;

/// <summary>What a raw press came from.</summary>
public enum RawPressDevice : byte
{
    Key,
    /// <summary>A pointer button; the code is the button number (1: the primary button).</summary>
    Button,
}

/// <summary>
/// A key or button press as the press thread read it from the window system, stamped the moment it was read
/// (<see cref="System.Diagnostics.Stopwatch"/> ticks). The code is the <see cref="Input.Key"/> value for a key.
/// </summary>
public readonly record struct RawPress(RawPressDevice Device, int Code, long Timestamp);
