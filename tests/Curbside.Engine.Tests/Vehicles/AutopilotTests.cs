/*
 * Drives simulated cars and checks how the autopilot ends: arrived, stuck, or idle. The course
 * tests get a runtime from CourseRun, change the scene after the start where needed, and judge by
 * the "autopilot" events and the car's position. The curve test builds its scene through CarRig
 * and uses DistanceToPath to measure how far the car strays. ContactCount and OpenAfter are
 * components that the barrier test puts on the car and the gate.
 */
using System.Numerics;
using Curbside.Engine.Hosting;
using Curbside.Engine.Scenes;
using Curbside.Engine.Tests.Physics;
using Curbside.Engine.Vehicles;

namespace Curbside.Engine.Tests.Vehicles;

public class AutopilotTests
{
    [Fact]
    public void Autopilot_FinishesTheTestCourse_StandingInsideTheBay()
    {
        var (runtime, bay) = CourseRun.Drive();
        var events = runtime.Events.OfType("autopilot");
        var last = Assert.Single(events);
        Assert.Equal("arrived", last.GetProperty("state").GetString());
        Assert.True(runtime.QuitRequested);
        // Reported inside the bay on the last physics step, after one stay per step (one car collider).
        Assert.InRange(runtime.Clock.PhysicsTime - bay.LastStay, -1e-6, 1e-6);
        var car = runtime.Scenes.Active!.Find("/Car")!;
        // The car's height is dropped, so the distance to the expected place is measured on the
        // ground plane.
        Assert.InRange(Vector3.Distance(car.Position with { Y = 0 }, new Vector3(-6, 0, -20)), 0f, 0.5f);
        Assert.Contains(runtime.Events.Recorded, l => l.Contains("\"type\":\"autopilot\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// The comparison is exact, with no tolerance, so anything that varies between runs and reaches
    /// the event log or the final pose fails the test.
    /// </summary>
    [Fact]
    public void Autopilot_IsDeterministic_RunToRun()
    {
        var (first, _) = CourseRun.Drive();
        var (second, _) = CourseRun.Drive();
        Assert.Equal(first.Events.Recorded, second.Events.Recorded);
        var a = first.Scenes.Active!.Find("/Car")!;
        var b = second.Scenes.Active!.Find("/Car")!;
        Assert.Equal(a.Position, b.Position);
        Assert.Equal(a.Rotation, b.Rotation);
    }

    [Fact]
    public void Autopilot_ReportsStuckWithThePlace_WhenAWallBlocksTheRoute()
    {
        var (runtime, _) = CourseRun.Drive(afterStart: rt =>
        {
            // With its size of 10 × 2 × 1 the wall spans x from -5 to 5 and z from 13.5 to 14.5.
            // The place reported below must therefore be just before it, at z 14 to 20 and near
            // the middle of the road.
            var wall = new SceneObject("Blocker") { LocalPosition = new Vector3(0, 1, 14) };
            wall.Add(new Curbside.Engine.Physics.BoxCollider { Size = new Vector3(10, 2, 1) });
            rt.Scenes.Active!.AddRoot(wall);
        });
        var ev = Assert.Single(runtime.Events.OfType("autopilot"));
        Assert.Equal("stuck", ev.GetProperty("state").GetString());
        Assert.InRange(ev.GetProperty("z").GetDouble(), 14, 20);
        Assert.InRange(ev.GetProperty("x").GetDouble(), -1, 1);
    }

    /// <summary>
    /// The gate closes the road at z = 14 until OpenAfter removes it. Arrival without a contact, at
    /// a time past 12, shows that the car waited for the opening and did not push through.
    /// </summary>
    [Fact]
    public void Autopilot_StopsShortOfABarrier_AndDrivesOnOnceItOpens()
    {
        SceneObject? gate = null;
        var contacts = new ContactCount();
        var (runtime, _) = CourseRun.Drive(afterStart: rt =>
        {
            gate = new SceneObject("Gate") { LocalPosition = new Vector3(0, 1, 14) };
            gate.Add(new Curbside.Engine.Physics.BoxCollider { Size = new Vector3(10, 2, 0.3f) });
            rt.Scenes.Active!.AddRoot(gate);
            rt.Scenes.Active!.Find("/Car")!.AddComponent(contacts);
            gate.AddComponent(new OpenAfter { Seconds = 12 });
        });

        var ev = Assert.Single(runtime.Events.OfType("autopilot"));
        Assert.Equal("arrived", ev.GetProperty("state").GetString());
        Assert.True(contacts.Count == 0, contacts.Last);
        Assert.True(runtime.Clock.FrameTime > 12);
    }

    private sealed class ContactCount : Component
    {
        public int Count { get; private set; }

        public string Last = "";

        protected override void OnContactBegan(Curbside.Engine.Physics.Collision collision)
        {
            Count++;
            // Keeps the latest contact as text, which the test uses as its failure message.
            Last = collision.Other.Path + " at " + Time.Time;
        }
    }

    private sealed class OpenAfter : Component
    {
        public float Seconds;

        /// <summary>
        /// The delay counts from this component's first frame. Invoke finds the method by its name,
        /// and nameof keeps that name right if Open is renamed.
        /// </summary>
        protected override void OnFirstFrame() => Invoke(nameof(Open), Seconds);

        private void Open() => SceneObject.SetActive(false);
    }

    [Fact]
    public void Autopilot_StaysIdle_WhenTheAutopilotIsOff()
    {
        var runtime = CourseRun.NewRuntime(autopilot: false);
        Assert.True(runtime.Start("TestCourse"));
        var car = runtime.Scenes.Active!.Find("/Car")!;
        var start = car.Position;
        new HeadlessHost(runtime).Run(5);
        Assert.Empty(runtime.Events.OfType("autopilot"));
        // A little movement is allowed, since physics still runs on the car while nobody drives
        // it.
        Assert.InRange(Vector3.Distance(start, car.Position), 0f, 0.01f);
    }

    [Fact]
    public void Autopilot_StopsWithTheCar_WhenTheControlsAreHidden()
    {
        var runtime = CourseRun.NewRuntime(autopilot: true);
        Assert.True(runtime.Start("TestCourse"));
        var host = new HeadlessHost(runtime);
        host.Run(8);
        runtime.Scenes.Active!.Find("/Controls")!.SetActive(false);
        var car = runtime.Scenes.Active!.Find("/Car")!.GetComponent<RaycastCar>()!;
        // The car must come to rest before its place is noted; otherwise the rest of the braking
        // distance would count as drift.
        Assert.True(host.RunUntil(() => MathF.Abs(car.ForwardSpeed) < 0.05f, 5));
        var held = car.SceneObject.Position;
        host.Run(3);
        Assert.InRange(Vector3.Distance(held, car.SceneObject.Position), 0f, 0.05f);
        // Standing still with the controls hidden counts neither as arriving nor as being stuck,
        // so no event may appear.
        Assert.Empty(runtime.Events.OfType("autopilot"));
    }

    // A straight, a quarter turn of 9 m radius drawn as six short legs, and a straight: every car,
    // the long truck and limousine included, must follow it closely both ways and stop at its end.
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    [InlineData(6, true)]
    [InlineData(7, true)]
    [InlineData(8, true)]
    [InlineData(1, false)]
    [InlineData(5, false)]
    [InlineData(8, false)]
    public void Autopilot_FollowsACurveDrawnAsShortLegs_ForwardAndInReverse(int carNumber, bool reverse)
    {
        // Forward is towards negative z, so the same path is mirrored to positive z for reversing.
        var z = reverse ? 1f : -1f;
        var points = new List<Vector3> { new(0, 0, 6 * z) };
        for (var k = 1; k <= 6; k++)
        {
            // The angle grows by 15 degrees per point. For k = 3 it is 45 degrees, which gives x =
            // 9 - 6.36 = 2.64 and z = 6 + 6.36 = 12.36 before the sign; k = 6 ends the turn at (9,
            // 15).
            var a = k / 6f * MathF.PI / 2f;
            points.Add(new Vector3(9f - 9f * MathF.Cos(a), 0, (6 + 9f * MathF.Sin(a)) * z));
        }

        points.Add(new Vector3(15, 0, 15 * z));
        AutopilotRoute? route = null;
        var rig = new CarRig(carNumber, scene =>
        {
            var obj = new SceneObject("Route");
            // Reverse and Speeds are built from the points, so each point has one entry in both
            // lists.
            route = obj.Add(new AutopilotRoute
            {
                Points = [.. points],
                Reverse = [.. points.Select(_ => reverse)],
                Speeds = [.. points.Select(_ => 2f)],
            });
            scene.Add(obj);
        });
        rig.Runtime.AutopilotEnabled = true;

        var worst = 0f;
        Assert.True(rig.Until(() =>
        {
            // The distance is taken inside the condition, so it is sampled at each check during
            // the drive and not just at the end.
            worst = MathF.Max(worst, DistanceToPath(rig.CarObject.Position with { Y = 0 }, points));
            // Stuck ends the wait as well, so such a failure shows up in the state below and not
            // as a timeout.
            return route!.State is AutopilotState.Arrived or AutopilotState.Stuck;
        }, 40));
        Assert.Equal(AutopilotState.Arrived, route!.State);
        Assert.InRange(worst, 0f, reverse ? 0.35f : 0.5f);
    }

    /// <summary>
    /// Returns the shortest distance from p to the path, taking each leg in turn. The path starts
    /// at the origin, which is not in the list. Consecutive points must differ, as a leg of zero
    /// length would divide zero by zero and turn the result into NaN.
    /// </summary>
    private static float DistanceToPath(Vector3 p, List<Vector3> points)
    {
        var best = float.MaxValue;
        var from = Vector3.Zero;
        foreach (var to in points)
        {
            var ab = to - from;
            // The share of the leg at which p is nearest, clamped so that points beyond an end are
            // measured to that end. For p = (1, 0, -3) and a leg from the origin to (0, 0, -6) it
            // is 18 / 36 = 0.5, and the distance is 1.
            var t = Math.Clamp(Vector3.Dot(p - from, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector3.Distance(p, from + ab * t));
            from = to;
        }

        return best;
    }
}
