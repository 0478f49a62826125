using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;

namespace Curbside.Game.StageEvents;

/// <summary>
/// The gate of car 6, stage 5: 5 s after each entry of the car the stage passes to its second phase
/// and "Go" shows for 2 s. Leaving the zone puts the first phase back; nothing cancels a pending switch.
/// </summary>
public sealed class Car6Stage5Trigger : Component
{
    public const float WaitSeconds = 5f;
    public const float GoSeconds = 2f;

    public SceneObject? FirstPhase;
    public SceneObject? SecondPhase;
    public SceneObject? ParkingBar;
    public SceneObject? Go;

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.Tag != "Car")
            return;
        Invoke("SecondPhaseStart", WaitSeconds);
        var barWasOn = SceneSteps.IsOn(ParkingBar);
        _ = SceneSteps.On(ParkingBar) && (barWasOn || SceneSteps.Report(this, "bar_on"));
    }

    // Runs when due even if the zone itself lies under the first phase that was just switched off.
    private void SecondPhaseStart()
    {
        var barWasOn = SceneSteps.IsOn(ParkingBar);
        var goWasOn = SceneSteps.IsOn(Go);
        _ = SceneSteps.Off(FirstPhase) && SceneSteps.On(SecondPhase) && SceneSteps.Report(this, "phase2") &&
            SceneSteps.Off(ParkingBar) && (!barWasOn || SceneSteps.Report(this, "bar_off")) &&
            SceneSteps.On(Go) && (goWasOn || SceneSteps.Report(this, "go_on")) && ScheduleGoOff();
    }

    private bool ScheduleGoOff()
    {
        Invoke("GoOff", GoSeconds);
        return true;
    }

    private void GoOff()
    {
        var goWasOn = SceneSteps.IsOn(Go);
        _ = SceneSteps.Off(Go) && (!goWasOn || SceneSteps.Report(this, "go_off"));
    }

    protected override void OnTriggerLeft()
    {
        var barWasOn = SceneSteps.IsOn(ParkingBar);
        var firstWasOn = SceneSteps.IsOn(FirstPhase);
        _ = SceneSteps.Off(ParkingBar) && (!barWasOn || SceneSteps.Report(this, "bar_off")) &&
            SceneSteps.On(FirstPhase) && (firstWasOn || SceneSteps.Report(this, "phase1")) && SceneSteps.Off(SecondPhase);
    }
}
