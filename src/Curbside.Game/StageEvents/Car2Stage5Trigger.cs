using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;

namespace Curbside.Game.StageEvents;

/// <summary>
/// The car wash of car 2, stage 5: while the car is inside, it and its camera go, the wash runs and
/// the stage passes to its second phase; 23.5 s later the car is back at <see cref="CarPosition"/>.
/// Every reported step repeats the whole sequence and schedules one more return.
/// </summary>
public sealed class Car2Stage5Trigger : Component
{
    public const float WashSeconds = 23.5f;

    public SceneObject? Phase1;
    public SceneObject? Phase2;
    public SceneObject? CarPosition;
    public SceneObject? CarWash;
    public SceneObject? PradoRCCCamera;
    public SceneObject? Door1;
    public SceneObject? Door2;
    public SceneObject? Prado;

    protected override void OnTriggerStay(Collider other)
    {
        if (other.SceneObject.Tag != "Car")
            return;
        var shown = SceneSteps.IsOn(Prado);
        _ = SceneSteps.Off(PradoRCCCamera) && SceneSteps.Off(Prado) && (!shown || SceneSteps.Report(this, "car_hidden")) &&
            SceneSteps.Off(Door1) && SceneSteps.Off(Door2) && SceneSteps.On(CarWash) && SceneSteps.MoveTo(Prado, CarPosition) &&
            SceneSteps.Off(Phase1) && SceneSteps.On(Phase2) && Schedule();
    }

    private bool Schedule()
    {
        Invoke("PradoON", WashSeconds);
        return true;
    }

    private void PradoON()
    {
        var hidden = !SceneSteps.IsOn(Prado);
        _ = SceneSteps.On(Prado) && SceneSteps.On(PradoRCCCamera) && (!hidden || SceneSteps.Report(this, "car_back"));
    }
}
