using Curbside.Engine.Hosting;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Scenes.Files;
using Curbside.Engine.Vehicles;

namespace Curbside.Engine.Tests.Vehicles;

/// <summary>The real test course from the content folder, run headless.</summary>
internal static class CourseRun
{
    public static GameRuntime NewRuntime(bool autopilot)
    {
        var runtime = new GameRuntime(events: new EventLog(record: true)) { AutopilotEnabled = autopilot };
        ContentLibrary.Load(runtime.ContentRoot, [typeof(RaycastCar).Assembly]).RegisterScenes(runtime.Scenes);
        return runtime;
    }

    /// <summary>Runs the course until the autopilot asks to quit (or the time is up).</summary>
    public static (GameRuntime Runtime, BayWatch Bay) Drive(double maxSeconds = 120, Action<GameRuntime>? afterStart = null)
    {
        var runtime = NewRuntime(autopilot: true);
        Assert.True(runtime.Start("TestCourse"));
        var bay = runtime.Scenes.Active!.Find("/Bay")!;
        var watch = (BayWatch)bay.AddComponent(new BayWatch());
        afterStart?.Invoke(runtime);
        new HeadlessHost(runtime).RunToEnd(maxSeconds);
        return (runtime, watch);
    }
}

/// <summary>Notes the last physics step on which the car was reported inside the bay.</summary>
internal sealed class BayWatch : Component
{
    public double LastStay { get; private set; } = -1;

    public int Stays { get; private set; }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.SceneObject.Tag != "Car")
            return;
        Stays++;
        LastStay = Time.Time;
    }
}
