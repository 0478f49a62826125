using Curbside.Engine.Scenes;

namespace Curbside.Game.StageEvents;

/// <summary>
/// The steps the stage events are made of. Each reports whether it could act, so a handler written
/// as a chain of them ends at the first unbound field and keeps the steps before it.
/// </summary>
internal static class SceneSteps
{
    public static bool On(SceneObject? target)
    {
        target?.SetActive(true);
        return target is not null;
    }

    public static bool Off(SceneObject? target)
    {
        target?.SetActive(false);
        return target is not null;
    }

    /// <summary>True when the object is bound and switched on by its own flag.</summary>
    public static bool IsOn(SceneObject? target) => target is { ActiveSelf: true };

    public static bool MoveTo(SceneObject? moved, SceneObject? marker)
    {
        if (moved is null || marker is null)
            return false;
        moved.Position = marker.Position;
        return true;
    }

    public static bool Report(Engine.Scenes.Component source, string action)
    {
        StageEventHub.Raise(source, action);
        return true;
    }
}
