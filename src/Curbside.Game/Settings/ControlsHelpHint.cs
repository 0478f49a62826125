using Curbside.Engine.Scenes;

namespace Curbside.Game.Settings;

/// <summary>Shows <see cref="Hint"/> only while the controls help setting is on.</summary>
public sealed class ControlsHelpHint : Component
{
    public SceneObject? Hint;

    private DesktopSettingsStore? _store;

    protected override void OnCreated() => _store = DesktopSettingsStore.For(Runtime);

    protected override void OnUpdate() => Hint?.SetActive(_store!.Current.ShowControlsHelp);
}
