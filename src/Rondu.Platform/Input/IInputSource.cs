using Rondu.Platform.Audio;

namespace Rondu.Platform.Input;

/// <summary>
/// Where a frame's input comes from: the real window, or a hand-driven source in tests.
/// The frame loop calls <see cref="Poll"/> once, first thing in each frame; everything else reads
/// <see cref="State"/>, which stays the same for the rest of that frame.
/// </summary>
public interface IInputSource
{
    /// <summary>Takes in everything that happened since the last poll.</summary>
    void Poll();

    /// <summary>This frame's input. The same object every frame, so holding on to it is fine.</summary>
    InputState State { get; }

    /// <summary>
    /// The clock key presses and touches are stamped with as they are read; null when the source keeps none (its
    /// events then happened "at the frame").
    /// </summary>
    IHighResolutionClock? Clock => null;
}
