using System.Numerics;
using Curbside.Engine.Input;
using Curbside.Engine.Rendering;
using Curbside.Engine.Scenes;
using Curbside.Engine.Tests.Physics;
using Curbside.Engine.Vehicles;

namespace Curbside.Engine.Tests.Vehicles;

public class CarCameraTests
{
    private static (CarRig Rig, SceneObject Chase, SceneObject Top) RigWithCameras(Action<PhysicsScene>? extra = null)
    {
        SceneObject? chase = null, top = null;
        var rig = new CarRig(1, scene =>
        {
            extra?.Invoke(scene);
        });
        var car = rig.CarObject;
        chase = new SceneObject("ChaseCamera");
        chase.Add(new Camera());
        chase.Add(new ChaseCamera());
        top = new SceneObject("TopCamera");
        top.Add(new Camera());
        top.Add(new TopDownCamera());
        car.AddChild(chase);
        car.AddChild(top);
        car.Add(new CarCameras { Chase = chase, TopDown = top });
        rig.Seconds(0.5);
        return (rig, chase, top);
    }

    [Fact]
    public void ChaseCamera_SitsBehindAndAboveTheCar_LookingAtIt()
    {
        var (rig, chase, _) = RigWithCameras();
        rig.Hold(3, Key.W);
        Assert.True(rig.Until(() => rig.Speed < 0.05f, 10));
        rig.Seconds(2);
        var car = rig.CarObject;
        var offset = rig.Car.Spec.ChaseOffset;
        var toCamera = chase.Position - car.Position;
        Assert.InRange(Vector3.Dot(toCamera, -car.Forward), offset.Z * 0.9f, offset.Z * 1.1f);
        Assert.InRange(toCamera.Y, offset.Y * 0.9f, offset.Y * 1.1f);
        Assert.True(Vector3.Dot(chase.Forward, car.Position - chase.Position) > 0.9f * (car.Position - chase.Position).Length());
    }

    [Fact]
    public void ChaseCamera_PullsIn_WhenAWallStandsBehindTheCar()
    {
        var (rig, chase, _) = RigWithCameras(scene => scene.Add(PhysicsScene.Box("Wall", new Vector3(0, 2, 4), new Vector3(10, 4, 0.4f))));
        rig.Seconds(1);
        Assert.True(chase.Position.Z < 3.8f, $"camera at z {chase.Position.Z} went through the wall at z 3.8 … 4.2");
        Assert.True(chase.Position.Z > 0.5f);
    }

    [Fact]
    public void C_SwitchesBetweenChaseAndTopView_ByPriority()
    {
        var (rig, chase, top) = RigWithCameras();
        Assert.True(chase.GetComponent<Camera>()!.Priority > top.GetComponent<Camera>()!.Priority);
        rig.Hold(0.1, Key.C);
        Assert.True(top.GetComponent<Camera>()!.Priority > chase.GetComponent<Camera>()!.Priority);
        Assert.InRange(top.Position.Y, rig.Car.Spec.TopViewHeight * 0.95f, rig.Car.Spec.TopViewHeight * 1.05f);
        Assert.True(Vector3.Dot(top.Forward, -Vector3.UnitY) > 0.99f);
        rig.Seconds(0.1);
        rig.Runtime.Input.SetPadButton(GamepadButton.North, true);
        rig.Seconds(0.1);
        Assert.True(chase.GetComponent<Camera>()!.Priority > top.GetComponent<Camera>()!.Priority);
    }

    [Fact]
    public void Cameras_AreOff_WhileTheirCarIsInactive()
    {
        var (rig, chase, top) = RigWithCameras();
        rig.CarObject.SetActive(false);
        Assert.False(chase.GetComponent<Camera>()!.IsActive);
        Assert.False(top.GetComponent<Camera>()!.IsActive);
    }
}
