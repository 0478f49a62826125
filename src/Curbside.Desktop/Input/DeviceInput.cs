/*
 * Copies the state of the devices into the engine's InputState by polling raylib: keys first, then
 * the mouse, then gamepad 0. KeyMap supplies the raylib counterpart of each key and button,
 * DeadZone cleans the sticks and a TriggerAxis converts each trigger. Without a gamepad, the pad's
 * part of the state is reset instead.
 */
using System.Numerics;
using Curbside.Desktop.Ui;
using Curbside.Engine.Input;
using Raylib_cs;

namespace Curbside.Desktop.Input;

/// <summary>Reads keyboard, mouse and the first gamepad from raylib into the engine's input state, once per frame.</summary>
internal sealed class DeviceInput
{
    private const float StickDeadZone = 0.12f;
    /// <summary>
    /// Listed once, as Feed walks it every frame. A key added to the enum is polled without a
    /// change here, but it needs an entry in KeyMap to have a raylib key behind it.
    /// </summary>
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    /// <summary>
    /// One per trigger and kept between frames, because each remembers whether its own trigger has
    /// moved yet.
    /// </summary>
    private readonly TriggerAxis _left = new();
    private readonly TriggerAxis _right = new();

    public void Feed(InputState input, UiScale scale)
    {
        foreach (var key in Keys)
        {
            var alt = KeyMap.Alternate(key);
            input.SetKey(key, Raylib.IsKeyDown(KeyMap.ToRaylib(key)) || (alt != KeyboardKey.Null && Raylib.IsKeyDown(alt)));
        }

        input.PointerPosition = scale.ToReference(Raylib.GetMousePosition());
        var pointer = Raylib.IsMouseButtonDown(MouseButton.Left);
        // A press and release between two frames still reaches the engine as one click.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            input.SetPointerButton(true);
        input.SetPointerButton(pointer);
        var look = Raylib.IsMouseButtonDown(MouseButton.Right);
        input.LookHeld = look;
        input.LookDrag = look ? Raylib.GetMouseDelta() : Vector2.Zero;

        var connected = Raylib.IsGamepadAvailable(0);
        input.GamepadConnected = connected;
        // Without this reset, a stick or button held while the pad is unplugged would stay held in
        // the engine.
        if (!connected)
        {
            input.LeftStick = Vector2.Zero;
            input.RightStick = Vector2.Zero;
            input.LeftTrigger = 0;
            input.RightTrigger = 0;
            foreach (var (game, _) in KeyMap.PadButtons)
                input.SetPadButton(game, false);
            return;
        }

        var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        input.LeftStick = DeadZone(stick);
        input.RightStick = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)));
        input.LeftTrigger = _left.Read(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger));
        input.RightTrigger = _right.Read(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger));
        foreach (var (game, raylib) in KeyMap.PadButtons)
            input.SetPadButton(game, Raylib.IsGamepadButtonDown(0, raylib));
    }

    /// <summary>Radial dead zone, rescaled so the stick still reaches full travel.</summary>
    public static Vector2 DeadZone(Vector2 stick)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y))
            return Vector2.Zero;
        var length = stick.Length();
        if (length < StickDeadZone)
            return Vector2.Zero;
        // Counting travel from the edge of the dead zone avoids a jump there: a length of 0.12
        // gives 0, and 0.56 gives 0.44 / 0.88 = 0.5. Diagonals can be longer than 1, so the result
        // is capped. The length is at least 0.12 here, so the division below never meets zero.
        var scaled = Math.Min(1, (length - StickDeadZone) / (1 - StickDeadZone));
        return stick / length * scaled;
    }
}
