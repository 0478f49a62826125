using System.Globalization;

namespace Curbside.Engine.Input;

/// <summary>
/// The key and gamepad button behind each <see cref="InputAction"/>. Driving keeps the arrow keys
/// as a second, fixed set beside the rebindable keys, and the gamepad's triggers and stick drive
/// whatever the buttons are. A key or button serves one action at a time: a rebind that would
/// take one from another action is refused, naming that action.
/// </summary>
public sealed class InputBindings
{
    private static readonly InputAction[] AllActions = Enum.GetValues<InputAction>();

    private readonly Key[] _keys = new Key[AllActions.Length];
    private readonly GamepadButton?[] _buttons = new GamepadButton?[AllActions.Length];

    public InputBindings() => RestoreDefaults();

    /// <summary>Raised after any change, so settings can be saved and labels redrawn.</summary>
    public event Action? Changed;

    /// <summary>Bumped on every change, so parsed shortcuts know when to look again.</summary>
    public int Version { get; private set; }

    public static IReadOnlyList<InputAction> Actions => AllActions;

    /// <summary>Keys that belong to the game itself (menus, fullscreen, the F3 figures) and are never bound to an action.</summary>
    public static bool IsReserved(Key key) => key is Key.None or Key.Enter or Key.F11 or Key.F3;

    public static Key DefaultKey(InputAction action) => action switch
    {
        InputAction.Drive => Key.W,
        InputAction.BrakeReverse => Key.S,
        InputAction.SteerLeft => Key.A,
        InputAction.SteerRight => Key.D,
        InputAction.Handbrake => Key.Space,
        InputAction.Camera => Key.C,
        InputAction.GuideLines => Key.G,
        InputAction.Pause => Key.Escape,
        InputAction.Retry => Key.R,
        InputAction.ShowMe => Key.H,
        InputAction.Screenshot => Key.F9,
        _ => Key.None,
    };

    public static GamepadButton? DefaultButton(InputAction action) => action switch
    {
        InputAction.Handbrake => GamepadButton.West,
        InputAction.Camera => GamepadButton.North,
        InputAction.Pause => GamepadButton.Start,
        InputAction.Retry => GamepadButton.Back,
        _ => null,
    };

    /// <summary>
    /// The fixed second key of the driving actions (the arrows), and F9, which always takes a
    /// screenshot whatever key is bound beside it; None for the rest.
    /// </summary>
    public static Key FixedKey(InputAction action) => action switch
    {
        InputAction.Screenshot => Key.F9,
        InputAction.Drive => Key.Up,
        InputAction.BrakeReverse => Key.Down,
        InputAction.SteerLeft => Key.Left,
        InputAction.SteerRight => Key.Right,
        _ => Key.None,
    };

    /// <summary>What the gamepad's analogue controls do for the driving actions, shown beside their buttons.</summary>
    public static string PadAxisName(InputAction action) => action switch
    {
        InputAction.Drive => "RT",
        InputAction.BrakeReverse => "LT",
        InputAction.SteerLeft or InputAction.SteerRight => "Left stick",
        _ => "",
    };

    public Key KeyFor(InputAction action) => _keys[(int)action];

    public GamepadButton? ButtonFor(InputAction action) => _buttons[(int)action];

    public bool IsDown(InputState input, InputAction action)
    {
        var i = (int)action;
        var fixedKey = FixedKey(action);
        return input.IsDown(_keys[i]) || (fixedKey != Key.None && input.IsDown(fixedKey)) ||
               (_buttons[i] is { } b && input.IsDown(b));
    }

    public bool WentDown(InputState input, InputAction action)
    {
        var i = (int)action;
        var fixedKey = FixedKey(action);
        return input.WentDown(_keys[i]) || (fixedKey != Key.None && input.WentDown(fixedKey)) ||
               (_buttons[i] is { } b && input.WentDown(b));
    }

    /// <summary>Binds <paramref name="key"/> to <paramref name="action"/>; false with the reason when it is taken or reserved.</summary>
    public bool TryBindKey(InputAction action, Key key, out string refusal)
    {
        if (IsReserved(key))
        {
            refusal = $"{KeyName(key)} is kept for the game itself";
            return false;
        }

        foreach (var other in AllActions)
        {
            if (other != action && (_keys[(int)other] == key || FixedKey(other) == key))
            {
                refusal = $"{KeyName(key)} is already used for {ActionName(other)}";
                return false;
            }
        }

        refusal = "";
        if (_keys[(int)action] == key)
            return true;
        _keys[(int)action] = key;
        Raise();
        return true;
    }

