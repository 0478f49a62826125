using System.Numerics;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Timing;

namespace Curbside.Engine.Vehicles;

/// <summary>
/// A raycast car on the object's <see cref="RigidBody"/>: four suspension rays with spring and
/// damper, drive on the driven axle, brakes, lateral grip inside a friction circle, Ackermann
/// steering, brake-to-reverse and a handbrake. It reads its build from <see cref="CarModel.Spec"/>,
/// sizes the chassis box from it, writes wheel spin, steer, drop and lamps back to the model, and
/// puts itself to sleep when it stands still with nobody driving.
/// </summary>
public sealed class RaycastCar : Component
{
    // Share of a wheel's slip removed per step. A gain that cancels it all in one step oscillates.
    private const float LateralGain = 0.5f;
    private const float LongitudinalGain = 0.5f;

    // Below this speed (m/s) the car counts as stopped for gear changes and parking.
    private const float StopSpeed = 0.3f;
    private const float ReverseEngageSeconds = 0.15f;
    private const float SleepSpeed = 0.06f;
    private const float SleepSeconds = 0.3f;

    // Decelerations (m/s²) when nobody presses a pedal: engine braking, the hold near a stop, and
    // the gentle stop while the controls are hidden.
    private const float CoastDecel = 1.5f;
    private const float CrawlDecel = 3f;
    private const float NoControlsDecel = 2.5f;

    private const float ReverseDriveShare = 0.7f;
    private const float HandbrakeRearGrip = 0.35f;

    /// <summary>The controls object the car takes its input from; the scene binds it. When left empty the first one in the scene is used.</summary>
    public DrivingControls? Controls;

    // Bodies lighter than this are props the wheels roll through rather than onto.
    private const float LightPropMass = 300f;

    private const float GatherMargin = 0.6f;
    private const int RegatherSteps = 8;

    private readonly List<Jitter2.Collision.Shapes.RigidBodyShape> _ground = new(8);
    private Vector3 _gatheredMin = new(float.MaxValue);
    private Vector3 _gatheredMax = new(float.MinValue);
    private int _gatherAge;
    private int _gatheredVersion = -1;
    private readonly Vector3[] _mounts = new Vector3[4];
    private readonly float[] _springLength = new float[4];
    private readonly bool[] _grounded = new bool[4];
    private readonly Vector3[] _impulses = new Vector3[8];
    private readonly Vector3[] _impulsePoints = new Vector3[8];
    private RigidBody? _body;
    private PhysicsWorld? _physics;
    private CarModel? _model;
    private CarSpec _spec = new();
    private float _mountHeight;
    private float _steer;
    private float _throttle;
    private float _brake;
    private float _reverseTimer;
    private float _restTimer;
    private bool _controlsSearched;

    /// <summary>The build and handling in use.</summary>
    public CarSpec Spec => _spec;

    /// <summary>Signed speed along the car's heading, m/s (negative when reversing).</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>True while reverse is engaged (the brake pedal drives backwards).</summary>
    public bool InReverse { get; private set; }

    /// <summary>Steering angle of the virtual middle front wheel, radians, positive to the right.</summary>
    public float SteerAngle { get; private set; }

    /// <summary>Wheels whose ray found ground at the last step.</summary>
    public int GroundedWheels { get; private set; }

    /// <summary>The input used at the last step.</summary>
    public DrivingInput LastInput { get; private set; }

    public RigidBody? Body => _body;

    protected override void OnCreated()
    {
        _physics = Runtime.Physics;
        _model = SceneObject.GetComponent<CarModel>();
        _body = SceneObject.GetComponent<RigidBody>();
        if (_model is not null)
        {
            try
            {
                _spec = CarSpecs.Load(Runtime.ContentRoot, _model.Spec);
            }
            catch (SceneLoadException e)
            {
                Platform.Log($"{e.Message} (car '{SceneObject.Path}' drives with the default build)");
            }
        }

        if (_body is null)
        {
            Platform.Log($"car '{SceneObject.Path}' has no RigidBody; one was added");
            _body = (RigidBody)SceneObject.AddComponent(new RigidBody());
        }

        _body.Mass = _spec.Mass;
        _body.CenterOfMass = new Vector3(0, Math.Clamp(_spec.CenterOfMassHeight, 0f, _spec.Height), 0);
        _body.Refresh();
        var chassis = SceneObject.GetComponent<BoxCollider>() ?? (BoxCollider)SceneObject.AddComponent(new BoxCollider());
        var bodyHeight = MathF.Max(0.2f, _spec.Height - _spec.GroundClearance);
        chassis.Size = new Vector3(_spec.Width, bodyHeight, _spec.Length);
        chassis.Center = new Vector3(0, _spec.GroundClearance + bodyHeight / 2f, 0);
        chassis.Refresh();

        // Mounts sit where a loaded spring holds the car's origin on the ground at rest.
        var sag = _spec.Mass * 9.81f / (4f * MathF.Max(1f, _spec.SuspensionStiffness));
        _mountHeight = _spec.WheelRadius + MathF.Max(0.05f, _spec.SuspensionRest - sag);
        var halfTrack = _spec.TrackWidth / 2f;
        var halfBase = _spec.Wheelbase / 2f;
        _mounts[0] = new Vector3(-halfTrack, _mountHeight, -halfBase);
        _mounts[1] = new Vector3(halfTrack, _mountHeight, -halfBase);
        _mounts[2] = new Vector3(-halfTrack, _mountHeight, halfBase);
        _mounts[3] = new Vector3(halfTrack, _mountHeight, halfBase);
        for (var i = 0; i < 4; i++)
            _springLength[i] = _spec.SuspensionRest;
    }

