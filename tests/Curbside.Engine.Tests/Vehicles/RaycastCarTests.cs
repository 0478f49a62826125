/*
 * Drives a simulated car through CarRig and checks how it settles, accelerates, brakes, steers and
 * meets obstacles. A test builds its own rig, sets keys or hands an autopilot input to the
 * controls, steps time with Seconds, Hold or Until, and then reads the speed, pose, wheel angles
 * or contacts. The order of key changes and time steps matters, since a reading reflects the input
 * held up to then. Speed is positive forwards, which is towards −Z from the starting pose, and
 * negative in reverse.
 */
using System.Numerics;
using Curbside.Engine.Input;
using Curbside.Engine.Physics;
using Curbside.Engine.Tests.Physics;
using Curbside.Engine.Vehicles;

namespace Curbside.Engine.Tests.Vehicles;

public class RaycastCarDrivingTests
{
    [Fact]
    public void Car_SettlesOnItsWheels_AtRestWithoutCreepOrJitter()
    {
        var rig = new CarRig();
        rig.Seconds(2);
        var start = rig.CarObject.Position;
        var heights = new List<float>();
        // Samples 300 frames, 5 s, after the 2 s settling, so both slow creep and a brief bob in
        // height would show.
        for (var i = 0; i < 300; i++)
        {
            rig.Seconds(1.0 / 60);
            heights.Add(rig.CarObject.Position.Y);
        }

        Assert.False(rig.Body.IsAwake);
        Assert.InRange(Vector3.Distance(start, rig.CarObject.Position), 0f, 1e-4f);
        Assert.InRange(heights.Max() - heights.Min(), 0f, 1e-4f);
        Assert.InRange(start.Y, -0.02f, 0.02f); // the car's origin rests on the ground
        Assert.Equal(4, rig.Car.GroundedWheels);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(8)]
    public void Car_AcceleratesSmoothlyForward_UpToItsTopSpeed(int car)
    {
        var rig = new CarRig(car);
        rig.Seconds(1);
        rig.Runtime.Input.SetKey(Key.W, true);
        var speeds = new List<float>();
        for (var i = 0; i < 60 * 15; i++)
        {
            rig.Seconds(1.0 / 60);
            speeds.Add(rig.Speed);
        }

        var spec = rig.Car.Spec;
        Assert.InRange(speeds[^1], spec.TopSpeed * 0.97f, spec.TopSpeed * 1.02f);
        Assert.True(rig.CarObject.Position.Z < -50f, "drove towards −Z, the car's front");
        // No jolt: speed never rises by more than 5 m/s² worth in one frame, and the pedal eases in.
        var steps = speeds.Zip(speeds.Skip(1), (a, b) => (b - a) * 60f).ToList();
        Assert.True(steps.Max() < 5.5f, $"largest acceleration {steps.Max():F2} m/s²");
        Assert.True(speeds[5] < speeds[30] / 2f, "the throttle eases in");
    }

    [Fact]
    public void Car_BrakesToAStandstill_WithoutRollingBack()
    {
        var rig = new CarRig();
        rig.Hold(4, Key.W);
        var before = rig.Speed;
        var start = rig.CarObject.Position;
        rig.Runtime.Input.SetKey(Key.S, true);
        var minSpeed = float.MaxValue;
        // The stop condition also records the lowest speed seen, so an overshoot into reverse at
        // the stop shows up in minSpeed below.
        Assert.True(rig.Until(() =>
        {
            minSpeed = MathF.Min(minSpeed, rig.Speed);
            return rig.Speed < 0.05f;
        }, 6));
        var distance = Vector3.Distance(start, rig.CarObject.Position);
        Assert.True(before > 8f);
        // v² / (2 × 6.5 m/s²) plus the pedal's ease-in.
        Assert.InRange(distance, before * before / 16f, before * before / 10f);
        Assert.True(minSpeed > -0.1f);
        Assert.False(rig.Car.InReverse);
    }

