using System.Numerics;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Tests.Physics;
using Curbside.Engine.Vehicles;

namespace Curbside.Engine.Tests.Vehicles;

/// <summary>The truck (car 5) with a trailer on open ground; the trailer starts a little off and hitches itself.</summary>
internal sealed class TowRig
{
    public TowRig(int axles = 1, float maxHitchAngle = 75f)
    {
        SceneObject? trailer = null;
        Rig = new CarRig(5, scene =>
        {
            trailer = new SceneObject("Trailer") { LocalPosition = new Vector3(3, 0, 9) };
            trailer.Add(new RigidBody { Mass = 1600f });
            trailer.Add(new BoxCollider());
            trailer.Add(new TrailerModel { Axles = axles });
            trailer.Add(new Recorder());
            scene.Add(trailer);
            trailer.Add(new Trailer { MaxHitchAngle = maxHitchAngle });
        });
        TrailerObject = trailer!;
        Trailer = TrailerObject.GetComponent<Trailer>()!;
        Model = TrailerObject.GetComponent<TrailerModel>()!;
        TrailerOnTruck = TrailerObject.GetComponent<Recorder>()!;
        TruckContacts = Rig.CarObject.Add(new Recorder());
    }

    public CarRig Rig { get; }

    public SceneObject TrailerObject { get; }

    public Trailer Trailer { get; }

    public TrailerModel Model { get; }

    public Recorder TrailerOnTruck { get; }

    public Recorder TruckContacts { get; }

    /// <summary>Distance between the truck's hitch and the trailer's coupler, metres.</summary>
    public float HitchGap =>
        Vector3.Distance(Rig.CarObject.TransformPoint(Rig.Car.Spec.HitchPoint), TrailerObject.TransformPoint(Model.Coupler));

    /// <summary>Drives at a held speed (negative: reverse) with a fixed steer for a while.</summary>
    public void Drive(float speed, float steer, double seconds, Action? eachFrame = null)
    {
        for (var i = 0; i < seconds * 60; i++)
        {
            var error = MathF.Abs(speed) - MathF.Abs(Rig.Speed);
            var pedal = Math.Clamp(0.3f + error, 0f, 1f);
            var reverse = speed < 0f;
            // Reverse: the brake pedal drives backwards once reverse is engaged.
            var input = reverse ? new DrivingInput(0, pedal, steer, false) : new DrivingInput(pedal, 0, steer, false);
            Rig.Controls.SetAutopilot(input);
            Rig.Seconds(1.0 / 60);
            eachFrame?.Invoke();
        }

        Rig.Controls.SetAutopilot(DrivingInput.None);
    }
}