    protected override void OnEnabled()
    {
        // A car that comes back (after the car wash) starts at rest, in the gear it had.
        _throttle = 0;
        _brake = 0;
        _restTimer = 0;
    }

    /// <summary>The controls the car listens to: the bound ones, or else the first in the scene.</summary>
    public DrivingControls? ControlsInUse => FindControls();

    /// <summary>Steering angle at full lock for the current speed, radians.</summary>
    public float MaxSteerAngle { get; private set; }

    private DrivingControls? FindControls()
    {
        if (Controls is not null || _controlsSearched)
            return Controls;
        _controlsSearched = true;
        if (SceneObject.Scene is { } scene)
        {
            foreach (var root in scene.Roots)
            {
                if (root.GetComponentInChildren<DrivingControls>() is { } found)
                    return Controls = found;
            }
        }

        return null;
    }

    protected override void OnPhysicsStep()
    {
        var body = _body;
        if (body is null || !body.IsActive)
            return;
        var dt = GameClock.FixedStep;
        var controls = FindControls();
        var controlsOn = controls is not null && controls.IsActive;
        var input = controlsOn ? controls!.Current : DrivingInput.None;
        input = Sanitize(input);
        LastInput = input;

        if (!body.IsAwake)
        {
            if (input.IsIdle)
            {
                // Asleep: the wheel still turns under the driver's hands, the car stays put.
                ForwardSpeed = 0;
                UpdateSteering(input.Steer, 0f, dt);
                WriteSteer();
                WriteModel(0f, sleeping: true);
                return;
            }

            body.WakeUp();
        }

        var spec = _spec;
        // One look at the body for the whole step: every wheel works from the same snapshot.
        var entry = body.Simulated()!;
        var jb = entry.Body;
        var rot = PhysicsMath.ToN(jb.Orientation);
        var com = PhysicsMath.ToN(jb.Position);
        var pos = entry.BodyToObject(com, rot);
        var velocity = PhysicsMath.ToN(jb.Velocity);
        var angular = PhysicsMath.ToN(jb.AngularVelocity);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(-Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var speed = Vector3.Dot(velocity, forward);
        ForwardSpeed = speed;
        var absSpeed = MathF.Abs(speed);

        UpdateGear(input, speed, dt);
        var throttleTarget = InReverse ? input.Brake : input.Gas;
        var brakeTarget = InReverse ? input.Gas : input.Brake;
        // Pedals ease in and let go quicker, so key presses do not jerk the car.
        _throttle = MoveTowards(_throttle, throttleTarget, (throttleTarget > _throttle ? 3f : 6f) * dt);
        _brake = MoveTowards(_brake, brakeTarget, (brakeTarget > _brake ? 5f : 8f) * dt);
        UpdateSteering(input.Steer, absSpeed, dt);

        var mass = MathF.Max(1f, body.Mass);
        var share = mass / 4f;
        var dir = InReverse ? -1f : 1f;
        var top = InReverse ? spec.ReverseTopSpeed : spec.TopSpeed;
        var speedInGear = speed * dir;
        var fade = Math.Clamp((top - speedInGear) / MathF.Max(0.1f, 0.25f * top), 0f, 1f);
        var drive = spec.DriveForce * (InReverse ? ReverseDriveShare : 1f) * _throttle * fade * dir;
        var driven = spec.DriveWheels == DriveWheels.All ? 4 : 2;

        // Braking wanted from each wheel (N), before the friction circle.
        var brakeForce = spec.BrakeForce * _brake / 4f;
        // Engine braking and rolling resistance fade out as the gas goes in, so part throttle holds a speed smoothly.
        var decel = !controlsOn ? NoControlsDecel : absSpeed < 1.5f ? CrawlDecel : CoastDecel;
        brakeForce = MathF.Max(brakeForce, decel * share * MathF.Max(0f, 1f - _throttle / 0.3f));

        var halfTrack = spec.TrackWidth / 2f;
        var wheelbase = MathF.Max(0.5f, spec.Wheelbase);
        var maxRay = spec.SuspensionRest + spec.WheelRadius;
        var world = _physics!;
        GatherGround(world, pos, rot, up, maxRay, body);
        var grounded = 0;
        var count = 0;
        for (var i = 0; i < 4; i++)
        {
            var front = i < 2;
            var mount = pos + Vector3.Transform(_mounts[i], rot);
            var wheelAngle = front ? WheelSteerAngle(i, SteerAngle, wheelbase, halfTrack) : 0f;
            if (!world.RaycastAmong(_ground, mount, -up, maxRay, out var hit))
            {
                _grounded[i] = false;
                _springLength[i] = MoveTowards(_springLength[i], spec.SuspensionRest, 2f * dt);
                continue;
            }

            _grounded[i] = true;
            grounded++;
            var springLength = MathF.Max(0f, hit.Distance - spec.WheelRadius);
            _springLength[i] = springLength;
            var compression = spec.SuspensionRest - springLength;
            var contact = hit.Point;
            var pointVelocity = velocity + Vector3.Cross(angular, contact - com);
            if (hit.Body is { } ground)
                pointVelocity -= ground.PointVelocity(contact);
            var compressionSpeed = -Vector3.Dot(pointVelocity, up);
            var load = spec.SuspensionStiffness * compression + spec.SuspensionDamping * compressionSpeed;
            load = Math.Clamp(load, 0f, 6f * share * 9.81f);
            var hub = mount - up * springLength;
            _impulses[count] = up * (load * dt);
            _impulsePoints[count++] = hub;

            // Tyre frame on the ground.
            var n = hit.Normal.LengthSquared() > 0.5f ? hit.Normal : up;
            var heading = forward * MathF.Cos(wheelAngle) + right * MathF.Sin(wheelAngle);
            var f = heading - n * Vector3.Dot(heading, n);
            if (f.LengthSquared() < 1e-6f)
                continue;
            f = Vector3.Normalize(f);
            var side = Vector3.Cross(f, n);
            var vLong = Vector3.Dot(pointVelocity, f);
            var vLat = Vector3.Dot(pointVelocity, side);

            var rear = !front;
            var handbrake = input.Handbrake && rear;
            var grip = spec.Grip * (handbrake ? HandbrakeRearGrip : 1f);
            var lateral = -vLat * share * LateralGain * (handbrake ? HandbrakeRearGrip : 1f);

            var longitudinal = 0f;
            var isDriven = spec.DriveWheels switch
            {
                DriveWheels.All => true,
                DriveWheels.Front => front,
                _ => rear,
            };
            if (isDriven && !handbrake)
                longitudinal += drive / driven * dt;
            var wheelBrake = brakeForce + (handbrake ? spec.BrakeForce * 0.35f : 0f);
            if (wheelBrake > 0f && MathF.Abs(vLong) > 1e-4f)
            {
                // A brake never pushes the car backwards: it takes at most half the wheel's speed per step.
                var stop = MathF.Min(wheelBrake * dt, MathF.Abs(vLong) * share * LongitudinalGain);
                longitudinal -= MathF.CopySign(stop, vLong);
            }

            var limit = grip * load * dt;
            var total = MathF.Sqrt(longitudinal * longitudinal + lateral * lateral);
            if (total > limit && total > 0f)
            {
                var k = limit / total;
                longitudinal *= k;
                lateral *= k;
            }

            _impulses[count] = f * longitudinal + side * lateral;
            _impulsePoints[count++] = contact;
        }

        GroundedWheels = grounded;
        WriteSteer();
        // All impulses come from one velocity snapshot; applying them as we went would make the car creep.
        for (var i = 0; i < count; i++)
        {
            var j = PhysicsMath.ToJ(_impulses[i]);
            var p = PhysicsMath.ToJ(_impulsePoints[i]);
            jb.ApplyImpulse(j, p, false);
        }

        // Standing still with nobody driving: sleep, so the car neither creeps nor jitters at rest.
        if (input.IsIdle && grounded >= 3 && absSpeed < SleepSpeed && angular.Length() < 0.05f)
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

        WriteModel(speed, sleeping: false);
    }

    // Everything the four wheel rays could reach, found with one walk of the tree in a box a little
    // larger than needed, and kept until the car leaves it, the world changes or a few steps passed
    // (so moving platforms are seen). Rays skip the car itself, triggers and light props (cones,
    // boxes), which the chassis pushes aside instead.
    private void GatherGround(PhysicsWorld world, Vector3 pos, Quaternion rot, Vector3 up, float maxRay, RigidBody body)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var mount = pos + Vector3.Transform(_mounts[i], rot);
            var foot = mount - up * maxRay;
            min = Vector3.Min(min, Vector3.Min(mount, foot));
            max = Vector3.Max(max, Vector3.Max(mount, foot));
        }

