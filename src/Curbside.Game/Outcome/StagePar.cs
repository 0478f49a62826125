using Curbside.Engine.Scenes;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Outcome;

/// <summary>
/// On a stage's root object: the time its third star asks for, in seconds from the start. It comes
/// from the stage file's <c>par</c>, so a stage and its par change together; about one and a half
/// times a tidy drive (the autopilot's), and within a countdown's limit.
/// </summary>
public sealed class StagePar : Component
{
    /// <summary>The par of a stage that names none: an open lot with the bay in sight.</summary>
    public const int OpenLot = 30;

    public int Seconds = OpenLot;

    /// <summary>The par of stage <paramref name="code"/> in the running gameplay scene.</summary>
    public static int Of(GamePlayScript? controller, int code)
    {
        var root = controller?.StageRoot(code / 10);
        var index = code % 10 - 1;
        if (root is null || index < 0 || index >= root.ChildCount)
            return OpenLot;
        return root.GetChild(index).GetComponent<StagePar>()?.Seconds ?? OpenLot;
    }
}
