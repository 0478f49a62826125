/*
 * Simulates a four-wheeled car with ray-cast wheels on a single Jitter2 body, fed by the input and
 * spec of another car. TakeInput copies what a step needs and must come before Step, which does
 * nothing until a live car has been read. Step updates gear, pedals and steering, then has Wheel
 * cast each ray and push spring and tyre impulses into the body, and last decides whether the car
 * may sleep. Pedal positions, steering, gear and timers carry over between steps; the hit arrays
 * and BrakingDecel report the latest results.
 */
using Curbside.Engine.Timing;
using Curbside.Engine.Vehicles;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Curbside.Bench;

/// <summary>
/// Our car's handling written plainly on a bare Jitter2 body, as one would with Jitter2 alone: the
/// same pedals, gears, steering and Ackermann, four wheel rays through Jitter2's own tree query, the
/// same spring, damper and tyre forces, applied with Jitter2's impulse calls. It takes the driver's
/// input and the build from our car, and nothing else of our engine: no gathered candidates, no
/// slab tests, no wheels side by side.
/// </summary>
internal sealed class BareCar
{
    // The same constants as the car's own.
    private const float StopSpeed = 0.3f;
    /// <summary>
    /// How long the opposite pedal must be held to change gear while the car still rolls; below
    /// StandstillSpeed the shorter time applies.
    /// </summary>
    private const float ReverseEngageSeconds = 0.15f;
    private const float StandstillEngageSeconds = 0.04f;
    private const float StandstillSpeed = 0.05f;
    private const float SleepSpeed = 0.06f;
    private const float SleepSeconds = 0.3f;
    private const float CoastDecel = 1.5f;
    private const float CrawlDecel = 3.2f;
    private const float CrawlSpeed = 2.2f;
    private const float NoControlsDecel = 2.5f;
    private const float ReverseDriveShare = 0.7f;
    private const float LaunchAccel = 3.6f;
    private const float LaunchSpeed = 2.5f;
    private const float ParkingSteerSpeed = 2.4f;
    private const float ParkingSteerUntil = 3f;
    private const float HandbrakeRearGrip = 0.35f;
    private const float BodyFriction = 0.05f;
    /// <summary>
    /// Dynamic bodies lighter than this are ignored by the wheel rays, so the car does not ride up
    /// on them.
    /// </summary>
    private const float LightPropMass = 300f;
    /// <summary>
    /// Share of a wheel's sideways speed cancelled per step. Each wheel acts on a quarter of the
    /// mass, so four wheels within their grip together take off half of a pure sideways slide.
    /// </summary>
    private const float LateralGain = 0.5f;
    private const float LongitudinalGain = 0.5f;
    private const int Wheels = 4;

    private readonly World _world;
    private readonly RigidBody _body;
    private readonly CarSpec _spec;
    private readonly IReadOnlySet<RigidBodyShape> _rayless;
    /// <summary>
    /// Kept as one delegate, since converting the method anew for each ray would allocate.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    // The object's origin in the body's frame is minus this: Jitter2's body sits on the centre of mass.
    private readonly JVector _centerOfMass;
    /// <summary>
    /// Mounts relative to the object's origin, in the order front left, front right, rear left,
    /// rear right. Step relies on it: indexes below 2 are front wheels and 0 is the left one.
    /// Forward is -Z.
    /// </summary>
    private readonly JVector[] _mounts = new JVector[Wheels];
    private readonly float[] _springLength = new float[Wheels];
    private RigidBody? _towing;
    private DrivingInput _input;
    private bool _controlsOn;
    private float _groundGrip = 1f;
    private float _mass = 1f;
    private bool _live;
    /// <summary>
    /// Steering position from -1 to 1, before the lock angle is applied; positive is right.
    /// </summary>
    private float _steer;
    private float _throttle;
    private float _brake;
    private float _reverseTimer;
    private float _restTimer;

