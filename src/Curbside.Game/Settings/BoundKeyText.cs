using Curbside.Engine.Input;
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;

namespace Curbside.Game.Settings;

/// <summary>
/// Writes the button beside it from <see cref="Template"/>, with "{Retry}" and the like replaced by
/// the key the player bound to that action, so "Replay (R)" stays true after a rebind.
/// </summary>
public sealed class BoundKeyText : Component
{
    public string Template = "";

    private Button? _button;

    protected override void OnCreated()
    {
        _button = SceneObject.GetComponent<Button>();
        Runtime.Bindings.Changed += Write;
        Write();
    }

    protected override void OnDestroyed() => Runtime.Bindings.Changed -= Write;

    private void Write()
    {
        if (_button is null || Template.Length == 0)
            return;
        var text = Template;
        foreach (var action in InputBindings.Actions)
            text = text.Replace("{" + action + "}", InputBindings.KeyName(Runtime.Bindings.KeyFor(action)), StringComparison.Ordinal);
        _button.Text = text;
    }
}
