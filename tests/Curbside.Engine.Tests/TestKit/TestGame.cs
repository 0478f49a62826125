using Curbside.Engine.Hosting;
using Curbside.Engine.Platform;
using Curbside.Engine.Scenes;
using Curbside.Engine.Timing;

namespace Curbside.Engine.Tests.TestKit;

/// <summary>A runtime on the headless host with recorded events, scenes built in code.</summary>
public sealed class TestGame
{
    public TestGame()
    {
        Events = new EventLog(record: true);
        Platform = new NullPlatform();
        Runtime = new GameRuntime(Platform, events: Events);
        Host = new HeadlessHost(Runtime);
    }

    public GameRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public EventLog Events { get; }

    public NullPlatform Platform { get; }

    public GameClock Clock => Runtime.Clock;

    public Scene Active => Runtime.Scenes.Active!;

    /// <summary>A game whose only scene, "Main", holds these roots; already started.</summary>
    public static TestGame With(params SceneObject[] roots) =>
        new TestGame().Scene("Main", roots).Start();

    /// <summary>Registers a scene whose roots are made fresh by <paramref name="build"/> on each load.</summary>
    public TestGame Scene(string name, Func<SceneObject[]> build)
    {
        Runtime.Scenes.Register(name, s =>
        {
            foreach (var root in build())
                s.AddRoot(root);
        });
        return this;
    }

    /// <summary>Registers a scene that holds these roots (load it once).</summary>
    public TestGame Scene(string name, params SceneObject[] roots) => Scene(name, () => roots);

    public TestGame Start(string? name = null)
    {
        Assert.True(Runtime.Start(name), "the first scene did not start: " + string.Join("; ", Platform.LogLines));
        return this;
    }

    public void Step(int frames = 1) => Host.Step(frames);
}
