using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Engine.Scenes;
using Curbside.Engine.Vehicles;
using Curbside.Game.Gameplay;
using Curbside.Game.Props;
using Camera = Curbside.Engine.Rendering.Camera;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// What the running scenes draw this frame, gathered in one walk of the active objects: static
/// renderers (merged into batches), moving shapes, markings, barriers, cars and trailers, the
/// camera of highest priority and the first environment.
/// </summary>
/// <remarks>
/// What could move but stands still (a car nobody drives, a cone whose body sleeps) is
/// <see cref="Resting"/> while it stands where it was first seen at rest: it is merged too, apart
/// from the true statics so a knock rebuilds only the small set. Once it moves it is drawn on its
/// own for the rest of the scene, so a crash rebuilds once, not on every frame of the slide.
/// </remarks>
internal sealed class DrawList
{
    private readonly Dictionary<Component, (Vector3 Position, Quaternion Rotation)> _restPoses = [];
    private readonly HashSet<Component> _moved = [];
    private Scene? _scene;

    public StaticSet Statics { get; } = new();

    /// <summary>Standing cars and props at rest, merged apart from <see cref="Statics"/>.</summary>
    public StaticSet Resting { get; } = new();

    public List<ShapeRenderer> Shapes { get; } = new(256);

    public List<CarModel> Cars { get; } = new(16);

    public List<TrailerModel> Trailers { get; } = new(4);

    public List<BoomBarrier> Barriers { get; } = new(16);

    public List<Component> Markings { get; } = new(32);

    public Camera? Camera { get; private set; }

    /// <summary>The first active inset camera (the rear view); never the main view.</summary>
    public Camera? InsetCamera { get; private set; }

    /// <summary>The driving aids to draw over the world.</summary>
    public List<ParkingSensors> Sensors { get; } = new(4);

    public List<GuideLines> Guides { get; } = new(4);

    public List<ParkingBayGate> Gates { get; } = new(4);

    public SceneEnvironment? Environment { get; private set; }

    /// <summary>The look of the stage being played (night, a covered deck, a wet street), if it says one.</summary>
    public StageLook? Look { get; private set; }

    /// <summary>Lights standing in the world: lamp heads and other glowing things, and the cars' headlights.</summary>
    public List<PointLight> Lights { get; } = new(64);

    public bool IsEmpty => Statics.Items.Count + Resting.Items.Count + Shapes.Count + Cars.Count + Trailers.Count + Barriers.Count + Markings.Count == 0;

    public void Collect(GameRuntime runtime)
    {
        Statics.BeginFrame();
        Resting.BeginFrame();
        Shapes.Clear();
        Cars.Clear();
        Trailers.Clear();
        Barriers.Clear();
        Markings.Clear();
        Camera = null;
        InsetCamera = null;
        Sensors.Clear();
        Guides.Clear();
        Gates.Clear();
        Environment = null;
        Look = null;
        Lights.Clear();
        if (!ReferenceEquals(runtime.Scenes.Active, _scene))
        {
            _scene = runtime.Scenes.Active;
            _restPoses.Clear();
            _moved.Clear();
        }

        if (runtime.Scenes.Active is { } active)
        {
            var roots = active.Roots;
            for (var i = 0; i < roots.Count; i++)
                Walk(roots[i]);
        }

        var persistent = runtime.Scenes.Persistent.Roots;
        for (var i = 0; i < persistent.Count; i++)
            Walk(persistent[i]);
    }

    private void Walk(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
            return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // One the top view leaves out is drawn on its own, never baked into the batches.
                case ShapeRenderer s when s.Static && !s.HideFromAbove:
                    Statics.Add(s);
                    if (s.Emissive)
                        Lights.Add(PointLight.Lamp(obj.TransformPoint(s.Offset)));
                    break;
                case ShapeRenderer { HideFromAbove: false, TopViewOnly: false } s when AtRest(s, obj, needsBody: true):
                    Resting.Add(s);
                    break;
                case ShapeRenderer s:
                    Shapes.Add(s);
                    break;
                case BayMarking b:
                    if (b.Static)
                        Statics.Add(b);
                    else
                        Markings.Add(b);
                    break;
                case RoadMarking r:
                    if (r.Static)
                        Statics.Add(r);
                    else
                        Markings.Add(r);
                    break;
                case CarModel car when obj.GetComponent<RaycastCar>() is { } driven:
                    Cars.Add(car);
                    AddHeadlights(obj, driven.Spec);
                    break;
                case CarModel car when AtRest(car, obj, needsBody: false):
                    Resting.Add(car);
                    break;
                case CarModel car:
                    Cars.Add(car);
                    break;
                case TrailerModel trailer:
                    Trailers.Add(trailer);
                    break;
                case BoomBarrier barrier:
                    Barriers.Add(barrier);
                    break;
                case Camera { Inset: true } inset:
                    InsetCamera ??= inset;
                    break;
                case ParkingSensors sensors:
                    Sensors.Add(sensors);
                    break;
                case GuideLines guides:
                    Guides.Add(guides);
                    break;
                case ParkingBayGate gate:
                    Gates.Add(gate);
                    break;
                case Camera cam when Camera is null || cam.Priority > Camera.Priority:
                    Camera = cam;
                    break;
                case SceneEnvironment env when Environment is null:
                    Environment = env;
                    break;
                case StageLook look when Look is null:
                    Look = look;
                    break;
            }
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            Walk(children[i]);
    }

    // No body moved by code or awake, and where it stood when first seen at rest. A shape without
    // a body is moved by code (an animator, a barrier), so only a sleeping body counts as rest for it.
    private bool AtRest(Component c, SceneObject obj, bool needsBody)
    {
        if (_moved.Contains(c))
            return false;
        if (obj.GetComponent<RigidBody>() is { } body)
        {
            if (body.IsKinematic || body.IsAwake)
                return false;
        }
        else if (needsBody)
        {
            return false;
        }

        var pose = (obj.Position, obj.Rotation);
        if (!_restPoses.TryGetValue(c, out var rest))
        {
            _restPoses[c] = pose;
            return true;
        }

        if (rest == pose)
            return true;
        _moved.Add(c);
        return false;
    }

    private void AddHeadlights(SceneObject car, CarSpec spec)
    {
        var forward = car.Forward;
        var down = Vector3.Normalize(forward - new Vector3(0, 0.18f, 0));
        var nose = spec.Length / 2f;
        var side = spec.Width * 0.35f;
        Lights.Add(PointLight.Headlight(car.TransformPoint(new Vector3(-side, 0.75f, -nose)), down));
        Lights.Add(PointLight.Headlight(car.TransformPoint(new Vector3(side, 0.75f, -nose)), down));
    }
}
