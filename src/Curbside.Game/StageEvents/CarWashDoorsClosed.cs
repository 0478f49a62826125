using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;

namespace Curbside.Game.StageEvents;

/// <summary>Closes the car wash's doors behind the car: both door objects come on at each entry of the car.</summary>
public sealed class CarWashDoorsClosed : Component
{
    public SceneObject? Door1;
    public SceneObject? Door2;

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.Tag != "Car")
            return;
        var open = !SceneSteps.IsOn(Door1) || !SceneSteps.IsOn(Door2);
        _ = SceneSteps.On(Door1) && SceneSteps.On(Door2) && (!open || SceneSteps.Report(this, "doors_closed"));
    }
}