    public BareCar(World world, RigidBody body, RaycastCar ours, JVector centerOfMass, IReadOnlySet<RigidBodyShape> rayless)
    {
        _world = world;
        _body = body;
        Ours = ours;
        _spec = ours.Spec;
        _centerOfMass = centerOfMass;
        _rayless = rayless;
        _rayFilter = RayFilter;

        // Wheels where loaded springs hold the car's origin on the ground at rest.
        var spec = _spec;
        // Sag is how far a quarter of the weight presses a spring. With 1200 kg and a stiffness of
        // 30000 it is 1200 * 9.81 / 4 / 30000 = 0.098; with rest length and radius both 0.3 the
        // mounts sit at 0.3 + 0.202 = 0.502. The floor of 0.05 keeps soft springs from putting the
        // mount inside the wheel.
        var sag = spec.Mass * 9.81f / Wheels / MathF.Max(1f, spec.SuspensionStiffness);
        var mountHeight = spec.WheelRadius + MathF.Max(0.05f, spec.SuspensionRest - sag);
        var halfTrack = spec.TrackWidth / 2f;
        var halfBase = spec.Wheelbase / 2f;
        _mounts[0] = new JVector(-halfTrack, mountHeight, -halfBase);
        _mounts[1] = new JVector(halfTrack, mountHeight, -halfBase);
        _mounts[2] = new JVector(-halfTrack, mountHeight, halfBase);
        _mounts[3] = new JVector(halfTrack, mountHeight, halfBase);
        Array.Fill(_springLength, spec.SuspensionRest);
    }

    public RaycastCar Ours { get; }

    public RigidBody Body => _body;

    public bool InReverse { get; private set; }

    /// <summary>
    /// In radians, positive to the right, for an imagined wheel midway between the front two.
    /// </summary>
    public float SteerAngle { get; private set; }

    /// <summary>
    /// Deceleration the brakes and coasting drag ask for, before the grip limit; zero while the car
    /// sleeps with idle input.
    /// </summary>
    public float BrakingDecel { get; private set; }

    /// <summary>True when the last step cast the wheel rays (the car was awake or woke).</summary>
    public bool RanWheels { get; private set; }

    /// <summary>Each wheel's ray at the last step: hit or not, how far, and the shape it hit.</summary>
    public bool[] Hit { get; } = new bool[Wheels];

    /// <summary>
    /// Keeps its old value when a ray misses, so read it only where Hit is true.
    /// </summary>
    public float[] HitDistance { get; } = new float[Wheels];

    public RigidBodyShape?[] HitShape { get; } = new RigidBodyShape?[Wheels];

    /// <summary>The driver's input for this step and what our car knows of its surroundings, read before either world steps.</summary>
    public void TakeInput(RigidBody? towing)
    {
        var controls = Ours.ControlsInUse;
        _controlsOn = controls is not null && controls.IsActive;
        _input = _controlsOn ? controls!.Current : DrivingInput.None;
        _groundGrip = Ours.GroundGrip;
        _mass = Ours.Body?.Mass ?? 1f;
        _towing = towing;
        _live = Ours.Live && Ours.Body is { IsActive: true };
    }

