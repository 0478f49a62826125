using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;

namespace Curbside.Game.StageEvents;

/// <summary>Lets the drum go when the car drives into its volume; nothing takes it back.</summary>
public sealed class DrumRoll : Component
{
    public SceneObject? Drum;

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.Tag != "Car")
            return;
        var waiting = !SceneSteps.IsOn(Drum);
        _ = SceneSteps.On(Drum) && (!waiting || SceneSteps.Report(this, "drum"));
    }
}