        var inside = min.X >= _gatheredMin.X && min.Y >= _gatheredMin.Y && min.Z >= _gatheredMin.Z &&
                     max.X <= _gatheredMax.X && max.Y <= _gatheredMax.Y && max.Z <= _gatheredMax.Z;
        if (inside && _gatherAge < RegatherSteps && _gatheredVersion == world.StructureVersion)
        {
            _gatherAge++;
            return;
        }

        _gatheredMin = min - new Vector3(GatherMargin);
        _gatheredMax = max + new Vector3(GatherMargin);
        _gatherAge = 0;
        world.GatherRayCandidates(_gatheredMin, _gatheredMax, new RayFilter(Ignore: body, MinBodyMass: LightPropMass), _ground);
        _gatheredVersion = world.StructureVersion;
    }

    private static DrivingInput Sanitize(DrivingInput input)
    {
        static float Clean(float v, float lo) => float.IsFinite(v) ? Math.Clamp(v, lo, 1f) : 0f;
        return new DrivingInput(Clean(input.Gas, 0f), Clean(input.Brake, 0f), Clean(input.Steer, -1f), input.Handbrake);
    }

    private void UpdateGear(DrivingInput input, float speed, float dt)
    {
        // Holding the brake at a standstill engages reverse; gas at a standstill goes back to drive.
        var wantsOther = InReverse
            ? input.Gas > 0.1f && input.Brake < 0.1f && speed > -StopSpeed
            : input.Brake > 0.1f && input.Gas < 0.1f && speed < StopSpeed;
        if (!wantsOther)
        {
            _reverseTimer = 0;
            return;
        }

        _reverseTimer += dt;
        if (_reverseTimer < ReverseEngageSeconds)
            return;
        _reverseTimer = 0;
        InReverse = !InReverse;
        _throttle = 0;
        _brake = 0;
    }

    private void UpdateSteering(float target, float absSpeed, float dt)
    {
        var spec = _spec;
        // The wheel turns slower at speed, and comes back to centre quicker than it leaves it.
        var rate = MathF.Max(0.2f, spec.SteerSpeed) / (1f + absSpeed / 8f);
        var returning = MathF.Abs(target) < MathF.Abs(_steer) || target * _steer < 0f;
        _steer = MoveTowards(_steer, target, (returning ? rate * 1.6f : rate) * dt);
        var lockScale = 1f - 0.6f * Math.Clamp(absSpeed / MathF.Max(1f, 0.8f * spec.TopSpeed), 0f, 1f);
        MaxSteerAngle = spec.SteerLockDegrees * (MathF.PI / 180f) * lockScale;
        SteerAngle = _steer * MaxSteerAngle;
    }

    /// <summary>Ackermann: the inner front wheel turns more than the outer one.</summary>
    private static float WheelSteerAngle(int wheel, float angle, float wheelbase, float halfTrack)
    {
        if (MathF.Abs(angle) < 1e-4f)
            return 0f;
        var radius = wheelbase / MathF.Tan(MathF.Abs(angle));
        var turningRight = angle > 0f;
        var inner = wheel == 1 == turningRight;
        var a = MathF.Atan(wheelbase / (inner ? radius - halfTrack : radius + halfTrack));
        if (a < 0f)
            a += MathF.PI;
        return MathF.CopySign(a, angle);
    }

    private void WriteSteer()
    {
        if (_model is null)
            return;
        var wheelbase = MathF.Max(0.5f, _spec.Wheelbase);
        _model.WheelSteer[0] = WheelSteerAngle(0, SteerAngle, wheelbase, _spec.TrackWidth / 2f);
        _model.WheelSteer[1] = WheelSteerAngle(1, SteerAngle, wheelbase, _spec.TrackWidth / 2f);
        _model.WheelSteer[2] = 0f;
        _model.WheelSteer[3] = 0f;
    }

    private void WriteModel(float speed, bool sleeping)
    {
        if (_model is null)
            return;
        var spec = _spec;
        var dt = GameClock.FixedStep;
        var lockedRear = LastInput.Handbrake;
        for (var i = 0; i < 4; i++)
        {
            if (!sleeping && !(lockedRear && i >= 2))
            {
                var spin = _model.WheelSpin[i] + speed / MathF.Max(0.05f, spec.WheelRadius) * dt;
                _model.WheelSpin[i] = spin % (2f * MathF.PI);
            }

            var hubHeight = _mountHeight - _springLength[i];
            _model.WheelDrop[i] = spec.WheelRadius - hubHeight;
        }

        _model.BrakeLights = !sleeping && (_brake > 0.05f || LastInput.Handbrake);
        _model.ReverseLights = InReverse;
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.CopySign(maxDelta, target - current);
}
