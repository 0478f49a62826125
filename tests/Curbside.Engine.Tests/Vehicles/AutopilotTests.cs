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
        Assert.InRange(Vector3.Distance(car.Position with { Y = 0 }, new Vector3(-6, 0, -20)), 0f, 0.5f);
        Assert.Contains(runtime.Events.Recorded, l => l.Contains("\"type\":\"autopilot\"", StringComparison.Ordinal));
    }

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
            var wall = new SceneObject("Blocker") { LocalPosition = new Vector3(0, 1, 14) };
            wall.Add(new Curbside.Engine.Physics.BoxCollider { Size = new Vector3(10, 2, 1) });
            rt.Scenes.Active!.AddRoot(wall);
        });
        var ev = Assert.Single(runtime.Events.OfType("autopilot"));
        Assert.Equal("stuck", ev.GetProperty("state").GetString());
        Assert.InRange(ev.GetProperty("z").GetDouble(), 14, 20);
        Assert.InRange(ev.GetProperty("x").GetDouble(), -1, 1);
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
        Assert.True(host.RunUntil(() => MathF.Abs(car.ForwardSpeed) < 0.05f, 5));
        var held = car.SceneObject.Position;
        host.Run(3);
        Assert.InRange(Vector3.Distance(held, car.SceneObject.Position), 0f, 0.05f);
        Assert.Empty(runtime.Events.OfType("autopilot"));
    }
}
