using Curbside.Engine.Scenes;

namespace Curbside.Game.Settings;

/// <summary>Loads and applies the desktop settings as the game boots, before the first ad is asked for.</summary>
public sealed class DesktopSettingsLoader : Component
{
    protected override void OnCreated() => DesktopSettingsStore.For(Runtime);
}
