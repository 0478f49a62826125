using Curbside.Engine.Audio;
using Curbside.Engine.Input;
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;

namespace Curbside.Game.Settings;

/// <summary>
/// The controls screen: every action with its key and gamepad button. Pressing an action's key
/// (or button) box listens for the next key (or gamepad button) and binds it; a key that another
/// action has is refused with a message, and the box goes on listening for another; "Restore
/// defaults" puts every binding back. The bindings
/// are the runtime's, which the desktop settings save.
/// </summary>
public sealed class ControlsPanel : Component, IButtonHandler
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly GamepadButton[] AllButtons = Enum.GetValues<GamepadButton>();

    /// <summary>One child per action, named as the action, each with "Key" and "Pad" buttons.</summary>
    public SceneObject? Rows;

    /// <summary>Covers the screen while a key is awaited, so no other button takes the press.</summary>
    public SceneObject? Listening;

    public TextLabel? ListeningText;

    /// <summary>Under the prompt: why the last key was refused.</summary>
    public TextLabel? ListeningNote;
    public TextLabel? Message;
    public AudioSource? Click;

    private InputAction _action;
    private bool _listeningForPad;
    private long _listenFrom = -1;

    /// <summary>True while a key or button is awaited.</summary>
    public bool IsListening => _listenFrom >= 0;

    protected override void OnCreated()
    {
        Runtime.Bindings.Changed += ShowBindings;
        ShowBindings();
    }

    protected override void OnDestroyed() => Runtime.Bindings.Changed -= ShowBindings;

    protected override void OnEnabled()
    {
        StopListening();
        Say("");
        ShowBindings();
    }

    public void BtnArgs(string BtnName)
    {
        switch (BtnName)
        {
            case "ControlsOpen":
                Click?.Play();
                SceneObject.SetActive(true);
                break;
            case "ControlsBack":
                Click?.Play();
                SceneObject.SetActive(false);
                break;
            case "ControlsDefaults":
                Click?.Play();
                Runtime.Bindings.RestoreDefaults();
                Say("Every control is back to its default");
                break;
            case "ListenCancel":
                Click?.Play();
                StopListening();
                Say("");
                break;
            default:
                if (TryParse(BtnName, "Key:", out var keyAction))
                    Listen(keyAction, pad: false);
                else if (TryParse(BtnName, "Pad:", out var padAction))
                    Listen(padAction, pad: true);
                break;
        }
    }

    protected override void OnUpdate()
    {
        // The press that opened the listener (Enter on a focused box) is not the new key.
        if (!IsListening || Time.Frame <= _listenFrom)
            return;
        if (_listeningForPad)
        {
            foreach (var button in AllButtons)
            {
                // B backs out of any screen, so it cancels here too (the Cancel button's shortcut).
                if (button == GamepadButton.East || !Input.WentDown(button))
                    continue;
                Finish(Runtime.Bindings.TryBindButton(_action, button, out var refusal), refusal,
                    $"{InputBindings.ActionName(_action)}: {InputBindings.ButtonName(button)}");
                return;
            }

            return;
        }

        foreach (var key in AllKeys)
        {
            // Esc cancels through the Cancel button's shortcut.
            if (key is Key.None or Key.Escape || !Input.WentDown(key))
                continue;
            Finish(Runtime.Bindings.TryBindKey(_action, key, out var refusal), refusal,
                $"{InputBindings.ActionName(_action)}: {InputBindings.KeyName(key)}");
            return;
        }
    }

    private void Listen(InputAction action, bool pad)
    {
        Click?.Play();
        if (pad && InputBindings.PadAxisName(action).Length > 0)
        {
            Say($"{InputBindings.ActionName(action)} is on the gamepad's {InputBindings.PadAxisName(action)}");
            return;
        }

        _action = action;
        _listeningForPad = pad;
        _listenFrom = Time.Frame;
        if (ListeningText is not null)
            ListeningText.Text = pad
                ? $"Press a gamepad button for {InputBindings.ActionName(action)}"
                : $"Press a key for {InputBindings.ActionName(action)}";
        Note("");
        Listening?.SetActive(true);
    }

    // A refused key leaves the prompt up, saying why, so the next key pressed is the one tried.
    private void Finish(bool bound, string refusal, string done)
    {
        if (bound)
        {
            StopListening();
            Say(done);
            return;
        }

        Note(_listeningForPad ? refusal + " - press another button" : refusal + " - press another key");
        Say(refusal);
    }

    private void Note(string text)
    {
        if (ListeningNote is not null)
            ListeningNote.Text = text;
    }

    private void StopListening()
    {
        _listenFrom = -1;
        Listening?.SetActive(false);
    }

    private void Say(string text)
    {
        if (Message is not null)
            Message.Text = text;
    }

    private void ShowBindings()
    {
        if (Rows is null)
            return;
        var bindings = Runtime.Bindings;
        foreach (var action in InputBindings.Actions)
        {
            if (Rows.FindChild(action.ToString()) is not { } row)
                continue;
            if (row.FindChild("Key")?.GetComponent<Button>() is { } key)
            {
                var fixedKey = InputBindings.FixedKey(action);
                key.Text = fixedKey == Key.None || fixedKey == bindings.KeyFor(action)
                    ? InputBindings.KeyName(bindings.KeyFor(action))
                    : $"{InputBindings.KeyName(bindings.KeyFor(action))} / {InputBindings.KeyName(fixedKey)}";
            }

            if (row.FindChild("Pad")?.GetComponent<Button>() is { } pad)
            {
                var axis = InputBindings.PadAxisName(action);
                pad.Text = axis.Length > 0 ? axis : InputBindings.ButtonName(bindings.ButtonFor(action));
                pad.Interactable = axis.Length == 0;
            }
        }
    }

    private static bool TryParse(string name, string prefix, out InputAction action)
    {
        action = default;
        return name.StartsWith(prefix, StringComparison.Ordinal) &&
               Enum.TryParse(name.AsSpan(prefix.Length), out action) && Enum.IsDefined(action);
    }
}