    /// <summary>Binds a gamepad button to a button action; false with the reason when it is taken.</summary>
    public bool TryBindButton(InputAction action, GamepadButton button, out string refusal)
    {
        if (PadAxisName(action).Length > 0)
        {
            refusal = $"{ActionName(action)} is on the {PadAxisName(action)}";
            return false;
        }

        foreach (var other in AllActions)
        {
            if (other != action && _buttons[(int)other] == button)
            {
                refusal = $"{ButtonName(button)} is already used for {ActionName(other)}";
                return false;
            }
        }

        refusal = "";
        if (_buttons[(int)action] == button)
            return true;
        _buttons[(int)action] = button;
        Raise();
        return true;
    }

    public void RestoreDefaults()
    {
        foreach (var action in AllActions)
        {
            _keys[(int)action] = DefaultKey(action);
            _buttons[(int)action] = DefaultButton(action);
        }

        Raise();
    }

    private void Raise()
    {
        Version++;
        Changed?.Invoke();
    }

    /// <summary>The bindings that differ from the defaults, as action name → "key" or "key,button", for the settings file.</summary>
    public Dictionary<string, string> ToSettings()
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var action in AllActions)
        {
            var key = _keys[(int)action];
            var button = _buttons[(int)action];
            if (key == DefaultKey(action) && button == DefaultButton(action))
                continue;
            map[action.ToString()] = button is { } b ? $"{key},{b}" : key.ToString();
        }

        return map;
    }

    /// <summary>
    /// Takes bindings read from the settings file on top of the defaults. Unknown actions, unknown
    /// names and clashes are skipped, each with a line in <paramref name="problems"/>.
    /// </summary>
    public void LoadSettings(IReadOnlyDictionary<string, string>? map, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        RestoreDefaults();
        if (map is null)
            return;
        foreach (var (name, value) in map)
        {
            if (!Enum.TryParse<InputAction>(name, ignoreCase: false, out var action) || !Enum.IsDefined(action))
            {
                problems.Add($"unknown action \"{name}\" skipped");
                continue;
            }

            var parts = (value ?? "").Split(',', StringSplitOptions.TrimEntries);
            if (!InputState.TryParseKey(parts[0], out var key) || !TryBindKey(action, key, out var why))
            {
                problems.Add($"{name}: key \"{parts[0]}\" not taken{(InputState.TryParseKey(parts[0], out _) ? "" : " (unknown key)")}; the default stays");
                continue;
            }

            if (parts.Length > 1 && parts[1].Length > 0)
            {
                if (!Enum.TryParse<GamepadButton>(parts[1], ignoreCase: true, out var button) || !Enum.IsDefined(button) ||
                    !TryBindButton(action, button, out _))
                    problems.Add($"{name}: gamepad button \"{parts[1]}\" not taken; the default stays");
            }
        }
    }

    public static string ActionName(InputAction action) => action switch
    {
        InputAction.Drive => "Drive",
        InputAction.BrakeReverse => "Brake / reverse",
        InputAction.SteerLeft => "Steer left",
        InputAction.SteerRight => "Steer right",
        InputAction.Handbrake => "Handbrake",
        InputAction.Camera => "Camera",
        InputAction.GuideLines => "Guide lines",
        InputAction.Pause => "Pause",
        InputAction.Retry => "Retry",
        InputAction.ShowMe => "Show me",
        InputAction.Screenshot => "Screenshot",
        _ => action.ToString(),
    };

    public static string KeyName(Key key) => key switch
    {
        >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(CultureInfo.InvariantCulture),
        Key.Escape => "Esc",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.None => "-",
        _ => key.ToString(),
    };

    public static string ButtonName(GamepadButton? button) => button switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftBumper => "LB",
        GamepadButton.RightBumper => "RB",
        GamepadButton.Back => "Back",
        GamepadButton.Start => "Start",
        GamepadButton.DpadUp => "D-pad up",
        GamepadButton.DpadDown => "D-pad down",
        GamepadButton.DpadLeft => "D-pad left",
        GamepadButton.DpadRight => "D-pad right",
        _ => "-",
    };
}
