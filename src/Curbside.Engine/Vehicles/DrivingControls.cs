using Curbside.Engine.Input;
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;

namespace Curbside.Engine.Vehicles;

/// <summary>
/// The one place driving input comes from: keyboard (W/S or Up/Down, A/D or Left/Right, Space),
/// gamepad (right trigger gas, left trigger brake, left stick, West button handbrake), the on-screen
/// hold buttons under this object, and the autopilot. While this object is inactive the car gets
/// nothing and rolls to a stop.
/// </summary>
public sealed class DrivingControls : Component
{
    // Stick travel that counts as no input, so a worn pad does not steer on its own.
    private const float StickDeadZone = 0.15f;

    public HoldButton? Left;
    public HoldButton? Right;
    public HoldButton? Gas;
    public HoldButton? Brake;

    private DrivingInput? _autopilot;

    /// <summary>The input of this step; none while the controls are hidden.</summary>
    public DrivingInput Current
    {
        get
        {
            if (!IsActive)
                return DrivingInput.None;
            if (_autopilot is { } auto)
                return auto;
            return ReadDevices();
        }
    }

    /// <summary>The autopilot drives through here; it stops too when the controls are hidden.</summary>
    public void SetAutopilot(DrivingInput input) => _autopilot = input;

    public void ClearAutopilot() => _autopilot = null;

    public bool AutopilotDriving => _autopilot is not null;

    private DrivingInput ReadDevices()
    {
        var input = Input;
        var keys = Runtime.Bindings;
        var gas = Math.Max(Pressed(input, keys, InputAction.Drive, Gas), Clamp01(input.RightTrigger));
        var brake = Math.Max(Pressed(input, keys, InputAction.BrakeReverse, Brake), Clamp01(input.LeftTrigger));
        var steer = Pressed(input, keys, InputAction.SteerRight, Right) - Pressed(input, keys, InputAction.SteerLeft, Left);
        var stick = input.LeftStick.X;
        if (MathF.Abs(stick) > StickDeadZone && float.IsFinite(stick))
            steer = Math.Clamp(steer + (stick - MathF.CopySign(StickDeadZone, stick)) / (1f - StickDeadZone), -1f, 1f);
        var handbrake = keys.IsDown(input, InputAction.Handbrake);
        return new DrivingInput(gas, brake, steer, handbrake);
    }

    // The buttons light with whatever drives the car, so keys, a pad or "Show me" are seen working
    // them; a player watching the autopilot learns which pedal does what.
    protected override void OnUpdate()
    {
        var now = Current;
        Show(Gas, now.Gas > ShownAbove);
        Show(Brake, now.Brake > ShownAbove);
        Show(Left, now.Steer < -ShownAbove);
        Show(Right, now.Steer > ShownAbove);
    }

    private const float ShownAbove = 0.2f;

    private static void Show(HoldButton? button, bool on)
    {
        if (button is not null)
            button.ShownHeld = on;
    }

    private static float Pressed(InputState input, InputBindings keys, InputAction action, HoldButton? button) =>
        keys.IsDown(input, action) || (button is not null && button.Held) ? 1f : 0f;

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
