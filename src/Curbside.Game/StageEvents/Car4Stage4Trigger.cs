using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;

namespace Curbside.Game.StageEvents;

/// <summary>
/// The hold box of car 4, stage 4: the car has to stay inside for 4 s without leaving, with the
/// parking bar showing, before the stage passes to its second phase. Any leave starts the wait again.
/// </summary>
public sealed class Car4Stage4Trigger : Component
{
    public const float HoldSeconds = 4f;

    // 200 float subtractions of 0.02 leave a few millionths behind; without this slack the 4 s
    // would take one physics step more than they promise.
    private const float RoundingSlack = 1e-4f;

    public SceneObject? Phase1;
    public SceneObject? Phase2;
    public SceneObject? ParkingBar;

    /// <summary>Seconds of hold left; one value for every instance, for the whole process.</summary>
    public static float Ttime = HoldSeconds;

    protected override void OnFirstFrame() => Ttime = HoldSeconds;

    protected override void OnTriggerStay(Collider other)
    {
        if (other.SceneObject.Tag != "Car")
            return;
        var barWasOn = SceneSteps.IsOn(ParkingBar);
        var switched = SceneSteps.IsOn(Phase2);
        if (!SceneSteps.On(ParkingBar))
            return;
        Ttime -= Time.DeltaTime;
        if (Ttime <= RoundingSlack)
            _ = SceneSteps.On(Phase2) && SceneSteps.Off(Phase1) && SceneSteps.Off(ParkingBar);

        var barIsOn = SceneSteps.IsOn(ParkingBar);
        if (barIsOn && !barWasOn)
            SceneSteps.Report(this, "bar_on");
        if (!switched && SceneSteps.IsOn(Phase2))
            SceneSteps.Report(this, "phase2");
        if (barWasOn && !barIsOn)
            SceneSteps.Report(this, "bar_off");
    }

    protected override void OnTriggerLeft()
    {
        var barWasOn = SceneSteps.IsOn(ParkingBar);
        Ttime = HoldSeconds;
        _ = SceneSteps.Off(ParkingBar) && (!barWasOn || SceneSteps.Report(this, "bar_off"));
    }
}
