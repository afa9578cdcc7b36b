namespace Vantreo.Engine;

/// <summary>Gamepad buttons by position (South is A on most pads, Cross on others).</summary>
public enum GamepadButton
{
    South, East, West, North,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftShoulder, RightShoulder,
    /// <summary>The analogue triggers as buttons: pressed past half travel.</summary>
    LeftTrigger, RightTrigger,
    Back, Start, Guide,
    LeftStick, RightStick,
}
