using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;

namespace Curbside.Game.Settings;

/// <summary>Writes "Curbside 0.9.0" into the text label beside it, so a player can tell which build a bug report is about.</summary>
public sealed class GameVersionLabel : Component
{
    protected override void OnCreated()
    {
        if (SceneObject.GetComponent<TextLabel>() is { } label)
            label.Text = $"{GameInfo.Title} {GameInfo.Version}";
    }
}
