namespace Rondu;

/// <summary>Gamepad buttons by position on a standard pad (a drum controller that appears as a pad uses these too).</summary>
public enum PadButton
{
    LeftFaceUp = 1,
    LeftFaceRight = 2,
    LeftFaceDown = 3,
    LeftFaceLeft = 4,
    RightFaceUp = 5,
    RightFaceRight = 6,
    RightFaceDown = 7,
    RightFaceLeft = 8,
    LeftTrigger1 = 9,
    LeftTrigger2 = 10,
    RightTrigger1 = 11,
    RightTrigger2 = 12,
    MiddleLeft = 13,
    Middle = 14,
    MiddleRight = 15,
    LeftThumb = 16,
    RightThumb = 17,
}

/// <summary>Button presses of connected gamepads in this frame; the host supplies it where pads exist.</summary>
public interface IPadButtonSource
{
    /// <summary>The button of pad <paramref name="pad"/> (0 first) went down this frame.</summary>
    bool WasPressed(int pad, PadButton button);

    /// <summary>When that press was read (ticks of the input source's clock; 0: at the frame); null when it was not pressed.</summary>
    long? PressTime(int pad, PadButton button) => WasPressed(pad, button) ? 0 : null;
}
