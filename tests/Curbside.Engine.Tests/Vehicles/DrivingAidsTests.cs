/*
 * Tests two driving aids on a simulated car: ParkingSensors, which measures the gap to obstacles
 * at each bumper, and GuideLines, which draws the path of the car's corners. The sensor tests
 * place walls, posts or a ramp at known gaps from the bumpers and compare the readings. The guide
 * line tests drive the car and compare the drawn arcs with the turning geometry and with where a
 * corner really goes. Both aids are added to a rig whose scene has already started, so frames are
 * run before their state is checked.
 */
using System.Numerics;
using Curbside.Engine.Input;
using Curbside.Engine.Scenes;
using Curbside.Engine.Tests.Physics;
using Curbside.Engine.Vehicles;

namespace Curbside.Engine.Tests.Vehicles;

public class ParkingSensorsTests
{
    /// <summary>
    /// Loads the spec ahead of the rig so that the layout callback can place obstacles relative to
    /// this car's bumpers before the scene starts.
    /// </summary>
    private static CarRig WithSensors(int car, Action<PhysicsScene, CarSpec> layout)
    {
        var spec = CarSpecs.Load(Path.Combine(AppContext.BaseDirectory, "content"), $"cars/car{car}");
        var rig = new CarRig(car, scene => layout(scene, spec));
        return rig;
    }

    [Theory]
    [InlineData(1, 1.0f, false)]
    [InlineData(1, 0.5f, false)]
    [InlineData(1, 0.2f, false)]
    [InlineData(1, 1.0f, true)]
    [InlineData(1, 0.5f, true)]
    [InlineData(1, 0.2f, true)]
    [InlineData(5, 0.5f, true)]
    [InlineData(8, 0.2f, false)]
    public void Sensors_ReadTheWallsDistance_FromTheBumperItFaces(int car, float distance, bool behind)
    {
        var rig = WithSensors(car, (scene, spec) =>
        {
            // The wall is 0.5 m thick, so 0.25 puts its near face exactly the given distance from
            // the bumper. For a length of 4.4 and a distance of 0.5 the centre is at 2.95 and the
            // face at 2.7, half a metre beyond the bumper at 2.2.
            var z = spec.Length / 2f + distance + 0.25f;
            scene.Add(PhysicsScene.Box("Wall", new Vector3(0, 1, behind ? z : -z), new Vector3(8, 2, 0.5f)));
        });
        var sensors = rig.CarObject.Add(new ParkingSensors());
        rig.Seconds(1);
        sensors.Measure();

        var facing = behind ? sensors.Rear : sensors.Front;
        var other = behind ? sensors.Front : sensors.Rear;
        Assert.Equal(distance, behind ? sensors.RearNearest : sensors.FrontNearest, 0.03f);
        Assert.Equal(distance, facing[ParkingSensors.RaysPerBumper / 2], 0.03f);
        // The outer rays look out at the corners, so they meet the same wall further along.
        Assert.True(facing[0] >= distance - 0.03f && facing[^1] >= distance - 0.03f);
        // A ray that meets nothing reads Range, so the bumper facing away must show that value
        // throughout.
        Assert.All(other.ToArray(), d => Assert.Equal(sensors.Range, d));
        Assert.Equal(behind, sensors.NearestBehind);
        Assert.True(sensors.Working);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void Sensors_PlaceTheNearestObstacle_OnItsSideOfTheCar(float side)
    {
        // The post stands off the corner: its faces are 0.15 m ahead of the bumper and 0.15 m
        // outside the flank. Rays going straight ahead would miss it, so this also needs the
        // outward ones.
        var rig = WithSensors(1, (scene, spec) =>
            scene.Add(PhysicsScene.Box("Post", new Vector3(side * (spec.Width / 2f + 0.3f), 0.5f, -spec.Length / 2f - 0.3f), new Vector3(0.3f, 1f, 0.3f))));
        var sensors = rig.CarObject.Add(new ParkingSensors());
        rig.Seconds(1);
        sensors.Measure();

        Assert.Equal(side, sensors.NearestSide);
        Assert.False(sensors.NearestBehind);
        Assert.InRange(sensors.FrontNearest, 0.05f, 0.8f);
    }

    [Fact]
    public void Sensors_MeasureOnlyWhileSomethingShowsOrHearsThem()
    {
        var rig = WithSensors(1, (scene, spec) =>
            scene.Add(PhysicsScene.Box("Wall", new Vector3(0, 1, -spec.Length / 2f - 0.75f), new Vector3(8, 2, 0.5f))));
        var sensors = rig.CarObject.Add(new ParkingSensors());
        // With no view and no sound output nothing uses the readings, so the sensors must stay
        // idle and report Range.
        rig.Runtime.HasView = false;
        rig.Seconds(1);
        Assert.False(sensors.Working, "a headless run with no sound measured");
        Assert.Equal(sensors.Range, sensors.Nearest);

        rig.Runtime.HasView = true;
        rig.Seconds(0.1);
        Assert.True(sensors.Working);
        Assert.InRange(sensors.FrontNearest, 0.47f, 0.53f);
    }

    [Fact]
    public void Sensors_TakeARampAhead_ForGroundToDriveOn()
    {
        var rig = WithSensors(1, (scene, spec) =>
        {
            // A 20° slope rising from the ground just ahead of the bumper, at bumper height 2 m on.
            var ramp = PhysicsScene.Box("Ramp", new Vector3(0, 0, -spec.Length / 2f - 1.6f), new Vector3(4, 0.6f, 4));
            // Positive pitch lifts the -Z end, the one further from the car, so the slope climbs
            // away from the bumper.
            ramp.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, 20f * MathF.PI / 180f, 0);
            scene.Add(ramp);
        });
        var sensors = rig.CarObject.Add(new ParkingSensors());
        rig.Seconds(1);
        sensors.Measure();

        // The ramp is solid and within reach, yet it must read as clear.
        Assert.Equal(sensors.Range, sensors.FrontNearest);
    }

