/*
 * Starts a runtime with one scene built in code and steps it three frames, expecting a single
 * scene event and a frame count that only the steps raise.
 */
using Curbside.Engine;
using Curbside.Engine.Hosting;

namespace Curbside.Engine.Tests;

public class RuntimeSmokeTests
{
    [Fact]
    public void Runtime_StartsCodeBuiltScene_AndEmitsSceneEvent()
    {
        var runtime = new GameRuntime(events: new EventLog(record: true));
        runtime.Scenes.Register("One", s => s.AddRoot(new Scenes.SceneObject("Root")));
        Assert.True(runtime.Start());
        new HeadlessHost(runtime).Step(3);
        Assert.Single(runtime.Events.OfType("scene"));
        Assert.Equal(3, runtime.Clock.Frame);
    }
}