    [Fact]
    public void Car_EngagesReverse_WhenBrakeIsHeldAtRest_AndGasBrakesItBeforeDrivingOn()
    {
        var rig = new CarRig();
        rig.Seconds(1);
        rig.Hold(4, Key.S);
        Assert.True(rig.Car.InReverse);
        Assert.InRange(rig.Speed, -rig.Car.Spec.ReverseTopSpeed * 1.02f, -rig.Car.Spec.ReverseTopSpeed * 0.9f);
        Assert.True(rig.CarObject.Position.Z > 5f, "reversed towards +Z");
        Assert.True(rig.Model.ReverseLights);

        rig.Runtime.Input.SetKey(Key.W, true);
        var speeds = new List<float>();
        for (var i = 0; i < 60 * 4; i++)
        {
            rig.Seconds(1.0 / 60);
            speeds.Add(rig.Speed);
        }

        // FindIndex gives −1 if the car never moves forwards, which the next check also rejects;
        // above 20 means over a third of a second spent braking first.
        var firstForward = speeds.FindIndex(s => s > 0.05f);
        Assert.True(firstForward > 20, "gas at reverse speed brakes first");
        // Pairs a reading with the one after it up to the turnaround; speed starts negative, so
        // rising towards zero is slowing, with 0.01 m/s of slack.
        Assert.True(speeds.Take(firstForward).Zip(speeds.Skip(1)).All(p => p.Second >= p.First - 0.01f), "it slows steadily to a stop");
        Assert.False(rig.Car.InReverse);
        Assert.True(speeds[^1] > 2f);
    }

    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 2f)]
    [InlineData(4, 4f)]
    [InlineData(5, 2f)]
    [InlineData(8, 3f)]
    public void Car_TurnsOnItsGeometricRadius_AtParkingSpeed(int car, float speed)
    {
        var rig = new CarRig(car);
        rig.Seconds(1);
        var axle = new List<Vector3>();
        for (var i = 0; i < 60 * 20; i++)
        {
            // A simple speed holder: full gas when 0.7 m/s or more too slow, 0.3 at the target,
            // none from 0.3 m/s above it.
            var gas = Math.Clamp(0.3f + (speed - rig.Speed), 0f, 1f);
            rig.Controls.SetAutopilot(new DrivingInput(gas, 0, 1, false));
            rig.Seconds(1.0 / 60);
            // The first 6 s are left out so that the run-up and the turn of the wheel don't
            // distort the fitted circle.
            if (i > 60 * 6)
                axle.Add(rig.CarObject.Position + rig.CarObject.Forward * (-rig.Car.Spec.Wheelbase / 2));
        }

        // Wheelbase over the tangent of the steer angle is the turning radius at the middle of the
        // rear axle, hence the samples half a wheelbase behind the car's origin; 2.5 m at 30°
        // would give about 4.33 m.
        var geometric = rig.Car.Spec.Wheelbase / MathF.Tan(rig.Car.SteerAngle);
        var measured = CircleFit.Radius(axle);
        Assert.InRange(measured, geometric * 0.95f, geometric * 1.08f);
        Assert.Equal(4, rig.Car.GroundedWheels);
    }

    [Fact]
    public void Steering_RampsToLockAndRecentres_SlowerAtSpeed()
    {
        var rig = new CarRig();
        rig.Seconds(1);
        rig.Runtime.Input.SetKey(Key.D, true);
        rig.Seconds(0.1);
        var early = rig.Car.SteerAngle;
        rig.Seconds(1);
        var full = rig.Car.SteerAngle;
        Assert.InRange(early, 0.01f, full * 0.5f);
        Assert.InRange(full, rig.Car.Spec.SteerLockDegrees * MathF.PI / 180f * 0.99f, rig.Car.Spec.SteerLockDegrees * MathF.PI / 180f * 1.01f);
        rig.Runtime.Input.SetKey(Key.D, false);
        rig.Seconds(1);
        Assert.Equal(0f, rig.Car.SteerAngle);

        // At speed the same 0.1 s turns the wheel less.
        rig.Hold(4, Key.W);
        rig.Runtime.Input.SetKey(Key.W, true);
        rig.Runtime.Input.SetKey(Key.D, true);
        rig.Seconds(0.1);
        // The angle in early was taken after the same 0.1 s from standstill, so the two compare
        // steering rate alone.
        Assert.True(rig.Car.SteerAngle < early * 0.8f, $"{rig.Car.SteerAngle} vs {early}");
    }

    [Fact]
    public void Car_WritesWheelSpinSteerAndLamps_ToItsModel()
    {
        var rig = new CarRig();
        rig.Seconds(1);
        rig.Runtime.Input.SetKey(Key.W, true);
        rig.Runtime.Input.SetKey(Key.A, true);
        rig.Seconds(1.5);
        var model = rig.Model;
        Assert.All(model.WheelSpin, s => Assert.NotEqual(0f, s));
        Assert.True(model.WheelSteer(0) < model.WheelSteer(1) && model.WheelSteer(1) < 0f, "left turn: the inner (left) wheel turns more");
        Assert.Equal(0f, model.WheelSteer(2));
        // Ackermann: both front wheels point square to one centre on the rear axle's line.
        var cotInner = 1f / MathF.Tan(-model.WheelSteer(0));
        var cotOuter = 1f / MathF.Tan(-model.WheelSteer(1));
        // Cotangents of the outer and inner angles differ by track over wheelbase; with 1.5 m and
        // 2.5 m that is 0.6, so 30° inside pairs with about 23.2° outside. Left steer is negative,
        // hence the minus signs above.
        Assert.Equal(rig.Car.Spec.TrackWidth / rig.Car.Spec.Wheelbase, cotOuter - cotInner, 1e-3f);
        Assert.True(model.WheelDrop[0] != model.WheelDrop[1], "the body rolls in the turn");
        Assert.False(model.BrakeLights);
        rig.Runtime.Input.SetKey(Key.W, false);
        rig.Runtime.Input.SetKey(Key.S, true);
        rig.Seconds(0.3);
        Assert.True(model.BrakeLights);
    }

    [Fact]
    public void Car_LeavesItsModelAlone_WithoutAView_AndDrivesTheSame()
    {
        (Vector3 Position, Quaternion Rotation, CarModel Model) Drive(bool view)
        {
            var rig = new CarRig();
            // Has to be set before the first step, or a headless run could already have written to
            // the model.
            rig.Runtime.HasView = view;
            rig.Seconds(1);
            rig.Runtime.Input.SetKey(Key.W, true);
            rig.Runtime.Input.SetKey(Key.A, true);
            rig.Seconds(1.5);
            return (rig.CarObject.Position, rig.CarObject.Rotation, rig.Model);
        }

        var shown = Drive(view: true);
        var headless = Drive(view: false);

        // Compared exactly, with no tolerance: the view may not alter the simulation at all, and
        // two runs with the same input must match.
        Assert.Equal(shown.Position, headless.Position);
        Assert.Equal(shown.Rotation, headless.Rotation);
        Assert.All(shown.Model.WheelSpin, s => Assert.NotEqual(0f, s));
        Assert.All(headless.Model.WheelSpin, s => Assert.Equal(0f, s));
        Assert.Equal(0f, headless.Model.WheelSteer(0));
    }

    [Fact]
    public void Handbrake_LocksTheRearWheels_AndStopsTheCar()
    {
        var rig = new CarRig();
        rig.Hold(3, Key.W);
        rig.Runtime.Input.SetKey(Key.Space, true);
        rig.Seconds(0.2);
        // Read 0.2 s after the handbrake goes on, to let the rear wheels lock; the equal reading
        // half a second later shows that they no longer turn.
        var rearSpin = rig.Model.WheelSpin[2];
        rig.Seconds(0.5);
        Assert.Equal(rearSpin, rig.Model.WheelSpin[2]);
        Assert.True(rig.Until(() => MathF.Abs(rig.Speed) < 0.05f, 6));
        Assert.False(rig.Car.InReverse);
    }

    [Fact]
    public void Car_GetsNoInputAndRollsGentlyToAStop_WhenItsControlsAreHidden()
    {
        var rig = new CarRig();
        rig.Hold(3, Key.W);
        var before = rig.Speed;
        rig.ControlsObject.SetActive(false);
        // The key goes down after the controls are hidden, so any drive from here on would mean
        // that hidden controls still pass input.
        rig.Runtime.Input.SetKey(Key.W, true);
        rig.Seconds(1);
        // Over one second the speed lost in m/s equals the mean deceleration in m/s².
        var decel = before - rig.Speed;
        Assert.InRange(decel, 1.5f, 3.5f); // gentle, not a slammed brake
        Assert.True(rig.Until(() => rig.Speed < 0.05f, 6));
        rig.Seconds(2);
        Assert.False(rig.Body.IsAwake);
        Assert.Equal(DrivingInput.None, rig.Car.LastInput);
    }

    [Fact]
    public void Car_HoldsStillUnderDragFiveHundred_AndDrivesOnAtDragPointZeroFive()
    {
        var rig = new CarRig();
        rig.Hold(3, Key.W);
        rig.Body.LinearDrag = 500;
        rig.Seconds(0.1);
        Assert.InRange(rig.Speed, -0.05f, 0.05f);
        var held = rig.CarObject.Position;
        rig.Hold(2, Key.W);
        Assert.InRange(Vector3.Distance(held, rig.CarObject.Position), 0f, 0.05f);
        Assert.InRange(held.Y, -0.05f, 0.05f); // neither sinks nor floats

        rig.Body.LinearDrag = 0.05f;
        rig.Hold(3, Key.W);
        Assert.True(rig.Speed > 7f);
    }

    [Fact]
    public void Car_StandsAtRestAtItsNewPlace_WhenCodeMovesIt()
    {
        var rig = new CarRig();
        rig.Hold(3, Key.W);
        var target = new Vector3(40, 0, 40);
        // The car is still moving when it is placed, so a speed kept from before would carry it
        // off the target within the 2 s.
        rig.CarObject.SetPose(target, Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0));
        rig.Seconds(2);
        Assert.InRange(Vector3.Distance(rig.CarObject.Position, target), 0f, 0.05f);
        Assert.InRange(rig.Speed, -0.05f, 0.05f);
    }

    [Fact]
    public void Car_RaisesNoContacts_OverALongDriveOnOpenGround()
    {
        // The zone is a trigger in the car's starting direction, so overlapping it must not count
        // as a contact.
        var rig = new CarRig(2, scene => scene.Add(PhysicsScene.Box("Zone", new Vector3(0, 1, -30), new Vector3(6, 2, 6), trigger: true)));
        var recorder = rig.CarObject.Add(new Recorder());
        var keys = new[] { new[] { Key.W }, [Key.W, Key.D], [Key.S], [Key.W, Key.A], [Key.Space], [Key.S, Key.D] };
        for (var lap = 0; lap < 4; lap++)
        {
            foreach (var k in keys)
                rig.Hold(2.5, k);
        }

        Assert.Empty(recorder.Contacts);
    }

    [Fact]
    public void Car_DrivesWithDefaults_WhenItsSpecFileIsMissing()
    {
        var rig = new CarRig(99);
        rig.Hold(2, Key.W);
        Assert.True(rig.Speed > 3f);
    }

    [Fact]
    public void Car_CountsOneContact_WhenItDrivesIntoAWall()
    {
        var rig = new CarRig(1, scene => scene.Add(PhysicsScene.Box("Wall", new Vector3(0, 1, -12), new Vector3(8, 2, 0.5f))));
        var recorder = rig.CarObject.Add(new Recorder());
        // Gas stays on against the wall for the rest of the 4 s, yet one lasting touch must be
        // recorded once; Assert.Single fails on none or several.
        rig.Hold(4, Key.W);
        rig.Seconds(2);
        var contact = Assert.Single(recorder.Contacts);
        Assert.Equal("Wall", contact.Other.Name);
    }
}
