using Curbside.Engine.Scenes;
using Curbside.Game.Progress;

namespace Curbside.Game.Gameplay;

/// <summary>
/// On the pause panel: shows its note only on timed stages, where the countdown goes on in real
/// time while the game is paused.
/// </summary>
public sealed class PauseClockNote : Component
{
    public SceneObject? Note;

    protected override void OnCreated() => Note?.SetActive(StageCodes.IsTimed(Prefs.GetInt(PrefKeys.StageCode)));
}
