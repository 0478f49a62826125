namespace Curbside.Engine.Input;

/// <summary>What a player can ask of the game with a key or a gamepad button; each can be rebound.</summary>
public enum InputAction
{
    Drive,
    BrakeReverse,
    SteerLeft,
    SteerRight,
    Handbrake,
    Camera,
    GuideLines,
    Pause,
    Retry,
    ShowMe,
    Screenshot,
}
