using Curbside.Engine.Input;
using Curbside.Engine.Scenes;

namespace Curbside.Engine.Ui;

/// <summary>
/// A clickable element. A click calls <see cref="IButtonHandler.BtnArgs"/> on the handler found on
/// <see cref="Target"/> with <see cref="ButtonName"/>.
/// </summary>
public sealed class Button : UiElement
{
    /// <summary>The fixed name passed to the dispatcher ("Play", "Car2Stage3", …).</summary>
    public string ButtonName = "";

    /// <summary>The object whose <see cref="IButtonHandler"/> the click reaches.</summary>
    public SceneObject? Target;

    public string Text = "";
    public float FontSize = 26;
    public Color Color = new(255, 196, 0);
    public Color TextColor = new(20, 24, 32);
    public float CornerRadius = 14;

    /// <summary>Icon drawn before (or instead of) the text.</summary>
    public string Icon = "";

    public bool Interactable = true;

    /// <summary>Drawn as unavailable while still taking clicks (the game answers them itself).</summary>
    public bool LooksUnavailable;

    /// <summary>
    /// Keys that press this button while it is visible and uncovered ("Escape", "Enter", "Left", …),
    /// comma separated; "@Pause" and the like stand for whatever the player bound to that action.
    /// </summary>
    public string Shortcut = "";

    private string? _parsedShortcut;
    private int _parsedBindings = -1;
    private Key[] _shortcutKeys = [];
    private InputAction[] _shortcutActions = [];

    /// <summary>Whether the arrows or the d-pad can move the focus onto this button.</summary>
    public bool Focusable = true;

    /// <summary>Where the focus starts on this button's panel (otherwise on its Enter button, else the top-left one).</summary>
    public bool FocusFirst;

    /// <summary>Set by the UI system for drawing.</summary>
    public bool Hovered { get; internal set; }

    /// <summary>Holds the keyboard and gamepad focus: Enter or A presses it.</summary>
    public bool Focused { get; internal set; }

    public bool Pressed { get; internal set; }

    /// <summary>The keys of <see cref="Shortcut"/>, parsed again only when the text changes (frames stay allocation-free).</summary>
    internal Key[] ShortcutKeys
    {
        get
        {
            Parse();
            return _shortcutKeys;
        }
    }

    /// <summary>The actions named in <see cref="Shortcut"/>; their gamepad buttons press it too.</summary>
    internal InputAction[] ShortcutActions
    {
        get
        {
            Parse();
            return _shortcutActions;
        }
    }

    private void Parse()
    {
        var bindings = SceneObject?.Scene?.Runtime?.Bindings;
        var version = bindings?.Version ?? 0;
        if (ReferenceEquals(_parsedShortcut, Shortcut) && (_shortcutActions.Length == 0 || _parsedBindings == version))
            return;
        var keys = new List<Key>();
        var actions = new List<InputAction>();
        foreach (var part in Shortcut.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (part.StartsWith('@'))
            {
                if (Enum.TryParse<InputAction>(part[1..], out var action) && Enum.IsDefined(action))
                {
                    actions.Add(action);
                    keys.Add(bindings?.KeyFor(action) ?? InputBindings.DefaultKey(action));
                }
            }
            else if (InputState.TryParseKey(part, out var key))
            {
                keys.Add(key);
            }
        }

        _shortcutKeys = [.. keys];
        _shortcutActions = [.. actions];
        _parsedShortcut = Shortcut;
        _parsedBindings = version;
    }
}