    [Fact]
    public void Sensors_ReadClear_WhenSwitchedOffOrDrivingFast()
    {
        var rig = WithSensors(1, (scene, spec) =>
            scene.Add(PhysicsScene.Box("Wall", new Vector3(0, 1, -spec.Length / 2f - 0.75f), new Vector3(8, 2, 0.5f))));
        var sensors = rig.CarObject.Add(new ParkingSensors());
        rig.Seconds(1);
        Assert.InRange(sensors.FrontNearest, 0.47f, 0.53f);
        rig.Runtime.Aids.SensorDisplay = false;
        rig.Runtime.Aids.SensorSound = false;
        rig.Seconds(0.1);
        Assert.False(sensors.Working);
        Assert.Equal(sensors.Range, sensors.Nearest);

        rig.Runtime.Aids.SensorSound = true;
        rig.Seconds(0.1);
        Assert.False(sensors.Working, "beeps that no sound card plays need no readings");
        // A backend that throws the sound away still counts as an output, so the beeps now need
        // readings even with the display off.
        rig.Runtime.Audio.Backend = new Engine.Audio.DiscardingAudioBackend();
        rig.Seconds(0.1);
        Assert.True(sensors.Working, "the beeps alone still need readings");
        // A standing car is already faster than -1, so this tests the speed limit without driving
        // into the wall.
        sensors.MaxSpeed = -1f;
        rig.Seconds(0.1);
        Assert.False(sensors.Working);
        Assert.Equal(sensors.Range, sensors.Nearest);
    }
}

