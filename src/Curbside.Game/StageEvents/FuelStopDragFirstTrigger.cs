using Curbside.Engine.Scenes;

namespace Curbside.Game.StageEvents;

/// <summary>Fuel stops with no parking spot to hide; the drag is set before the second phase is scheduled.</summary>
public abstract class FuelStopDragFirstTrigger : FuelStopTrigger
{
    public SceneObject? Controls;
    public SceneObject? Car;

    protected override SceneObject? ControlsObject => Controls;

    protected override SceneObject? CarObject => Car;

    protected sealed override void RunEntrySteps()
    {
        _ = HideControls() && StartFuelAnimation() && SetCarDrag(StopDrag) && ScheduleSecondPhase();
    }
}
