using Curbside.Engine.Scenes;

namespace Curbside.Game.StageEvents;

/// <summary>Fuel stops that also hide a parking spot when the car arrives; drag is set last.</summary>
public abstract class FuelStopWithSpotTrigger : FuelStopTrigger
{
    public SceneObject? ParkingSpot;
    public SceneObject? Controls;
    public SceneObject? Car;

    protected override SceneObject? ControlsObject => Controls;

    protected override SceneObject? CarObject => Car;

    protected sealed override void RunEntrySteps()
    {
        _ = HideControls() && StartFuelAnimation() && SetActive(ParkingSpot, false) && ScheduleSecondPhase() && SetCarDrag(StopDrag);
    }
}
