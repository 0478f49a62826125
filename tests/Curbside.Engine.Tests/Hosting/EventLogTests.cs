/*
 * Checks what the event log contains during normal play: which events are written, the fields they
 * carry and the clock they are stamped with. Most tests run a small game headless and read the
 * events back by type, while one reads the raw text given to a writer. The last one compares even
 * and uneven frames to show that events from physics steps do not depend on the frame rate.
 */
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

    /// <summary>
    /// Four calls give three events: the second 500 changes nothing. A value set for the first time
    /// counts as a change.
    /// </summary>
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
        // The first line is the scene event from starting Boot, the second the event emitted here.
        Assert.Equal(2, lines.Length);
        using var crash = JsonDocument.Parse(lines[1]);
        // The common fields come first, in this order, and the event's own data follow.
        Assert.Equal(["t", "frame", "type", "count"], crash.RootElement.EnumerateObject().Select(p => p.Name));
        // Six frames of 1/60 s make 0.1 s.
        Assert.Equal(0.1, crash.RootElement.GetProperty("t").GetDouble(), 6);
        Assert.Equal(6, crash.RootElement.GetProperty("frame").GetInt32());
        Assert.Equal("crash", crash.RootElement.GetProperty("type").GetString());
    }

    // A window's frames come unevenly; what a physics step does must still be logged at the step's
    // time, so a windowed run and a headless run of a stage give the same times.
    [Fact]
    public void EventInAPhysicsStep_CarriesTheStepsTime_HoweverTheFramesFall()
    {
        // Plays one game with the given frames and returns the events of its physics steps as step
        // number and time. Every seventh step emits one, so the first comes at step 7.
        static List<(int Step, double T)> Run(Action<HeadlessHost> frames)
        {
            var steps = 0;
            var probe = new Probe();
            var game = TestGame.With(Make.Obj("A", probe));
            probe.PhysicsStep = p => { if (++steps % 7 == 0) game.Events.Emit("step", new { n = steps }); };
            probe.Update = _ => game.Events.Emit("frame");
            frames(game.Host);
            var frameTimes = game.Events.OfType("frame").Select(e => e.GetProperty("t").GetDouble()).ToList();
            // Outside a step the frame's own time stays.
            Assert.Contains(frameTimes, t => Math.Abs(t * 50 - Math.Round(t * 50)) > 1e-3);
            return game.Events.OfType("step").Select(e => (e.GetProperty("n").GetInt32(), e.GetProperty("t").GetDouble())).ToList();
        }

        var even = Run(host => host.Step(120));
        var uneven = Run(host =>
        {
            // The lengths lie on both sides of the 0.02 s step, so some frames can pass without a
            // step and others need more than one. They add up to about 3.5 s against the 2 s of
            // the even run, which is why only the first events are compared.
            var odd = new[] { 0.007, 0.031, 0.0123, 0.0166, 0.05 };
            for (var i = 0; i < 150; i++)
                host.Runtime.RunFrame(odd[i % odd.Length]);
        });

        Assert.NotEmpty(even);
        Assert.Equal(even, uneven.Take(even.Count));
        // Step 7 must carry 0.14 s, step 14 0.28 s and so on.
        Assert.All(even, e => Assert.Equal(e.Step * 0.02, e.T, 4));
    }
}
