using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;
using Curbside.Game.Progress;

namespace Curbside.Game.Gameplay;

/// <summary>
/// On the pause panel: shows its note only on timed stages, where the countdown goes on in real
/// time while the game is paused. Without it the panel closes up over its place.
/// </summary>
public sealed class PauseClockNote : Component
{
    public SceneObject? Note;

    /// <summary>The pause panel's box, and how much shorter it gets without the note.</summary>
    public Panel? Box;
    public float NoteRoom = 56;

    protected override void OnCreated()
    {
        var timed = StageCodes.IsTimed(Prefs.GetInt(PrefKeys.StageCode));
        if (!timed && Box is not null && Note is not null && Note.ActiveSelf)
            Box.Height -= NoteRoom;
        Note?.SetActive(timed);
    }
}
