using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;

namespace Curbside.Game.StageEvents;

/// <summary>
/// What the five fuel-stop triggers do, each through its own fields: when the car drives in, the
/// controls go, the fuel animation runs and the car is held by a huge drag; 8 s of game time later
/// the stage's second phase opens. Every entry repeats the stop; nothing guards against it.
/// Each step reports whether it could act, so an unbound field ends the run at that step and
/// keeps the steps before it, instead of throwing inside a physics step.
/// </summary>
internal static class FuelStop
{
    /// <summary>Shown while the car stands just short of (or past) the pump's box, not yet in it.</summary>
    public const string PullUpHint = "Stop inside the yellow box at the pump";

    // The box is small: a car a few metres from it, standing still, has stopped short.
    public const float NearMetres = 6f;
    public const float StillSpeed = 0.3f;

    /// <summary>
    /// The hint for a car standing still near the fuel box while the stop has not begun; empty
    /// otherwise. Nothing here changes the stop itself.
    /// </summary>
    public static string HintFor(Component trigger, SceneObject? firstPhase, SceneObject? fuelAnim, SceneObject? car)
    {
        if (!trigger.IsActive || firstPhase is not { ActiveInHierarchy: true } || fuelAnim is not { ActiveSelf: false } ||
            car is not { ActiveInHierarchy: true } || car.GetComponent<RigidBody>() is not { } body)
            return "";
        var v = body.Velocity;
        if (!(v.X * v.X + v.Z * v.Z < StillSpeed * StillSpeed))
            return "";
        var away = car.Position - trigger.SceneObject.Position;
        var flat = away.X * away.X + away.Z * away.Z;
        return flat < NearMetres * NearMetres ? PullUpHint : "";
    }

    public const float StopDrag = 500f;
    public const float ReleasedDrag = 0.05f;
    public const float StopSeconds = 8f;

    /// <summary>The driven car, and nothing else, starts a stop.</summary>
    public static bool IsCar(Collider other) => other.SceneObject.Tag == "Car";

    /// <summary>Order A: controls off, animation on, parking spot off, second phase scheduled, drag last.</summary>
    public static void EnterHidingSpot(Component trigger, SceneObject? controls, SceneObject? fuelAnim, SceneObject? parkingSpot, SceneObject? car) =>
        _ = HideControls(trigger, controls) && SceneSteps.On(fuelAnim) && SceneSteps.Off(parkingSpot) &&
            ScheduleSecondPhase(trigger) && SetDrag(car, StopDrag);

    /// <summary>Order B: controls off, animation on, drag, then the second phase scheduled.</summary>
    public static void EnterDragFirst(Component trigger, SceneObject? controls, SceneObject? fuelAnim, SceneObject? car) =>
        _ = HideControls(trigger, controls) && SceneSteps.On(fuelAnim) && SetDrag(car, StopDrag) && ScheduleSecondPhase(trigger);

    /// <summary>The same four steps in every member: first phase off, second on, controls back, drag released.</summary>
    public static void SecondPhaseStart(Component trigger, SceneObject? firstPhase, SceneObject? secondPhase, SceneObject? controls, SceneObject? car)
    {
        var stopped = controls is { ActiveSelf: false };
        _ = SceneSteps.Off(firstPhase) && SceneSteps.On(secondPhase) && SceneSteps.On(controls) && SetDrag(car, ReleasedDrag) &&
            (!stopped || SceneSteps.Report(trigger, "fuel_done"));
    }

    private static bool HideControls(Component trigger, SceneObject? controls) =>
        SceneSteps.Off(controls) && SceneSteps.Report(trigger, "fuel_start");

    private static bool ScheduleSecondPhase(Component trigger)
    {
        trigger.Invoke("SecondPhaseStart", StopSeconds);
        return true;
    }

    private static bool SetDrag(SceneObject? car, float drag)
    {
        if (car?.GetComponent<RigidBody>() is not { } body)
            return false;
        body.LinearDrag = drag;
        return true;
    }
}
