namespace Engine.Input;

/// <summary>Gamepad buttons by their place on the pad (South is A on an Xbox pad, Cross on a PlayStation one).</summary>
public enum GamepadButton
{
    South,
    East,
    West,
    North,
    Back,
    Start,
    LeftShoulder,
    RightShoulder,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}
