using System.Numerics;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Gameplay;

public class ParkingBayGateTests
{
    // A 2.8 × 5.6 bay and a 1.8 × 4.2 car: 0.5 m to spare on each side, 0.7 m at each end.
    [Theory]
    [InlineData(0, 0, 0, true)]
    [InlineData(0.45, 0, 0, true)]
    [InlineData(0.55, 0, 0, false)]
    [InlineData(0, 0.65, 0, true)]
    [InlineData(0, -0.75, 0, false)]
    [InlineData(0, 0, 180, true)]
    [InlineData(0, 0, 10, true)]
    [InlineData(0, 0, 20, false)]
    [InlineData(0, 0, 90, false)]
    public void Gate_CountsCarOnlyWhenWhollyInsideTheLines(float dx, float dz, float yawDegrees, bool inside)
    {
        var bay = new SceneObject("Bay") { LocalPosition = new Vector3(10, 0, -20), LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0) };
        var gate = (ParkingBayGate)bay.AddComponent(new ParkingBayGate { BayWidth = 2.8f, BayLength = 5.6f });
        var car = new SceneObject("Car", "Car");
        var body = new BoxCollider { Size = new Vector3(1.8f, 1.4f, 4.2f), Center = new Vector3(0, 0.7f, 0) };
        car.AddComponent(body);
        car.LocalPosition = bay.TransformPoint(new Vector3(dx, 0.2f, dz));
        car.LocalRotation = bay.LocalRotation * Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, 0, 0);

        Assert.Equal(inside, gate.IsInside(body));
    }
}
