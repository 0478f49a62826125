using System.Numerics;
using Curbside.Engine.Hosting;
using Curbside.Engine.Input;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Tests.Physics;
using Curbside.Engine.Vehicles;

namespace Curbside.Engine.Tests.Vehicles;

/// <summary>One drivable car on open ground, built in code from the real car content, driven by held keys.</summary>
internal sealed class CarRig
{
    public CarRig(int carNumber = 1, Action<PhysicsScene>? extra = null)
    {
        Scene = new PhysicsScene();
        Scene.Add(PhysicsScene.Ground(2000f));
        ControlsObject = new SceneObject("Controls");
        Controls = ControlsObject.Add(new DrivingControls());
        Scene.Add(ControlsObject);
        CarObject = new SceneObject("Car", "Car");
        Body = CarObject.Add(new RigidBody());
        CarObject.Add(new BoxCollider());
        Model = CarObject.Add(new CarModel { Spec = $"cars/car{carNumber}" });
        Car = CarObject.Add(new RaycastCar { Controls = Controls });
        Scene.Add(CarObject);
        extra?.Invoke(Scene);
        Scene.Start();
    }

    public PhysicsScene Scene { get; }

    public SceneObject CarObject { get; }

    public SceneObject ControlsObject { get; }

    public DrivingControls Controls { get; }

    public RigidBody Body { get; }

    public CarModel Model { get; }

    public RaycastCar Car { get; }

    public GameRuntime Runtime => Scene.Runtime;

    public float Speed => Vector3.Dot(Body.Velocity, CarObject.Forward);

    public void Seconds(double seconds) => Scene.Host.Run(seconds);

    /// <summary>Holds keys for a while, then lets go.</summary>
    public void Hold(double seconds, params Key[] keys)
    {
        foreach (var k in keys)
            Runtime.Input.SetKey(k, true);
        Seconds(seconds);
        foreach (var k in keys)
            Runtime.Input.SetKey(k, false);
    }

    /// <summary>Runs until the condition holds; false when it did not within the time.</summary>
    public bool Until(Func<bool> condition, double maxSeconds) => Scene.Host.RunUntil(condition, maxSeconds);
}
