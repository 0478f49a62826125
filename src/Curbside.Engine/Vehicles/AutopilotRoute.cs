using System.Numerics;
using Curbside.Engine.Scenes;

namespace Curbside.Engine.Vehicles;

/// <summary>
/// An authored route and the autopilot that drives it when the game runs with the autopilot on.
/// Leg i runs from the previous point (the car's start for the first) to <see cref="Points"/>[i],
/// forwards or in reverse, at up to <see cref="Speeds"/>[i] m/s; the last point is where the car's
/// centre must stop. Points are in this object's frame. The autopilot steers by pure pursuit and
/// presses the pedals of the car's own controls, so it stops when those are hidden. It writes
/// {"type":"autopilot","state":"arrived"} once the car stands at the end, or "stuck" with the place
/// when it makes no progress.
/// </summary>
public sealed class AutopilotRoute : Component
{
    public Vector3[] Points = [];
    public bool[] Reverse = [];
    public float[] Speeds = [];

    /// <summary>The car to drive; when empty, the first active car in the scene.</summary>
    public SceneObject? Car;

    /// <summary>How close the car's centre must stop to the last point, metres.</summary>
    public float StopTolerance = 0.5f;

    /// <summary>How far the heading may be from the last leg's direction at the stop, degrees.</summary>
    public float HeadingTolerance = 15f;

    /// <summary>Seconds without progress after which the autopilot gives up.</summary>
    public float StuckSeconds = 8f;

    /// <summary>End the game once the route is done or stuck (for test courses run from the command line).</summary>
    public bool QuitWhenDone;

    /// <summary>Set when a planning <see cref="Autopilot"/> takes these points as its hints: the route then never drives itself.</summary>
    public bool HintOnly { get; set; }

    private const float DefaultSpeed = 3f;
    private const float Decel = 1.2f;
    private const float Progress = 0.25f;
    private const float LookaheadPerWheelbase = 0.8f;
    private const float LookaheadPerWheelbaseReverse = 1.0f;

    // Giving way: how hard the car can stop for something in its path (m/s²), the gap it keeps, and
    // how long it waits for a way that stays shut before it counts as stuck.
    private const float GiveWayDecel = 2f;
    private const float GiveWayGap = 1.0f;
    private const float GiveWayHeight = 0.6f;
    private const float MaxWaitSeconds = 40f;

    private readonly List<RaycastCar> _carSearch = [];
    private RaycastCar? _car;
    private Vector3 _legStart;
    private int _leg = -1;
    private float _bestRemaining;
    private double _lastProgress;
    private double _waitingSince = -1;

    public AutopilotState State { get; private set; } = AutopilotState.Waiting;

    /// <summary>The leg being driven (0-based), −1 before the start.</summary>
    public int Leg => _leg;

    protected override void OnPhysicsStep()
    {
        if (!Runtime.AutopilotEnabled || HintOnly || State is AutopilotState.Arrived or AutopilotState.Stuck || Points.Length == 0)
            return;
        var car = ResolveCar();
        if (car is null || !car.IsActive)
            return;
        var controls = car.ControlsInUse;
        if (controls is null)
            return;
        var now = Time.Time;
        if (_leg < 0)
        {
            _leg = 0;
            _legStart = car.SceneObject.Position;
            _bestRemaining = float.MaxValue;
            _lastProgress = now;
            State = AutopilotState.Driving;
        }

        controls.SetAutopilot(Drive(car, now));
    }

    private RaycastCar? ResolveCar() => CarFinder.Resolve(ref _car, Car, SceneObject, _carSearch);

    private Vector3 WorldPoint(int i) => SceneObject.TransformPoint(Points[i]);

