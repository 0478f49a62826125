using System.Numerics;
using System.Runtime.CompilerServices;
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
    // Below this speed (m/s) the car counts as stopped for gear changes and parking.
    private const float StopSpeed = 0.3f;
    private const float ReverseEngageSeconds = 0.15f;
    // From a standstill the gear changes almost at once, so a short tap on brake backs the car.
    private const float StandstillEngageSeconds = 0.04f;
    private const float StandstillSpeed = 0.05f;
    private const float SleepSpeed = 0.06f;
    private const float SleepSeconds = 0.3f;

    // Decelerations (m/s²) when nobody presses a pedal: engine braking, the hold near a stop, and
    // the gentle stop while the controls are hidden.
    private const float CoastDecel = 1.5f;
    private const float CrawlDecel = 3.2f;
    // Below this speed (m/s) letting go stops the car within about a metre.
    private const float CrawlSpeed = 2.2f;
    private const float NoControlsDecel = 2.5f;

    private const float ReverseDriveShare = 0.7f;

    // At walking pace every car pulls away alike (m/s² at full pedal), heavy or light, so a short
    // tap moves it a short, repeatable distance; the pedal also comes in quicker there.
    private const float LaunchAccel = 3.6f;
    private const float LaunchSpeed = 2.5f;

    // Locks per second of the wheel at parking speed, the same on every car; the spec's own rate
    // takes over with speed.
    private const float ParkingSteerSpeed = 2.4f;
    private const float ParkingSteerUntil = 3f;
    private const float HandbrakeRearGrip = 0.35f;

    /// <summary>The controls object the car takes its input from; the scene binds it. When left empty the first one in the scene is used.</summary>
    public DrivingControls? Controls;

    /// <summary>Share of the tyres' grip the ground gives: 1 on dry asphalt, less on a wet street.</summary>
    public float GroundGrip = 1f;

    private const float BodyFriction = 0.05f;

    // Bodies lighter than this are props the wheels roll through rather than onto.
    private const float LightPropMass = 300f;

    private readonly WheelRig _wheels = new(4);
    // The front wheels' steering as cosine and sine, for the tyres and the model.
    private readonly Vector2[] _frontHeadings = [WheelRig.Straight, WheelRig.Straight];
    private RigidBody? _body;
    private PhysicsWorld? _physics;
    private CarModel? _model;
    // The model while something shows it: wheel spin, steer and lamps only feed the screen.
    private CarModel? _shown;
    private GameRuntime? _runtime;
    private CarSpec _spec = new();
    private float _steer;
    private float _throttle;
    private float _brake;
    private float _reverseTimer;
    private float _restTimer;
    private bool _controlsSearched;
    // The steering angle, wheelbase and track the front headings were last worked out for.
    private Vector3 _headingsFor = new(float.NaN);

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

    /// <summary>The deceleration the brakes and engine braking asked of the car at the last step, m/s² (a hitched trailer brakes alike).</summary>
    public float BrakingDecel { get; private set; }

    public RigidBody? Body => _body;

    /// <summary>The bay this car should park in, when the stage has one; the top view frames it.</summary>
    public ParkingGoal? Goal { get; set; }

    /// <summary>The trailer's body while one is hitched (its wheel rays skip it, as the trailer's skip the car).</summary>
    public RigidBody? Towing { get; internal set; }

    protected override void OnCreated()
    {
        _runtime = Runtime;
        _physics = _runtime.Physics;
        _model = SceneObject.GetComponent<CarModel>();
        _body = SceneObject.GetComponent<RigidBody>();
        if (_model is not null)
        {
            try
            {
                _spec = CarSpecs.Load(Runtime.ContentRoot, _model.Spec, Runtime.Platform.Log);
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

        var halfTrack = _spec.TrackWidth / 2f;
        var halfBase = _spec.Wheelbase / 2f;
        _wheels.Place([new(-halfTrack, -halfBase), new(halfTrack, -halfBase), new(-halfTrack, halfBase), new(halfTrack, halfBase)],
            _spec.Mass * 9.81f / 4f, Suspension);
    }

    protected override void OnEnabled()
    {
        // A car that comes back (after the car wash) starts at rest, in the gear it had.
        _throttle = 0;
        _brake = 0;
        _restTimer = 0;
    }

    private WheelSuspension Suspension => new(_spec.SuspensionRest, _spec.WheelRadius, _spec.SuspensionStiffness, _spec.SuspensionDamping);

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
        // One lookup of the body for the whole step: each one syncs the world and checks the pose.
        var entry = body is not null && body.IsActive ? body.Simulated(_physics!) : null;
        if (body is null || entry is null)
            return;
        var dt = GameClock.FixedStep;
        _shown = _runtime!.HasView ? _model : null;
        var controls = FindControls();
        var controlsOn = controls is not null && controls.IsActive;
        var input = controlsOn ? controls!.Current : DrivingInput.None;
        input = Sanitize(input);
        LastInput = input;

        if (!entry.IsAwake && StaysAsleep(entry, input, dt))
            return;

        var spec = _spec;
        var c = new ChassisState(entry);
        var speed = Vector3.Dot(c.Velocity, c.Forward);
        ForwardSpeed = speed;
        var absSpeed = MathF.Abs(speed);

        UpdateGear(input, speed, dt);
        var throttleTarget = InReverse ? input.Brake : input.Gas;
        var brakeTarget = InReverse ? input.Gas : input.Brake;
        // Pedals ease in and let go quicker, so key presses do not jerk the car; at walking pace they come in quicker.
        var rise = absSpeed < LaunchSpeed ? 6f : 3f;
        _throttle = MoveTowards(_throttle, throttleTarget, (throttleTarget > _throttle ? rise : 8f) * dt);
        _brake = MoveTowards(_brake, brakeTarget, (brakeTarget > _brake ? 5f : 8f) * dt);
        UpdateSteering(input.Steer, absSpeed, dt);

        var mass = MathF.Max(1f, body.Mass);
        var share = mass / 4f;
        var dir = InReverse ? -1f : 1f;
        var top = InReverse ? spec.ReverseTopSpeed : spec.TopSpeed;
        var speedInGear = speed * dir;
        var fade = Math.Clamp((top - speedInGear) / MathF.Max(0.1f, 0.25f * top), 0f, 1f);
        var pull = spec.DriveForce * (InReverse ? ReverseDriveShare : 1f);
        if (absSpeed < LaunchSpeed)
            pull = Lerp(mass * LaunchAccel, pull, absSpeed / LaunchSpeed);
        var drive = pull * _throttle * fade * dir;
        var driven = spec.DriveWheels == DriveWheels.All ? 4 : 2;

        // Braking wanted from each wheel (N), before the friction circle.
        var brakeForce = spec.BrakeForce * _brake / 4f;
        // Engine braking and rolling resistance fade out as the gas goes in, so part throttle holds a speed smoothly.
        var decel = !controlsOn ? NoControlsDecel : absSpeed < CrawlSpeed ? CrawlDecel : CoastDecel;
        brakeForce = MathF.Max(brakeForce, decel * share * MathF.Max(0f, 1f - _throttle / 0.3f));
        BrakingDecel = brakeForce / share;

        var suspension = Suspension;
        // Rays skip the car itself, triggers and light props (cones, boxes), which the chassis pushes aside instead.
        _wheels.Gather(_physics!, c, spec.SuspensionRest + spec.WheelRadius,
            new RayFilter(Ignore: body, AlsoIgnore: Towing, MinBodyMass: LightPropMass));
        _wheels.BeginStep();
        WriteSteer();
        var wheels = _wheels;
        var grip = spec.Grip * Math.Clamp(GroundGrip, 0.1f, 1.5f);
        var asks = default(WheelAsks);
        for (var i = 0; i < 4; i++)
        {
            var front = i < 2;
            var handbrake = input.Handbrake && !front;
            var isDriven = spec.DriveWheels switch
            {
                DriveWheels.All => true,
                DriveWheels.Front => front,
                _ => !front,
            };
            var slip = handbrake ? HandbrakeRearGrip : 1f;
            var heading = front ? _frontHeadings[i] : WheelRig.Straight;
            asks.SteerCos[i] = heading.X;
            asks.SteerSin[i] = heading.Y;
            asks.Drive[i] = isDriven && !handbrake ? drive / driven * dt : 0f;
            asks.Brake[i] = brakeForce + (handbrake ? spec.BrakeForce * 0.35f : 0f);
            asks.Grip[i] = grip * slip;
            asks.LateralScale[i] = slip;
        }

        var grounded = wheels.StepAll(asks, c, suspension, share, dt);
        GroundedWheels = grounded;
        _wheels.Apply(entry);
        // Painted panels slide along what they touch: with grippy sides a car pressed to a wall or a
        // block's corner could not steer away from it.
        entry.CapContactFriction(BodyFriction);
        var angular = c.Angular;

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

    // Out of line, so the awake step's code stays small: true while the car sleeps on, else it wakes.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool StaysAsleep(BodyEntry entry, DrivingInput input, float dt)
    {
        if (input.IsIdle)
        {
            // Asleep: the wheel still turns under the driver's hands, the car stays put.
            ForwardSpeed = 0;
            BrakingDecel = 0;
            UpdateSteering(input.Steer, 0f, dt);
            WriteSteer();
            WriteModel(0f, sleeping: true);
            return true;
        }

        entry.Wake();
        return false;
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
        var wait = MathF.Abs(speed) < StandstillSpeed ? StandstillEngageSeconds : ReverseEngageSeconds;
        if (_reverseTimer < wait)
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
        var own = MathF.Max(0.2f, spec.SteerSpeed) / (1f + absSpeed / 8f);
        var rate = Lerp(ParkingSteerSpeed, own, Math.Clamp(absSpeed / ParkingSteerUntil, 0f, 1f));
        var returning = MathF.Abs(target) < MathF.Abs(_steer) || target * _steer < 0f;
        _steer = MoveTowards(_steer, target, (returning ? rate * 1.6f : rate) * dt);
        var lockScale = 1f - 0.6f * Math.Clamp(absSpeed / MathF.Max(1f, 0.8f * spec.TopSpeed), 0f, 1f);
        MaxSteerAngle = spec.SteerLockDegrees * (MathF.PI / 180f) * lockScale;
        SteerAngle = _steer * MaxSteerAngle;
    }

    // The front wheels' steering for this step, for the tyres and the model alike. Ackermann: both
    // wheels turn about one centre on the rear axle's line, so the inner wheel turns more. With the
    // tangent of the middle wheel's angle t, a wheel half a track inside sees the centre at
    // (wheelbase - halfTrack·t) along the car and wheelbase·t across, scaled alike; outside, plus.
    private void WriteSteer()
    {
        var angle = SteerAngle;
        // The wheel often holds still between steps: the headings of the same angle and build stand.
        var spec = _spec;
        if (angle == _headingsFor.X && spec.Wheelbase == _headingsFor.Y && spec.TrackWidth == _headingsFor.Z)
        {
            WriteHeadings();
            return;
        }

        _headingsFor = new Vector3(angle, spec.Wheelbase, spec.TrackWidth);
        if (MathF.Abs(angle) < 1e-4f)
        {
            _frontHeadings[0] = WheelRig.Straight;
            _frontHeadings[1] = WheelRig.Straight;
        }
        else
        {
            var wheelbase = MathF.Max(0.5f, _spec.Wheelbase);
            var halfTrack = _spec.TrackWidth / 2f;
            var t = MathF.Tan(MathF.Abs(angle));
            var across = wheelbase * t;
            var turningRight = angle > 0f;
            for (var wheel = 0; wheel < 2; wheel++)
            {
                var inner = wheel == 1 == turningRight;
                var along = inner ? wheelbase - halfTrack * t : wheelbase + halfTrack * t;
                var length = MathF.Sqrt(along * along + across * across);
                var sign = turningRight ? 1f : -1f;
                _frontHeadings[wheel] = new Vector2(along / length, sign * across / length);
            }
        }

        WriteHeadings();
    }

    private void WriteHeadings()
    {
        if (_shown is not { } model)
            return;
        model.WheelHeading[0] = _frontHeadings[0];
        model.WheelHeading[1] = _frontHeadings[1];
    }

    private void WriteModel(float speed, bool sleeping)
    {
        if (_shown is not { } model)
            return;
        var spec = _spec;
        var dt = GameClock.FixedStep;
        var lockedRear = LastInput.Handbrake;
        var turn = speed / MathF.Max(0.05f, spec.WheelRadius) * dt;
        for (var i = 0; i < 4; i++)
        {
            if (!sleeping && !(lockedRear && i >= 2))
                model.WheelSpin[i] = WrapTurn(model.WheelSpin[i] + turn);
            model.WheelDrop[i] = _wheels.Drop(i, spec.WheelRadius);
        }

        model.BrakeLights = !sleeping && (_brake > 0.05f || LastInput.Handbrake);
        model.ReverseLights = InReverse;
    }

    // Same result as spin % 2π, without the remainder call: one turn past the wrap subtracts exactly.
    private static float WrapTurn(float spin)
    {
        const float turn = 2f * MathF.PI;
        if (spin >= turn && spin < 2f * turn)
            return spin - turn;
        if (spin <= -turn && spin > -2f * turn)
            return spin + turn;
        return MathF.Abs(spin) < turn ? spin : spin % turn;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float MoveTowards(float current, float target, float maxDelta) => WheelRig.MoveTowards(current, target, maxDelta);
}
