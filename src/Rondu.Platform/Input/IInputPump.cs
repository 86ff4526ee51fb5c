using System.Numerics;

namespace Rondu.Platform.Input;

/// <summary>
/// A key press, a pointer contact or a gamepad button press as the input pump read it, before any frame has seen
/// it. <see cref="Key"/> is <see cref="Key.None"/> for a pointer or a button; <see cref="Pad"/> is −1 but for a
/// button; positions are screen pixels (bottom-left origin).
/// </summary>
public readonly record struct PressRead(Key Key, int FingerId, Vector2 Position, long Timestamp, int Pad = -1, int Button = 0);

/// <summary>A gamepad button that went down in a frame, and when it was read.</summary>
public readonly record struct PadPress(int Pad, int Button, long Timestamp);

public delegate void PressReadHandler(in PressRead press);

/// <summary>
/// An input source that can read the window's events between frames, so that presses are stamped close to
/// when the window system delivered them whatever the frame rate. The frame loop calls <see cref="Pump"/> while it
/// waits for the next frame (a thousand times a second or more); what was read joins the next frame's state.
/// </summary>
public interface IInputPump
{
    /// <summary>Reads the window's events now. Allocates nothing.</summary>
    void Pump();

    /// <summary>Raised on the frame thread for each key press and pointer contact as it is read.</summary>
    event PressReadHandler? PressRead;

    /// <summary>Pumps so far, and the time spent in them (ticks of <see cref="System.Diagnostics.Stopwatch"/>).</summary>
    long PumpCount { get; }
    long PumpTicks { get; }

    /// <summary>Bytes the frame thread allocated inside the pumps so far.</summary>
    long PumpAllocatedBytes { get; }

    /// <summary>Times a press thread of the source's own woke to read presses so far, and the processor time it used (0: none).</summary>
    long PressThreadWakes => 0;
    long PressThreadCpuNanoseconds => 0;
}