    private DrivingInput Drive(RaycastCar car, double now)
    {
        var spec = car.Spec;
        var obj = car.SceneObject;
        var centre = Flat(obj.Position);
        var forward = CameraMath.FlatForward(obj.Rotation);
        var last = _leg == Points.Length - 1;
        var start = Flat(_legStart);
        var end = Flat(WorldPoint(_leg));
        var legVector = end - start;
        var legLength = legVector.Length();
        var legDir = legLength > 1e-3f ? legVector / legLength : forward;
        var reverse = _leg < Reverse.Length && Reverse[_leg];
        var dir = reverse ? -1f : 1f;
        var along = Vector3.Dot(centre - start, legDir);
        var remaining = legLength - along;

        // Progress is the remaining distance shrinking; none for a while means stuck.
        if (remaining < _bestRemaining - Progress)
        {
            _bestRemaining = remaining;
            _lastProgress = now;
        }
        else if (now - _lastProgress > StuckSeconds)
        {
            State = AutopilotState.Stuck;
            Runtime.Events.Emit("autopilot", new { state = "stuck", x = Math.Round(obj.Position.X, 2), z = Math.Round(obj.Position.Z, 2) });
            Finish();
            return DrivingInput.None;
        }

        var speed = car.ForwardSpeed * dir;

        // A closed barrier, or something rolling across: stop short and wait, as a driver would,
        // while the way stays shut; waiting is not being stuck until it has gone on far too long.
        if (WayAhead(car, forward * dir, MathF.Max(0f, speed), remaining, last) is { } gap && gap < remaining + 0.5f)
        {
            if (_waitingSince < 0)
                _waitingSince = now;
            if (now - _waitingSince < MaxWaitSeconds)
                _lastProgress = now;
            // The pedal that brakes this way of travel, only while rolling (at a standstill it would change gear).
            var stopping = MathF.Abs(car.ForwardSpeed) > 0.6f ? 1f : 0f;
            return reverse
                ? new DrivingInput(Gas: stopping, Brake: 0f, Steer: 0f, Handbrake: true)
                : new DrivingInput(Gas: 0f, Brake: stopping, Steer: 0f, Handbrake: true);
        }

        _waitingSince = -1;
        var nextReverse = !last && _leg + 1 < Reverse.Length && Reverse[_leg + 1];
        var cusp = last || nextReverse != reverse;
        if (!last && (remaining <= (cusp ? StopTolerance : 1.0f) || along >= legLength))
        {
            // A change of direction waits for the car to stand.
            if (!cusp || MathF.Abs(car.ForwardSpeed) < 0.3f)
            {
                _legStart = WorldPoint(_leg);
                _leg++;
                _bestRemaining = float.MaxValue;
                _lastProgress = now;
                return Drive(car, now);
            }
        }

        if (last && MathF.Abs(remaining) <= StopTolerance * 0.6f)
        {
            var stopped = MathF.Abs(car.ForwardSpeed) < 0.05f && car.Body is { } b && (!b.IsAwake || b.Velocity.Length() < 0.05f);
            if (stopped && Arrived(car, end, legDir, dir))
            {
                State = AutopilotState.Arrived;
                Runtime.Events.Emit("autopilot", new { state = "arrived" });
                Finish();
            }

            return DrivingInput.None;
        }

        // The last leg may need a short shuffle back or forth when the car stopped past the point.
        var pathDir = legDir;
        if (last && remaining < 0f)
        {
            dir = -dir;
            speed = -speed;
            remaining = -remaining;
            reverse = !reverse;
            pathDir = -legDir;
        }

        var legSpeed = _leg < Speeds.Length && Speeds[_leg] > 0f ? Speeds[_leg] : DefaultSpeed;
        var target = MathF.Min(legSpeed, MathF.Sqrt(2f * Decel * MathF.Max(0f, remaining - (cusp ? 0.15f : -3f))));
        // Creep the last stretch to a stop point instead of stalling short of it.
        if (cusp)
            target = remaining > 0.25f ? MathF.Max(target, MathF.Min(0.6f, legSpeed)) : 0f;

        // Pure pursuit from the rear axle, which moves along the body. A long car needs a longer
        // look ahead: with one shorter than its wheelbase it over-steers, worst in reverse.
        var axle = centre - forward * (spec.Wheelbase / 2f);
        var lookahead = Math.Clamp((reverse ? 1.6f : 2.2f) + 0.5f * MathF.Abs(car.ForwardSpeed), 2f, 7f);
        lookahead = MathF.Max(lookahead, (reverse ? LookaheadPerWheelbaseReverse : LookaheadPerWheelbase) * spec.Wheelbase);
        var aim = pathDir == legDir
            ? AimAlongRoute(start, legDir, along, legLength, lookahead, reverse)
            : start + legDir * along + pathDir * lookahead;
        var toAim = aim - axle;
        var motion = forward * dir;
        var right = Vector3.Cross(motion, Vector3.UnitY);
        var sinAlpha = Vector3.Dot(Vector3.Normalize(toAim), right);
        var curvature = 2f * sinAlpha / MathF.Max(0.5f, toAim.Length());
        var wheelAngle = MathF.Atan(spec.Wheelbase * curvature) * dir;
        var steer = Math.Clamp(wheelAngle / MathF.Max(0.05f, car.MaxSteerAngle), -1f, 1f);

        // Pedals: the one for the wanted direction drives (and brakes a car rolling the wrong way);
        // the other one brakes, but only well above a standstill, where it would engage the other gear.
        var go = reverse ? 1 : 0;
        float drive = 0f, hold = 0f;
        var inGear = car.InReverse == reverse;
        if (speed < -0.2f || !inGear)
        {
            drive = 1f;
        }
        else
        {
            var error = target - speed;
            if (target > 0f && error > -0.4f)
                drive = Math.Clamp(0.25f + 0.5f * error, 0f, 1f);
            else if (speed > target + 0.25f && speed > 0.6f)
                hold = Math.Clamp(0.2f + 0.4f * (speed - target), 0f, 1f);
        }

        return go == 1
            ? new DrivingInput(Gas: hold, Brake: drive, Steer: steer, Handbrake: false)
            : new DrivingInput(Gas: drive, Brake: hold, Steer: steer, Handbrake: false);
    }

