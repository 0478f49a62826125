using System.Numerics;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;

namespace Curbside.Engine.Vehicles;

/// <summary>
/// The reversing camera: just behind and above the rear bumper, looking back and down at the
/// ground the car backs over. <see cref="CarCameras"/> shows it as an inset while reversing; if
/// the car backs up to a wall the lens stays on the car's side of it.
/// </summary>
public sealed class RearViewCamera : Component
{
    /// <summary>Degrees below the horizon the lens looks.</summary>
    public float Tilt = 32f;

    private const float WallMargin = 0.15f;

    private readonly RayCandidates _walls = new(margin: 1f, keepFor: 6);
    private SceneObject? _car;
    private RaycastCar? _raycastCar;
    private Vector3 _inside;
    private Vector3 _lens;

    protected override void OnCreated()
    {
        _car = SceneObject.Parent;
        _raycastCar = _car?.GetComponent<RaycastCar>();
        var spec = CameraMath.SpecOf(_car, Runtime.ContentRoot) ?? new CarSpec();
        var height = MathF.Min(spec.Height * 0.75f, 1.3f);
        _inside = new Vector3(0f, height, spec.Length / 2f - 0.4f);
        _lens = new Vector3(0f, height, spec.Length / 2f + 0.05f);
    }

    // Placed as soon as it is switched on, so its first picture is already from the bumper.
    protected override void OnEnabled() => Place();

    protected override void OnLateUpdate() => Place();

    private void Place()
    {
        // Only the screen looks through a camera: a headless run places none.
        if (_car is null || !Runtime.HasView)
            return;
        var from = _car.TransformPoint(_inside);
        var lens = _car.TransformPoint(_lens);
        var step = lens - from;
        _walls.Refresh(Runtime.Physics, Vector3.Min(from, lens), Vector3.Max(from, lens),
            new RayFilter(Ignore: _raycastCar?.Body, AlsoIgnore: _raycastCar?.Towing));
        if (_walls.Raycast(from, step, step.Length() + WallMargin, out var hit))
            lens = from + Vector3.Normalize(step) * MathF.Max(0f, hit.Distance - WallMargin);
        var back = Vector3.Transform(Vector3.UnitZ, _car.Rotation);
        var t = Tilt * (MathF.PI / 180f);
        var look = back * MathF.Cos(t) - Vector3.UnitY * MathF.Sin(t);
        SceneObject.SetPose(lens, CameraMath.LookRotation(look, Vector3.UnitY));
    }
}