public class GuideLinesTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(8, false)]
    public void GuideLines_EndWhereTheCornersGo_OnTheCarsTurningCircle(int car, bool reverse)
    {
        var rig = new CarRig(car);
        var lines = rig.CarObject.Add(new GuideLines());
        rig.Seconds(1);
        // Creep at full lock until the turn is steady, then compare the drawn path with the car's own.
        var gas = 0f;
        // Holds the car near 0.8 m/s at full lock. Each frame the pedal moves by 0.025 times the
        // speed error plus a fixed 0.01 up or down: at rest it gains 0.03, at 1 m/s it loses
        // 0.015. It stays between 0.1 and 1, and gas outlives the call, so later calls carry on
        // smoothly.
        void Drive(double seconds)
        {
            for (var i = 0; i < HeadlessFrames(seconds); i++)
            {
                gas = Math.Clamp(gas + 0.5f * (0.8f - MathF.Abs(rig.Speed)) * 0.05f + (MathF.Abs(rig.Speed) < 0.8f ? 0.01f : -0.01f), 0.1f, 1f);
                // In reverse the pedal value goes into the second input, the first staying at
                // zero.
                rig.Controls.SetAutopilot(reverse ? new DrivingInput(0, gas, 1, false) : new DrivingInput(gas, 0, 1, false));
                rig.Seconds(1.0 / 60);
            }
        }

        Drive(3);
        Assert.Equal(reverse, rig.Car.InReverse);
        lines.Refresh();
        Assert.True(lines.Showing);
        Assert.Equal(reverse, lines.Backward);
        Assert.False(lines.Straight);

        var spec = rig.Car.Spec;
        var centre = lines.TurnCentre;
        // Every point of a corner's path keeps that corner's distance from the centre.
        for (var c = 0; c < 4; c++)
        {
            var path = lines.Path(c);
            var radius = Flat(path[0] - centre).Length();
            // Corner is given in the car's frame, so it is moved to world space before its radius
            // is compared with that of the drawn path.
            Assert.Equal(radius, Flat(rig.CarObject.TransformPoint(lines.Corner(c)) - centre).Length(), 0.01f);
            foreach (var p in path)
                Assert.Equal(radius, Flat(p - centre).Length(), 0.01f);
        }

        // The centre sits on the rear axle's line, wheelbase / tan(steer) across.
        var axle = rig.CarObject.TransformPoint(new Vector3(0, 0, spec.Wheelbase / 2f));
        // For a wheelbase of 2.6 m and 30° of steering the centre would be 2.6 / 0.577 = 4.5 m
        // from the axle's middle.
        Assert.Equal(spec.Wheelbase / MathF.Tan(rig.Car.SteerAngle), Flat(centre - axle).Length(), 0.01f);

        // Driving on, the leading outer corner ends up where its line said (a little wider: the tyres slip).
        var outer = reverse ? 2 : 1;
        var target = lines.Path(outer)[GuideLines.Points / 2];
        var best = float.MaxValue;
        // Drives for at most eight seconds and keeps the closest approach to the midpoint of the
        // drawn path, stopping early once within 2 cm.
        for (var i = 0; i < 60 * 8 && best > 0.02f; i++)
        {
            Drive(1.0 / 60);
            best = MathF.Min(best, Flat(rig.CarObject.TransformPoint(lines.Corner(outer)) - target).Length());
        }

        Assert.InRange(best, 0f, 0.25f);
    }

    [Fact]
    public void GuideLines_RunStraight_WithTheWheelCentred_AndHideAtSpeedOrWithG()
    {
        var rig = new CarRig(2);
        var lines = rig.CarObject.Add(new GuideLines());
        rig.Seconds(1);
        lines.Refresh();
        Assert.True(lines.Showing);
        Assert.True(lines.Straight);
        var path = lines.Path(1);
        // Measured along the heading, the path's ends lie exactly Reach apart, which holds for a
        // straight line but not for an arc.
        Assert.Equal(lines.Reach, Vector3.Dot(path[^1] - path[0], rig.CarObject.Forward), 0.01f);

        rig.Runtime.Input.SetKey(Key.G, true);
        rig.Seconds(0.1);
        rig.Runtime.Input.SetKey(Key.G, false);
        Assert.False(rig.Runtime.Aids.GuideLines);
        Assert.False(lines.Showing);
        // Frames with G released let the next press count as a new one, which must switch the
        // lines back on.
        rig.Seconds(0.1);
        rig.Hold(0.1, Key.G);
        Assert.True(rig.Runtime.Aids.GuideLines);
        Assert.True(lines.Showing);
        rig.Hold(3, Key.W);
        rig.Runtime.Input.SetKey(Key.W, true);
        // The setting is still on, so it is the speed gained in three seconds of W that must hide
        // the lines.
        lines.Refresh();
        Assert.False(lines.Showing);
    }

    /// <summary>
    /// Rounding keeps 1.0 / 60 from being cut down to no frames, and the minimum of one means a
    /// call to Drive moves time on.
    /// </summary>
    private static int HeadlessFrames(double seconds) => Math.Max(1, (int)Math.Round(seconds * 60));

    /// <summary>
    /// Drops the height, so distances are compared on the ground plane whatever level the lines are
    /// drawn at.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
