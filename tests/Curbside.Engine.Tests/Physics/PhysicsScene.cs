/*
 * Builds small physics worlds in code and records what happens in them. A test passes root objects
 * to Add, calls Start once to register and load them as a scene, then calls Steps to advance the
 * headless host. Ground and Box make ready-to-use objects without adding them to the scene. A
 * Recorder attached to an object logs its messages as text that tests count and compare.
 */
using System.Numerics;
using Curbside.Engine.Hosting;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;

namespace Curbside.Engine.Tests.Physics;

/// <summary>Small code-built scenes for physics tests, run through the headless host.</summary>
internal sealed class PhysicsScene
{
    private readonly List<SceneObject> _roots = [];

    public PhysicsScene()
    {
        Runtime = new GameRuntime(events: new EventLog(record: true));
        Host = new HeadlessHost(Runtime);
    }

    public GameRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public SceneObject Add(SceneObject obj)
    {
        _roots.Add(obj);
        return obj;
    }

    public void Start()
    {
        // The builder walks _roots when it runs, so every object must be added before Start.
        Runtime.Scenes.Register("Test", s =>
        {
            foreach (var r in _roots)
                s.AddRoot(r);
        });
        Assert.True(Runtime.Start("Test"));
    }

    /// <summary>Runs whole physics steps (3 frames of 1/60 s make 2.5 steps, so step by frames and count steps).</summary>
    public void Steps(int steps)
    {
        // The 1e-6 absorbs rounding in the clock: from time 0, three steps give a target of
        // 0.059999, so a clock reading just under 0.06 still ends the loop.
        var target = Runtime.Clock.PhysicsTime + steps * 0.02 - 1e-6;
        while (Runtime.Clock.PhysicsTime < target)
            Host.Step();
    }

    public static SceneObject Ground(float size = 200f)
    {
        // The box is 1 high and centred at -0.5, so its top face lies at y = 0.
        var g = new SceneObject("Ground") { LocalPosition = new Vector3(0, -0.5f, 0) };
        g.Add(new BoxCollider { Size = new Vector3(size, 1, size) });
        return g;
    }

    public static SceneObject Box(string name, Vector3 position, Vector3 size, float mass = 0f, string tag = "", bool trigger = false)
    {
        var o = new SceneObject(name, tag) { LocalPosition = position };
        o.Add(new BoxCollider { Size = size, IsTrigger = trigger });
        // A mass of zero leaves the body out, which makes the box a static collider.
        if (mass > 0f)
            o.Add(new RigidBody { Mass = mass });
        return o;
    }
}

/// <summary>Writes every trigger and contact message it hears, with the physics step it came in.</summary>
internal sealed class Recorder : Component
{
    public List<string> Log { get; } = [];

    public List<Collision> Contacts { get; } = [];

    public int Count(string prefix) => Log.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// Rounded, not truncated: a time of 0.0599999 gives 2.999995, which must count as step 3.
    /// </summary>
    private long StepNo => (long)Math.Round(Time.PhysicsTime / 0.02);

    protected override void OnTriggerEntered(Collider other) => Log.Add($"enter {other.SceneObject.Name} @{StepNo}");

    protected override void OnTriggerStay(Collider other) => Log.Add($"stay {other.SceneObject.Name} @{StepNo}");

    protected override void OnTriggerLeft() => Log.Add($"left @{StepNo}");

    protected override void OnContactBegan(Collision collision)
    {
        Contacts.Add(collision);
        Log.Add($"contact {collision.Other.Name} @{StepNo}");
    }
}

internal static class SceneObjectTestExtensions
{
    /// <summary>Adds a configured component and hands it back typed.</summary>
    public static T Add<T>(this SceneObject obj, T component)
        where T : Component => (T)obj.AddComponent(component);
}
