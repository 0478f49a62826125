using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;

namespace Curbside.Game.StageEvents;

/// <summary>The fuel stop of car 5, stage 1: it also hides the stage's parking spot when the car arrives.</summary>
public sealed class Car5Stage1Trigger : Component, IFuelStopTrigger
{
    public SceneObject? FirstPhase;
    public SceneObject? SecondPhase;
    public SceneObject? FuelAnim;
    public SceneObject? ParkingSpot;
    public SceneObject? Controls;
    public SceneObject? Car;

    public string PullUpHint => FuelStop.HintFor(this, FirstPhase, FuelAnim, Car);

    protected override void OnTriggerEntered(Collider other)
    {
        if (FuelStop.IsCar(other))
            FuelStop.EnterHidingSpot(this, Controls, FuelAnim, ParkingSpot, Car);
    }

    private void SecondPhaseStart() => FuelStop.SecondPhaseStart(this, FirstPhase, SecondPhase, Controls, Car);
}
