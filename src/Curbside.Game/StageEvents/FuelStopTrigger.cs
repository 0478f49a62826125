using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;

namespace Curbside.Game.StageEvents;

/// <summary>
/// A fuel station's trigger volume: when the car drives in, the controls go, the fuel animation
/// runs and the car is held by a huge drag; 8 s of game time later the stage's second phase opens.
/// Every entry repeats the stop; nothing guards against it.
/// </summary>
public abstract class FuelStopTrigger : Component
{
    public const float StopDrag = 500f;
    public const float ReleasedDrag = 0.05f;
    public const float StopSeconds = 8f;

    public SceneObject? FirstPhase;
    public SceneObject? SecondPhase;
    public SceneObject? FuelAnim;

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.Tag != "Car")
            return;
        RunEntrySteps();
    }

    /// <summary>The member's entry steps, in its own order.</summary>
    protected abstract void RunEntrySteps();

    protected abstract SceneObject? ControlsObject { get; }

    protected abstract SceneObject? CarObject { get; }

    // Each step reports whether it could act: an unbound field ends the run at that step and
    // keeps the steps before it, instead of throwing inside a physics step.
    protected bool HideControls() => SetActive(ControlsObject, false) && SceneSteps.Report(this, "fuel_start");

    protected bool StartFuelAnimation() => SetActive(FuelAnim, true);

    protected bool ScheduleSecondPhase()
    {
        Invoke("SecondPhaseStart", StopSeconds);
        return true;
    }

    protected bool SetCarDrag(float drag)
    {
        if (CarObject?.GetComponent<RigidBody>() is not { } body)
            return false;
        body.LinearDrag = drag;
        return true;
    }

    protected static bool SetActive(SceneObject? target, bool active)
    {
        target?.SetActive(active);
        return target is not null;
    }

    protected void SecondPhaseStart()
    {
        var stopped = ControlsObject is { ActiveSelf: false };
        _ = SetActive(FirstPhase, false) && SetActive(SecondPhase, true) && SetActive(ControlsObject, true) && SetCarDrag(ReleasedDrag) &&
            (!stopped || SceneSteps.Report(this, "fuel_done"));
    }
}
