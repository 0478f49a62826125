/*
 * Translates between the engine's key and button names and raylib's, using fixed tables without
 * state. DeviceInput asks for a main and an alternate key for each game key, and walks the button
 * pairs both to read a connected pad and to release its buttons when there is none.
 */
using Curbside.Engine.Input;
using Raylib_cs;
using GamepadButton = Curbside.Engine.Input.GamepadButton;

namespace Curbside.Desktop.Input;

/// <summary>The raylib key behind each of the game's keys.</summary>
internal static class KeyMap
{
    /// <summary>
    /// The three ranges map by offset, so letters, digits and function keys must be consecutive and
    /// in the same order in both enums: Key.C is 2 past Key.A and lands on KeyboardKey.A + 2. A key
    /// without a case gives Null.
    /// </summary>
    public static KeyboardKey ToRaylib(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.D0 and <= Key.D9 => KeyboardKey.Zero + (key - Key.D0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Tab => KeyboardKey.Tab,
        Key.Backspace => KeyboardKey.Backspace,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        _ => KeyboardKey.Null,
    };

    /// <summary>Extra raylib keys that count as the same game key (the keypad's Enter).</summary>
    public static KeyboardKey Alternate(Key key) => key == Key.Enter ? KeyboardKey.KpEnter : KeyboardKey.Null;

    /// <summary>
    /// Face buttons are paired by position, so South is the lower one whatever is printed on it.
    /// Raylib's LeftTrigger1 and RightTrigger1 are the bumpers; the analog triggers are read as
    /// axes in DeviceInput.
    /// </summary>
    public static readonly (GamepadButton Game, Raylib_cs.GamepadButton Raylib)[] PadButtons =
    [
        (GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.LeftBumper, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamepadButton.RightBumper, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];
}
