using Curbside.Engine.Input;
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;
using Curbside.Game.Extras;

namespace Curbside.Game.Settings;

/// <summary>
/// Writes the text beside it from <see cref="Template"/>, with "{Retry}" and the like replaced by
/// the key the player bound to that action, so "Replay (R)" and "C: change view" stay true after a
/// rebind. It writes a button's text, the text a typewriter types, or else a label's text.
/// </summary>
public sealed class BoundKeyText : Component
{
    public string Template = "";

    protected override void OnCreated()
    {
        Runtime.Bindings.Changed += Write;
        Write();
    }

    protected override void OnDestroyed() => Runtime.Bindings.Changed -= Write;

    /// <summary><paramref name="template"/> with every "{Action}" replaced by that action's key name now.</summary>
    public static string Format(string template, InputBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(bindings);
        if (!template.Contains('{', StringComparison.Ordinal))
            return template;
        var text = template;
        foreach (var action in InputBindings.Actions)
            text = text.Replace("{" + action + "}", InputBindings.KeyName(bindings.KeyFor(action)), StringComparison.Ordinal);
        return text;
    }

    private void Write()
    {
        if (Template.Length == 0)
            return;
        var text = Format(Template, Runtime.Bindings);
        if (SceneObject.GetComponent<Button>() is { } button)
            button.Text = text;
        else if (SceneObject.GetComponent<Instructions>() is { } typed)
            typed.fullText = text;
        else if (SceneObject.GetComponent<TextLabel>() is { } label)
            label.Text = text;
    }
}
