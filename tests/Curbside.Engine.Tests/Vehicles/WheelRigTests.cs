using System.Numerics;
using Curbside.Engine.Input;
using Curbside.Engine.Tests.Physics;
using Curbside.Engine.Vehicles;

namespace Curbside.Engine.Tests.Vehicles;

// The car's four wheels are stepped side by side in vector lanes; the wheel-by-wheel sums are the
// reference. Any difference in a last bit would move every drive, so the two must agree exactly.
[Collection(nameof(WheelRigTests))]
public class WheelRigTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(8)]
    public void WheelsSideBySide_DriveExactlyAsWheelByWheel_OverARampWithSteerBrakeAndHandbrake(int car)
    {
        var reference = Drive(car, sideBySide: false);
        var lanes = Drive(car, sideBySide: true);

        Assert.Equal(reference.Count, lanes.Count);
        for (var i = 0; i < reference.Count; i++)
            Assert.True(reference[i] == lanes[i], $"sample {i}: {lanes[i]} against {reference[i]}");
    }

    // A two-axle trailer's four wheels are gathered in lanes and then stepped one by one: the
    // lanes must hand each wheel exactly what the wheel-by-wheel gather would have.
    [Fact]
    public void TwoAxleTrailer_TowsExactlyAsWheelByWheel_ThroughATurn()
    {
        var reference = Tow(sideBySide: false);
        var lanes = Tow(sideBySide: true);

        Assert.Equal(reference.Count, lanes.Count);
        for (var i = 0; i < reference.Count; i++)
            Assert.True(reference[i] == lanes[i], $"sample {i}: {lanes[i]} against {reference[i]}");
    }

    private static List<(Vector3 Position, Quaternion Rotation)> Tow(bool sideBySide)
    {
        WheelRig.SideBySide = sideBySide;
        try
        {
            var tow = new TowRig(axles: 2);
            var samples = new List<(Vector3, Quaternion)>();
            void Sample() => samples.Add((tow.TrailerObject.Position, tow.TrailerObject.Rotation));
            tow.Rig.Seconds(2);
            Sample();
            tow.Drive(5f, 0f, 3);
            Sample();
            tow.Drive(4f, 0.6f, 3);
            Sample();
            return samples;
        }
        finally
        {
            WheelRig.SideBySide = true;
        }
    }

    private static List<(Vector3 Position, Quaternion Rotation, float Speed)> Drive(int car, bool sideBySide)
    {
        WheelRig.SideBySide = sideBySide;
        try
        {
            // A tilted slab ahead, so the wheels meet a sloping face and a step as well as flat ground.
            var rig = new CarRig(car, scene =>
            {
                var ramp = scene.Add(PhysicsScene.Box("Ramp", new Vector3(0.5f, 0.05f, -12f), new Vector3(6f, 0.4f, 4f)));
                ramp.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.08f, 0.05f);
            });
            var samples = new List<(Vector3, Quaternion, float)>();
            void Sample() => samples.Add((rig.CarObject.Position, rig.CarObject.Rotation, rig.Car.ForwardSpeed));
            rig.Seconds(1);
            Sample();
            rig.Runtime.Input.SetKey(Key.W, true);
            rig.Seconds(2.5);
            Sample();
            rig.Runtime.Input.SetKey(Key.D, true);
            rig.Seconds(1.5);
            Sample();
            rig.Runtime.Input.SetKey(Key.W, false);
            rig.Runtime.Input.SetKey(Key.Space, true);
            rig.Seconds(1);
            Sample();
            rig.Runtime.Input.SetKey(Key.Space, false);
            rig.Runtime.Input.SetKey(Key.D, false);
            rig.Runtime.Input.SetKey(Key.A, true);
            rig.Runtime.Input.SetKey(Key.S, true);
            rig.Seconds(3);
            Sample();
            return samples;
        }
        finally
        {
            WheelRig.SideBySide = true;
        }
    }
}