    // The point the given distance ahead of the car's place on the current leg, following the next
    // legs while they keep the direction of travel, so a curve drawn as short legs is followed as a
    // curve. A change of direction, or the end, ends the path: past it the aim runs straight on.
    private Vector3 AimAlongRoute(Vector3 start, Vector3 legDir, float along, float legLength, float distance, bool reverse)
    {
        var rest = MathF.Max(0f, legLength - along);
        var from = start + legDir * along;
        if (distance <= rest)
            return from + legDir * distance;
        var left = distance - rest;
        var point = start + legDir * legLength;
        var dir = legDir;
        for (var k = _leg + 1; k < Points.Length; k++)
        {
            if ((k < Reverse.Length && Reverse[k]) != reverse)
                break;
            var next = Flat(WorldPoint(k));
            var segment = next - point;
            var length = segment.Length();
            if (length < 1e-3f)
                continue;
            dir = segment / length;
            if (left <= length)
                return point + dir * left;
            left -= length;
            point = next;
        }

        return point + dir * left;
    }

    // Distance from the bumper to something solid on the car's line within stopping distance; null when clear.
    // Slopes (a ramp ahead) and the car's own trailer do not count, and the last stretch into a bay,
    // where walls and kerbs are meant to be close, is not looked at.
    private float? WayAhead(RaycastCar car, Vector3 motion, float speed, float remaining, bool last)
    {
        var look = speed * speed / (2f * GiveWayDecel) + GiveWayGap;
        if (last && remaining < look + 1.5f)
            return null;
        var spec = car.Spec;
        var bumper = car.SceneObject.Position + motion * (spec.Length / 2f) + Vector3.UnitY * GiveWayHeight;
        var filter = new Physics.RayFilter(Ignore: car.Body, AlsoIgnore: car.Towing);
        if (!Runtime.Physics.Raycast(bumper, motion, look, out var hit, filter) || hit.Normal.Y > 0.5f)
            return null;
        return hit.Distance;
    }

    private bool Arrived(RaycastCar car, Vector3 end, Vector3 legDir, float dir)
    {
        var centre = Flat(car.SceneObject.Position);
        if (Vector3.Distance(centre, end) > StopTolerance)
            return false;
        var heading = CameraMath.FlatForward(car.SceneObject.Rotation);
        var cos = Vector3.Dot(heading, legDir * dir);
        return cos >= MathF.Cos(HeadingTolerance * MathF.PI / 180f);
    }

    private void Finish()
    {
        if (QuitWhenDone)
            Runtime.RequestQuit();
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
