using System.Text.Json;
using Curbside.Engine.Hosting;
using Curbside.Engine.Tests.TestKit;

namespace Curbside.Engine.Tests.Hosting;

public class EventLogTests
{
    [Fact]
    public void SceneEvent_IsWrittenWhenASceneStarts()
    {
        var game = new TestGame().Scene("Boot", Make.Obj("A")).Scene("MainMenu", Make.Obj("B")).Start("Boot");
        game.Step(30);
        game.Runtime.Scenes.LoadScene("MainMenu");
        game.Step();

        var scenes = game.Events.OfType("scene");
        Assert.Equal(["Boot", "MainMenu"], scenes.Select(e => e.GetProperty("name").GetString()));
        Assert.Equal((0, 0.0), (scenes[0].GetProperty("frame").GetInt32(), scenes[0].GetProperty("t").GetDouble()));
        // Asked between frames: it switches before frame 31 begins, on the clock of frame 30.
        Assert.Equal(30, scenes[1].GetProperty("frame").GetInt32());
        Assert.Equal(30 / 60.0, scenes[1].GetProperty("t").GetDouble(), 3);
    }

    [Fact]
    public void PrefEvent_IsWrittenOnlyWhenAStoredValueChanges()
    {
        var game = TestGame.With(Make.Obj("A"));
        var prefs = game.Runtime.Prefs;

        prefs.SetInt("Coins", 500);
        prefs.SetInt("Coins", 500);
        prefs.SetInt("Coins", 700);
        prefs.SetInt("Car", 2);

        var lines = game.Events.OfType("pref").Select(e => (e.GetProperty("key").GetString(), e.GetProperty("value").GetInt32()));
        Assert.Equal([("Coins", 500), ("Coins", 700), ("Car", 2)], lines);
    }

    [Fact]
    public void Lines_AreOneJsonObjectEach_WithTimeFrameAndType()
    {
        var output = new StringWriter();
        var log = new EventLog(output, ownsWriter: true);
        var runtime = new GameRuntime(events: log);
        runtime.Scenes.Register("Boot", s => s.AddRoot(Make.Obj("A")));
        runtime.Start();
        new HeadlessHost(runtime).Step(6);

        log.Emit("crash", new { count = 2 });

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        using var crash = JsonDocument.Parse(lines[1]);
        Assert.Equal(["t", "frame", "type", "count"], crash.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(0.1, crash.RootElement.GetProperty("t").GetDouble(), 6);
        Assert.Equal(6, crash.RootElement.GetProperty("frame").GetInt32());
        Assert.Equal("crash", crash.RootElement.GetProperty("type").GetString());
    }
}
