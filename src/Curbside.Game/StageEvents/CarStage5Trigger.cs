using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;

namespace Curbside.Game.StageEvents;

/// <summary>
/// The car wash of the fire GTO: while the car is inside, it and its camera go, the wash runs and
/// the stage passes to its second phase; 29 s later the car is back at <see cref="CarPosition"/>.
/// Every reported step repeats the whole sequence and schedules one more return.
/// </summary>
public sealed class CarStage5Trigger : Component
{
    public const float WashSeconds = 29f;

    public SceneObject? Phase1;
    public SceneObject? Phase2;
    public SceneObject? CarPosition;
    public SceneObject? CarWash;
    public SceneObject? FireGTORCCCamera;
    public SceneObject? Door1;
    public SceneObject? Door2;
    public SceneObject? FireGTO;

    protected override void OnTriggerStay(Collider other)
    {
        if (other.SceneObject.Tag != "Car")
            return;
        var shown = SceneSteps.IsOn(FireGTO);
        _ = SceneSteps.Off(FireGTORCCCamera) && SceneSteps.Off(FireGTO) && (!shown || SceneSteps.Report(this, "car_hidden")) &&
            SceneSteps.Off(Door1) && SceneSteps.Off(Door2) && SceneSteps.On(CarWash) && SceneSteps.MoveTo(FireGTO, CarPosition) &&
            SceneSteps.Off(Phase1) && SceneSteps.On(Phase2) && Schedule();
    }

    private bool Schedule()
    {
        Invoke("GTOON", WashSeconds);
        return true;
    }

    private void GTOON()
    {
        var hidden = !SceneSteps.IsOn(FireGTO);
        _ = SceneSteps.On(FireGTO) && SceneSteps.On(FireGTORCCCamera) && (!hidden || SceneSteps.Report(this, "car_back"));
    }
}
