using System.Numerics;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Timing;

namespace Curbside.Engine.Vehicles;

/// <summary>
/// A towed trailer on the object's <see cref="RigidBody"/>: free-rolling raycast wheels (no drive,
/// no steering) on the cars' wheel code, and a ball hitch to a car that can tow, with a cone limit
/// so it can jack-knife but never fold into the cab. Its build comes from <see cref="TrailerModel"/>;
/// on its first step it lines up behind the car with its coupler on the car's hitch point.
/// </summary>
public sealed class Trailer : Component
{
    // Rolling resistance, and the hold that keeps a parked trailer from creeping (m/s²).
    private const float RollDecel = 0.4f;
    private const float HoldDecel = 3f;
    private const float HoldSpeed = 0.3f;
    private const float SleepSpeed = 0.06f;
    private const float SleepSeconds = 0.3f;

    // A laden box trailer, for one that comes without a body of its own.
    private const float DefaultMass = 1600f;

    /// <summary>The car pulling it; when empty, the first car in the scene whose build can tow.</summary>
    public RaycastCar? TowedBy;

    /// <summary>Largest angle between car and trailer at the hitch, degrees.</summary>
    public float MaxHitchAngle = 75f;

    public float Grip = 1.0f;
    public float SuspensionStiffness = 60000f;
    public float SuspensionDamping = 6000f;
    public float SuspensionRest = 0.3f;

    private WheelRig _wheels = new(2);
    private TrailerModel _model = null!;
    private RigidBody? _body;
    private BallJoint? _joint;
    private bool _hitchTried;
    private float _restTimer;

    /// <summary>True while the trailer hangs on a car's hitch.</summary>
    public bool IsHitched => _joint is { Removed: false };

    /// <summary>Signed angle from the car's heading to the trailer's about the up axis, degrees (positive: trailer swung to the car's right).</summary>
    public float HitchAngle
    {
        get
        {
            if (TowedBy is null)
                return 0f;
            var car = Vector3.Transform(-Vector3.UnitZ, TowedBy.SceneObject.Rotation);
            var trailer = Vector3.Transform(-Vector3.UnitZ, SceneObject.Rotation);
            var angle = MathF.Atan2(car.X * trailer.Z - car.Z * trailer.X, car.X * trailer.X + car.Z * trailer.Z);
            return -angle * 180f / MathF.PI;
        }
    }

    public RigidBody? Body => _body;

    internal BallJoint? Joint => _joint;

    protected override void OnCreated()
    {
        _model = SceneObject.GetComponent<TrailerModel>() ?? (TrailerModel)SceneObject.AddComponent(new TrailerModel());
        _body = SceneObject.GetComponent<RigidBody>();
        if (_body is null)
        {
            Platform.Log($"trailer '{SceneObject.Path}' has no RigidBody; one was added");
            _body = (RigidBody)SceneObject.AddComponent(new RigidBody { Mass = DefaultMass });
        }

        var m = _model;
        var size = new Vector3(MathF.Max(0.3f, m.Size.X), MathF.Max(0.3f, m.Size.Y), MathF.Max(0.5f, m.Size.Z));
        var clearance = MathF.Max(0f, m.Clearance);
        // The body's own mass is the trailer's; a bad one is raised to something that can roll.
        _body.Mass = MathF.Max(1f, _body.Mass);
        _body.CenterOfMass = new Vector3(0, clearance + size.Y * 0.35f, 0);
        _body.Refresh();
        var box = SceneObject.GetComponent<BoxCollider>() ?? (BoxCollider)SceneObject.AddComponent(new BoxCollider());
        box.Size = size;
        box.Center = new Vector3(0, clearance + size.Y / 2f, 0);
        box.Refresh();

        var count = m.WheelCount;
        _wheels = new WheelRig(count);
        var half = MathF.Max(0.3f, m.TrackWidth / 2f);
        Span<Vector2> places = stackalloc Vector2[count];
        for (var axle = 0; axle < count / 2; axle++)
        {
            var z = m.AxleOffset + (count == 4 ? (axle == 0 ? -0.5f : 0.5f) * m.AxleSpacing : 0f);
            places[2 * axle] = new Vector2(-half, z);
            places[2 * axle + 1] = new Vector2(half, z);
        }

        var suspension = Suspension;
        _wheels.Place(places, _body.Mass * 9.81f / count, suspension);
        m.WheelPositions = new Vector3[count];
        m.WheelSpin = new float[count];
        m.WheelDrop = new float[count];
        for (var i = 0; i < count; i++)
            m.WheelPositions[i] = new Vector3(places[i].X, m.WheelRadius, places[i].Y);
    }

