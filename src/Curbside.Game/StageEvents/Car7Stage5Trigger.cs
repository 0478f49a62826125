using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;

namespace Curbside.Game.StageEvents;

/// <summary>The fuel stop of car 7, stage 5: no parking spot to hide, and the drag is set before the second phase is scheduled.</summary>
public sealed class Car7Stage5Trigger : Component, IFuelStopTrigger
{
    public SceneObject? FirstPhase;
    public SceneObject? SecondPhase;
    public SceneObject? FuelAnim;
    public SceneObject? Controls;
    public SceneObject? Car;

    public string PullUpHint => FuelStop.HintFor(this, FirstPhase, FuelAnim, Car);

    protected override void OnTriggerEntered(Collider other)
    {
        if (FuelStop.IsCar(other))
            FuelStop.EnterDragFirst(this, Controls, FuelAnim, Car);
    }

    private void SecondPhaseStart() => FuelStop.SecondPhaseStart(this, FirstPhase, SecondPhase, Controls, Car);
}
