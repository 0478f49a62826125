using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;

namespace Curbside.Game.StageEvents;

/// <summary>
/// The trailer swap of car 5, stage 5: the other trailer comes, the truck is set onto the marker's
/// pose and the stage passes to its second phase. Every entry of the car does it again.
/// </summary>
public sealed class Car5Stage5Trigger : Component
{
    public SceneObject? Truck;
    public SceneObject? TTrailer;
    public SceneObject? STrailer;
    public SceneObject? Cube;
    public SceneObject? Phase2;
    public SceneObject? Phase1;

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.Tag != "Car")
            return;
        _ = SceneSteps.On(TTrailer) && SceneSteps.Off(STrailer) && SetTruckPose() &&
            SceneSteps.On(Phase2) && SceneSteps.Off(Phase1) && SceneSteps.Report(this, "trailer_swap");
    }

    private bool SetTruckPose()
    {
        if (Truck is null || Cube is null)
            return false;
        Truck.Position = Cube.Position;
        // All four components, as the marker has them.
        Truck.Rotation = Cube.Rotation;
        return true;
    }
}