    public void Step()
    {
        RanWheels = false;
        if (!_live)
            return;
        var dt = GameClock.FixedStep;
        var body = _body;
        var input = Sanitize(_input);
        // A sleeping body stays asleep on idle input, and only the steering moves on. Any other
        // input wakes it and the full step runs.
        if (!body.IsActive)
        {
            if (input.IsIdle)
            {
                BrakingDecel = 0;
                UpdateSteering(input.Steer, 0f);
                return;
            }

            body.SetActivationState(true);
        }

        RanWheels = true;
        var spec = _spec;
        var orientation = body.Orientation;
        var com = body.Position;
        var velocity = body.Velocity;
        var angular = body.AngularVelocity;
        var right = JVector.Transform(JVector.UnitX, orientation);
        var up = JVector.Transform(JVector.UnitY, orientation);
        var forward = JVector.Transform(-JVector.UnitZ, orientation);
        var origin = com - JVector.Transform(_centerOfMass, orientation);
        var speed = JVector.Dot(velocity, forward);
        var absSpeed = MathF.Abs(speed);

        // The gear comes first, because it decides which pedal drives and zeroes both ramps when
        // it changes.
        UpdateGear(input, speed);
        // In reverse the pedals swap roles: the brake pedal drives and the gas pedal brakes.
        var throttleTarget = InReverse ? input.Brake : input.Gas;
        var brakeTarget = InReverse ? input.Gas : input.Brake;
        // Rates are per second: full throttle takes a sixth of a second below LaunchSpeed and a
        // third above it, while release takes an eighth.
        var rise = absSpeed < LaunchSpeed ? 6f : 3f;
        _throttle = MoveTowards(_throttle, throttleTarget, (throttleTarget > _throttle ? rise : 8f) * dt);
        _brake = MoveTowards(_brake, brakeTarget, (brakeTarget > _brake ? 5f : 8f) * dt);
        UpdateSteering(input.Steer, absSpeed);

        var mass = MathF.Max(1f, _mass);
        var share = mass / Wheels;
        var dir = InReverse ? -1f : 1f;
        var top = InReverse ? spec.ReverseTopSpeed : spec.TopSpeed;
        // Drive is full up to three quarters of top speed, then falls in a line to zero. With a
        // top of 20 it is 1 at 15, 0.5 at 17.5 and 0 at 20.
        var fade = Math.Clamp((top - speed * dir) / MathF.Max(0.1f, 0.25f * top), 0f, 1f);
        var pull = spec.DriveForce * (InReverse ? ReverseDriveShare : 1f);
        // From standstill the pull starts at LaunchAccel times the mass, whatever the spec's drive
        // force, and blends into the spec's figure. At 1.25, half of LaunchSpeed, it is the mean
        // of the two.
        if (absSpeed < LaunchSpeed)
            pull = Lerp(mass * LaunchAccel, pull, absSpeed / LaunchSpeed);
        var drive = pull * _throttle * fade * dir;
        var driven = spec.DriveWheels == DriveWheels.All ? 4 : 2;
        var brakeForce = spec.BrakeForce * _brake / 4f;
        var decel = !_controlsOn ? NoControlsDecel : absSpeed < CrawlSpeed ? CrawlDecel : CoastDecel;
        // Coasting drag acts as a minimum brake, not an addition to the pedal. It shrinks as the
        // throttle opens and is gone at 0.3.
        brakeForce = MathF.Max(brakeForce, decel * share * MathF.Max(0f, 1f - _throttle / 0.3f));
        BrakingDecel = brakeForce / share;

        // Ackermann: both front wheels turn about one point on the rear axle's line.
        var angle = SteerAngle;
        float cos0 = 1f, sin0 = 0f, cos1 = 1f, sin1 = 0f;
        if (MathF.Abs(angle) >= 1e-4f)
        {
            var wheelbase = MathF.Max(0.5f, spec.Wheelbase);
            var halfTrack = spec.TrackWidth / 2f;
            // The inner wheel must turn more than the outer. With wheelbase 2.6, track 1.6 and a
            // tangent of 0.5 to the right, across is 1.3, leftAlong 3.0 and rightAlong 2.2, which
            // gives about 23.4 degrees left and 30.6 right around a middle of 26.6. Dividing by
            // the lengths yields cosine and sine directly.
            var t = MathF.Tan(MathF.Abs(angle));
            var across = wheelbase * t;
            var turningRight = angle > 0f;
            var sign = turningRight ? 1f : -1f;
            var leftAlong = turningRight ? wheelbase + halfTrack * t : wheelbase - halfTrack * t;
            var rightAlong = turningRight ? wheelbase - halfTrack * t : wheelbase + halfTrack * t;
            var leftLength = MathF.Sqrt(leftAlong * leftAlong + across * across);
            var rightLength = MathF.Sqrt(rightAlong * rightAlong + across * across);
            (cos0, sin0) = (leftAlong / leftLength, sign * across / leftLength);
            (cos1, sin1) = (rightAlong / rightLength, sign * across / rightLength);
        }

        var grip = spec.Grip * Math.Clamp(_groundGrip, 0.1f, 1.5f);
        var grounded = 0;
        for (var i = 0; i < Wheels; i++)
        {
            var front = i < 2;
            // The handbrake works on the rear wheels: it cuts their drive, adds 35 % of the full
            // brake force to each and lowers their grip so the tail can slide.
            var handbrake = input.Handbrake && !front;
            var isDriven = spec.DriveWheels switch
            {
                DriveWheels.All => true,
                DriveWheels.Front => front,
                _ => !front,
            };
            var slip = handbrake ? HandbrakeRearGrip : 1f;
            var (cos, sin) = i == 0 ? (cos0, sin0) : i == 1 ? (cos1, sin1) : (1f, 0f);
            var heading = sin == 0f ? forward : forward * cos + right * sin;
            var mount = origin + JVector.Transform(_mounts[i], orientation);
            // Drive is passed as an impulse and brake as a force, which Wheel multiplies by dt
            // itself. The drive of a handbraked wheel is lost, not handed to the others.
            if (Wheel(i, mount, up, heading, com, velocity, angular,
                    isDriven && !handbrake ? drive / driven * dt : 0f,
                    brakeForce + (handbrake ? spec.BrakeForce * 0.35f : 0f),
                    grip * slip, slip, share, dt))
                grounded++;
        }

        // The painted panels slide along what they touch, as our car's do.
        foreach (var arbiter in body.Contacts)
        {
            // The reference reaches the stored contact, so the write takes effect there; friction
            // is only ever lowered.
            ref var contact = ref arbiter.Handle.Data;
            if (contact.Friction > BodyFriction)
                contact.Friction = BodyFriction;
        }

        // All conditions must hold without a break for SleepSeconds, as any step that fails one
        // restarts the timer. Three grounded wheels are enough, so a car with one wheel over a dip
        // can rest.
        if (input.IsIdle && grounded >= 3 && absSpeed < SleepSpeed && angular.Length() < 0.05f)
        {
            _restTimer += dt;
            if (_restTimer >= SleepSeconds)
            {
                _restTimer = 0;
                // Sleeps the whole island, so bodies connected to the car go to rest with it.
                _world.ForceSleepIsland(body.Island);
            }
        }
        else
        {
            _restTimer = 0;
        }
    }

