using Curbside.Engine.Animation;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;

namespace Curbside.Game.StageEvents;

/// <summary>
/// A barrier that lets the car through once it has waited in front of it for 1.5 s in all: the
/// barrier's animator starts and a parking-spot object hides. Leaving does not reset the time.
/// </summary>
public sealed class MovingBarrierTrigger : Component
{
    public const float WaitSeconds = 1.5f;

    // Float steps of 0.02 fall a few millionths short of the total; that is not another step.
    private const float RoundingSlack = 1e-4f;

    public SceneObject? MovingBarrier;
    public SceneObject? ParkingSpot;

    /// <summary>Seconds of presence left; set on the first frame, whatever the scene gave it.</summary>
    public float Ttime;

    protected override void OnFirstFrame() => Ttime = WaitSeconds;

    protected override void OnTriggerStay(Collider other)
    {
        if (other.SceneObject.Tag != "Car")
            return;
        Ttime -= Time.DeltaTime;
        if (Ttime > RoundingSlack)
            return;
        if (MovingBarrier?.GetComponent<Animator>() is not { } animator)
            return;
        var opening = !animator.Enabled;
        animator.Enabled = true;
        if (opening)
            SceneSteps.Report(this, "barrier_open");
        SceneSteps.Off(ParkingSpot);
    }
}
