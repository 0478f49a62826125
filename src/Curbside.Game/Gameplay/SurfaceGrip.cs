using Curbside.Engine.Audio;
using Curbside.Engine.Scenes;
using Curbside.Engine.Vehicles;

namespace Curbside.Game.Gameplay;

/// <summary>The grip a stage's ground gives the car: a wet street after rain lets the tyres slide sooner.</summary>
public static class SurfaceGrip
{
    public const float Wet = 0.7f;
    public const float Gravel = 0.85f;

    public static float Of(GroundSurface surface) => surface switch
    {
        GroundSurface.Wet => Wet,
        GroundSurface.Gravel => Gravel,
        _ => 1f,
    };

    /// <summary>Gives <paramref name="car"/> the grip of <paramref name="stage"/>'s ground (dry asphalt when it says none).</summary>
    public static void Apply(SceneObject? stage, SceneObject? car)
    {
        if (car?.GetComponent<RaycastCar>() is not { } model)
            return;
        model.GroundGrip = Of(stage?.GetComponent<StageLook>()?.Surface ?? GroundSurface.Asphalt);
    }
}