    // One wheel: its ray, spring and tyre, pushed into the body at once. Every wheel works from the
    // velocities read at the start of the step, so the order they push in does not matter.
    private bool Wheel(int i, JVector mount, JVector up, JVector heading, JVector com, JVector velocity, JVector angular,
        float drive, float brake, float grip, float lateralScale, float share, float dt)
    {
        var spec = _spec;
        var rest = spec.SuspensionRest;
        var radius = spec.WheelRadius;
        var down = -up;
        // The ray reaches to the bottom of the tyre at full spring extension. A miss means the
        // wheel hangs free: no force, and the spring extends at 2 per second.
        if (!_world.DynamicTree.RayCast(mount, down, rest + radius, _rayFilter, null, out var proxy, out var normal, out var distance))
        {
            Hit[i] = false;
            HitShape[i] = null;
            _springLength[i] = MoveTowards(_springLength[i], rest, 2f * dt);
            return false;
        }

        var shape = (RigidBodyShape)proxy!;
        Hit[i] = true;
        HitDistance[i] = distance;
        HitShape[i] = shape;
        // Stops at zero when the ground is closer than the wheel's radius, so compression never
        // exceeds the rest length.
        var springLength = MathF.Max(0f, distance - radius);
        _springLength[i] = springLength;
        var compression = rest - springLength;
        var contact = mount + down * distance;
        var pointVelocity = velocity + JVector.Cross(angular, contact - com);
        var ground = shape.RigidBody;
        // On an awake, movable body the slip is measured against that body's own motion at the
        // contact; otherwise the tyres would resist being carried along.
        if (ground.MotionType != MotionType.Static && ground.IsActive)
            pointVelocity -= ground.Velocity + JVector.Cross(ground.AngularVelocity, contact - ground.Position);
        // Positive while the car sinks towards the ground, so the damper adds load on the way down
        // and takes it off on the way up.
        var compressionSpeed = -JVector.Dot(pointVelocity, up);
        var load = spec.SuspensionStiffness * compression + spec.SuspensionDamping * compressionSpeed;
        // A spring never pulls the car down, and six times a quarter of the weight caps the kick
        // of a hard landing.
        load = Math.Clamp(load, 0f, 6f * share * 9.81f);
        var hub = mount - up * springLength;
        var push = up * (load * dt);
        _body.ApplyImpulse(push, hub, false);

        // Falls back to the car's up when the ray returns no usable normal.
        var n = normal.LengthSquared() > 0.5f ? normal : up;
        // Lays the heading onto the ground plane. If almost nothing is left, the wheel has no
        // rolling direction: it still counts as grounded and keeps its spring push, but gives no
        // tyre force.
        var f = heading - n * JVector.Dot(heading, n);
        if (f.LengthSquared() < 1e-6f)
            return true;
        f = JVector.Normalize(f);
        var side = JVector.Cross(f, n);
        var vLong = JVector.Dot(pointVelocity, f);
        var vLat = JVector.Dot(pointVelocity, side);
        var lateral = -vLat * share * LateralGain * lateralScale;
        var longitudinal = drive;
        if (brake > 0f && MathF.Abs(vLong) > 1e-4f)
        {
            // Braking is capped by the speed left, so it cannot push the wheel backwards. At 0.1
            // with a share of 300 the cap is 0.1 * 300 * 0.5 = 15, however hard the pedal is
            // pressed.
            var stop = MathF.Min(brake * dt, MathF.Abs(vLong) * share * LongitudinalGain);
            longitudinal -= MathF.CopySign(stop, vLong);
        }

        // Both directions share one grip limit and are scaled together, which keeps the force's
        // direction. With a limit of 30, a demand of 30 along and 40 across has length 50, so k is
        // 0.6 and 18 and 24 remain. With no load there is no tyre force.
        var limit = grip * load * dt;
        var totalSquared = longitudinal * longitudinal + lateral * lateral;
        if (totalSquared > limit * limit && totalSquared > 0f)
        {
            var k = limit / MathF.Sqrt(totalSquared);
            longitudinal *= k;
            lateral *= k;
        }

        var tyre = f * longitudinal + side * lateral;
        _body.ApplyImpulse(tyre, contact, false);
        return true;
    }

