using System.Numerics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Vehicles;

namespace Curbside.Engine.Hosting;

/// <summary>
/// Writes the driven car's state to the event log ten times a second of game time, so a run can
/// be checked from outside: {"type":"car","x":…,"z":…,"heading":…,"speed":…,"gear":"D"|"R"}.
/// The heading is in degrees clockwise from −Z, seen from above.
/// </summary>
public sealed class CarTrace : IFixedStepSystem
{
    public const float Interval = 0.1f;

    private readonly GameRuntime _runtime;
    private RaycastCar? _car;
    private Scene? _searched;
    private float _sinceLast = Interval;

    private CarTrace(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Starts tracing on <paramref name="runtime"/>'s event log.</summary>
    public static CarTrace Attach(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var trace = new CarTrace(runtime);
        runtime.AddFixedStepSystem(trace);
        return trace;
    }

    public void Step(float dt)
    {
        _sinceLast += dt;
        // Whole steps of 0.02 s: five of them make a tenth, give or take rounding.
        if (_sinceLast < Interval - 1e-4f)
            return;
        _sinceLast = 0f;
        if (!_runtime.Events.IsEnabled || FindCar() is not { } car)
            return;
        var obj = car.SceneObject;
        var p = obj.Position;
        var f = Vector3.Transform(-Vector3.UnitZ, obj.Rotation);
        var heading = MathF.Atan2(f.X, -f.Z) * (180f / MathF.PI);
        if (heading < 0f)
            heading += 360f;
        _runtime.Events.Emit("car", new
        {
            x = MathF.Round(p.X, 3),
            z = MathF.Round(p.Z, 3),
            heading = MathF.Round(heading, 1),
            speed = MathF.Round(car.ForwardSpeed, 3),
            gear = car.InReverse ? "R" : "D",
        });
    }

    private RaycastCar? FindCar()
    {
        var scene = _runtime.Scenes.Active;
        if (_car is not null && _searched == scene && _car.IsActive && !_car.Destroyed)
            return _car;
        _car = null;
        _searched = scene;
        if (scene is null)
            return null;
        foreach (var obj in scene.AllObjects())
        {
            if (obj.ActiveInHierarchy && obj.GetComponent<RaycastCar>() is { IsActive: true } car)
                return _car = car;
        }

        return null;
    }
}
