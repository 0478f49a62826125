namespace Curbside.Engine.Input;

/// <summary>Gamepad buttons in the common Xbox-style layout.</summary>
public enum GamepadButton
{
    South,
    East,
    West,
    North,
    LeftBumper,
    RightBumper,
    Back,
    Start,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}