    // As our car's rays: not the car, not what it tows, not light props, not shapes that let rays through.
    private bool RayFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape)
            return false;
        var hit = shape.RigidBody;
        // Static shapes skip the body checks, and kinematic bodies count as ground whatever their
        // mass.
        if (hit.MotionType != MotionType.Static)
        {
            if (hit == _body || hit == _towing)
                return false;
            if (hit.MotionType == MotionType.Dynamic && hit.Mass < LightPropMass)
                return false;
        }

        return _rayless.Count == 0 || !_rayless.Contains(shape);
    }

    private static DrivingInput Sanitize(DrivingInput input)
    {
        // NaN and infinities become 0; other values are clamped, so a gas of 1.4 becomes 1.
        static float Clean(float v, float lo) => float.IsFinite(v) ? Math.Clamp(v, lo, 1f) : 0f;
        return new DrivingInput(Clean(input.Gas, 0f), Clean(input.Brake, 0f), Clean(input.Steer, -1f), input.Handbrake);
    }

    private void UpdateGear(DrivingInput input, float speed)
    {
        // A change needs one pedal above 0.1 and the other below it, so pressing both keeps the
        // gear. The speed test is one-sided: a car in forward gear already rolling backwards may
        // engage reverse too.
        var wantsOther = InReverse
            ? input.Gas > 0.1f && input.Brake < 0.1f && speed > -StopSpeed
            : input.Brake > 0.1f && input.Gas < 0.1f && speed < StopSpeed;
        if (!wantsOther)
        {
            _reverseTimer = 0;
            return;
        }

        _reverseTimer += GameClock.FixedStep;
        var wait = MathF.Abs(speed) < StandstillSpeed ? StandstillEngageSeconds : ReverseEngageSeconds;
        if (_reverseTimer < wait)
            return;
        _reverseTimer = 0;
        InReverse = !InReverse;
        // The pedals have just swapped roles, so positions built up under the old gear must not
        // carry over.
        _throttle = 0;
        _brake = 0;
    }

    private void UpdateSteering(float target, float absSpeed)
    {
        var spec = _spec;
        // The car's own steering rate falls with speed, to half at 8. Below ParkingSteerUntil it
        // is blended with the fixed parking rate, which applies alone at standstill.
        var own = MathF.Max(0.2f, spec.SteerSpeed) / (1f + absSpeed / 8f);
        var rate = Lerp(ParkingSteerSpeed, own, Math.Clamp(absSpeed / ParkingSteerUntil, 0f, 1f));
        // Unwinding towards centre, or crossing to the other side, runs 1.6 times as fast as
        // winding on.
        var returning = MathF.Abs(target) < MathF.Abs(_steer) || target * _steer < 0f;
        _steer = MoveTowards(_steer, target, (returning ? rate * 1.6f : rate) * GameClock.FixedStep);
        // The usable lock shrinks to 40 % at 80 % of top speed. With a top of 25 and a speed of 10
        // the scale is 0.7, so a lock of 35 degrees becomes 24.5.
        var lockScale = 1f - 0.6f * Math.Clamp(absSpeed / MathF.Max(1f, 0.8f * spec.TopSpeed), 0f, 1f);
        var maxSteer = spec.SteerLockDegrees * (MathF.PI / 180f) * lockScale;
        SteerAngle = _steer * maxSteer;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Lands exactly on the target once it is within maxDelta, so ramps neither overshoot nor
    /// jitter around it.
    /// </summary>
    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.CopySign(maxDelta, target - current);
}
