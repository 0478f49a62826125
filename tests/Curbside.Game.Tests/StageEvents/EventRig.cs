using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Hosting;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;

namespace Curbside.Game.Tests.StageEvents;

/// <summary>
/// A small physics scene for one stage event: a "Car" body that tests move in and out of trigger
/// volumes, real trigger reports, and frames of exactly one physics step so steps can be counted.
/// </summary>
internal sealed class EventRig
{
    public static readonly Vector3 Away = new(40, 1, 40);

    private readonly List<SceneObject> _roots = [];

    public EventRig()
    {
        Runtime = new GameRuntime(events: new EventLog(record: true));
        Host = new HeadlessHost(Runtime);
        Car = Body("Car", "Car", Away);
    }

    public GameRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public SceneObject Car { get; }

    /// <summary>A body with a 1.8 × 1.4 × 4.2 m box, no gravity.</summary>
    public SceneObject Body(string name, string tag, Vector3 at)
    {
        var obj = new SceneObject(name, tag) { LocalPosition = at };
        obj.AddComponent(new RigidBody { Mass = 1500, UseGravity = false });
        obj.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.4f, 4.2f) });
        _roots.Add(obj);
        return obj;
    }

    /// <summary>A body like <see cref="Body"/>, put into the scene that is already running.</summary>
    public SceneObject AddBody(string name, string tag, Vector3 at)
    {
        var obj = Body(name, tag, at);
        Runtime.Scenes.Active!.AddRoot(obj);
        return obj;
    }

    /// <summary>A trigger volume of 6 × 3 × 8 m carrying <paramref name="component"/>, under <paramref name="parent"/> or at the top.</summary>
    public SceneObject Zone<T>(T component, Vector3 at, SceneObject? parent = null)
        where T : Component
    {
        var zone = new SceneObject(typeof(T).Name) { LocalPosition = at };
        zone.AddComponent(new BoxCollider { Size = new Vector3(6, 3, 8), IsTrigger = true });
        zone.AddComponent(component);
        if (parent is null)
            _roots.Add(zone);
        else
            parent.AddChild(zone);
        return zone;
    }

    public SceneObject Obj(string name, bool active = true, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        obj.SetActive(active);
        if (parent is null)
            _roots.Add(obj);
        else
            parent.AddChild(obj);
        return obj;
    }

    public EventRig Start()
    {
        Runtime.Scenes.Register("Stage", scene =>
        {
            foreach (var r in _roots)
                scene.AddRoot(r);
        });
        Assert.True(Runtime.Start("Stage"));
        Step();
        return this;
    }

    /// <summary>Frames of one physics step each.</summary>
    public void Step(int steps = 1)
    {
        for (var i = 0; i < steps; i++)
            Runtime.RunFrame(0.02);
    }

    public void Run(double seconds) => Step((int)Math.Round(seconds / 0.02));

    public void Put(SceneObject body, Vector3 at)
    {
        body.Position = at;
        body.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
    }

    /// <summary>The "stage_event" actions so far, in order.</summary>
    public List<string> Actions() =>
        Runtime.Events.OfType("stage_event").Select(e => e.GetProperty("source").GetString() + ":" + e.GetProperty("action").GetString()).ToList();
}