    private WheelSuspension Suspension => new(SuspensionRest, MathF.Max(0.05f, _model.WheelRadius), SuspensionStiffness, SuspensionDamping);

    protected override void OnDisabled()
    {
        _restTimer = 0;
    }

    protected override void OnDestroyed() => Unhitch();

    /// <summary>Lets go of the car; the trailer then rolls on alone.</summary>
    public void Unhitch()
    {
        if (_joint is not null)
            Runtime.Physics.RemoveJoint(_joint);
        _joint = null;
        if (TowedBy is not null && TowedBy.Towing == _body)
            TowedBy.Towing = null;
    }

    private void TryHitch()
    {
        _hitchTried = true;
        var car = TowedBy ?? FindTowingCar();
        if (car is null)
        {
            Platform.Log($"trailer '{SceneObject.Path}' found no car that can tow; it stands alone");
            return;
        }

        if (!car.Spec.CanTow || car.Body is null)
        {
            Platform.Log($"trailer '{SceneObject.Path}': car '{car.SceneObject.Path}' cannot tow; the trailer stands alone");
            return;
        }

        TowedBy = car;
        // Line up behind the car, coupler on the hitch.
        var carObj = car.SceneObject;
        var rotation = carObj.Rotation;
        var hitch = carObj.TransformPoint(car.Spec.HitchPoint);
        SceneObject.SetPose(hitch - Vector3.Transform(_model.Coupler, rotation), rotation);
        _joint = Runtime.Physics.AddBallJoint(car.Body, _body!, car.Spec.HitchPoint, Vector3.UnitZ, Vector3.UnitZ, MaxHitchAngle * MathF.PI / 180f);
        car.Towing = _body;
    }

    private RaycastCar? FindTowingCar()
    {
        if (SceneObject.Scene is not { } scene)
            return null;
        var cars = new List<RaycastCar>();
        foreach (var root in scene.Roots)
            root.GetComponentsInChildren(cars);
        return cars.Find(c => c.IsActive && c.Spec.CanTow);
    }

    protected override void OnPhysicsStep()
    {
        var body = _body;
        if (body is null || !body.IsActive)
            return;
        if (!_hitchTried)
            TryHitch();
        if (!body.IsAwake)
            return;

        var dt = GameClock.FixedStep;
        var entry = body.Simulated()!;
        var c = new ChassisState(entry);
        var speed = Vector3.Dot(c.Velocity, c.Forward);
        var count = _wheels.Count;
        var share = MathF.Max(1f, body.Mass) / count;
        var car = IsHitched ? TowedBy : null;
        // A trailer behind a car that stands with nobody driving holds still, like one left alone.
        var held = MathF.Abs(speed) < HoldSpeed && (car is null || car.LastInput.IsIdle);
        // Its brakes work with the car's (as on a braked trailer), so braking or coasting never lets it push the car.
        var decel = held ? HoldDecel : RollDecel;
        if (car is not null)
            decel = MathF.Max(decel, car.BrakingDecel);
        var brake = share * decel;
        var suspension = Suspension;
        _wheels.Gather(Runtime.Physics, c, suspension.Rest + suspension.Radius,
            new RayFilter(Ignore: body, AlsoIgnore: car?.Body, MinBodyMass: 300f));
        _wheels.BeginStep();
        var grounded = 0;
        for (var i = 0; i < count; i++)
        {
            if (_wheels.Step(i, c, suspension, WheelRig.Straight, 0f, brake, Grip, 1f, share, dt))
                grounded++;
        }

        _wheels.Apply(entry);
        WriteModel(speed, dt);

        // Alone and standing still: sleep. Hitched, it sleeps with the car (they share an island).
        if (car is null && grounded == count && MathF.Abs(speed) < SleepSpeed && c.Angular.Length() < 0.05f)
        {
            _restTimer += dt;
            if (_restTimer >= SleepSeconds)
            {
                _restTimer = 0;
                body.Sleep();
            }
        }
        else
        {
            _restTimer = 0;
        }
    }

    private void WriteModel(float speed, float dt)
    {
        var m = _model;
        var radius = MathF.Max(0.05f, m.WheelRadius);
        for (var i = 0; i < _wheels.Count && i < m.WheelSpin.Length; i++)
        {
            m.WheelSpin[i] = (m.WheelSpin[i] + speed / radius * dt) % (2f * MathF.PI);
            m.WheelDrop[i] = _wheels.Drop(i, radius);
        }
    }
}
