using System.Numerics;
using Curbside.Engine.Hosting;
using Curbside.Engine.Scenes;
using Curbside.Engine.Timing;
using Curbside.Engine.Vehicles.Planning;

namespace Curbside.Engine.Vehicles;

/// <summary>
/// The planning autopilot: from the scene as it stands (its solid colliders) and the car's build,
/// it plans a way into the goal bay with forward and reverse moves, then drives it through the
/// car's own controls and holds still in the bay. Points of an <see cref="AutopilotRoute"/> are
/// only hints: when the bay cannot be reached yet (it is closed, or a barrier is down) it drives
/// to the furthest hint it can reach and waits there for the way to open. It writes
/// {"type":"autopilot","state":"planned","segments":n,"length":m} for each plan, then "arrived",
/// "stuck" (with the place) or "no-path" (with the reason).
/// </summary>
public sealed partial class Autopilot : Component
{
    /// <summary>The car to drive; when empty, the first active car in the scene.</summary>
    public SceneObject? Car;

    /// <summary>The goal bay: its pose is the middle of the bay, its forward the way a car parked nose-in faces.</summary>
    public SceneObject? Goal;

    /// <summary>Inside size of the bay lines, metres: across and along.</summary>
    public float GoalWidth = 2.8f;
    public float GoalLength = 5.6f;

    public ParkingDirection Arrive = ParkingDirection.Either;

    /// <summary>Back into the bay (a gap at the kerb), never nose first.</summary>
    public bool BackIn;

    /// <summary>The bay is the towed trailer's (a loading dock): the trailer parks in it, the car stands in line ahead.</summary>
    public bool ForTrailer;

    /// <summary>Optional waypoints of the stage's author.</summary>
    public AutopilotRoute? Hints;

    /// <summary>End the game once parked or given up (for runs from the command line).</summary>
    public bool QuitWhenDone;

    /// <summary>Seconds without progress after which the autopilot plans again, and then gives up.</summary>
    public float StuckSeconds = 12f;

    /// <summary>Drive even while the game's autopilot is off (a demonstration for the player).</summary>
    public bool Engaged;

    private const int MaxReplans = 2;
    private const int MaxCuspReplans = 8;
    private const double CuspReplanGap = 4.0;
    private const float TightMargin = 0.04f;
    private const float NarrowMargin = 0.12f;
    private const float RetrySeconds = 1f;
    private const double TrailerWaitSeconds = 1.0;

    private readonly List<RaycastCar> _carSearch = [];
    private readonly ObstacleMap _map = new();
    private readonly StageObstacles _obstacles = new();
    private readonly PathPlanner _planner = new();
    private PlannedPath _path = new();
    // Plans are made here and swapped in only when they succeed, so a failed one leaves the current path whole.
    private PlannedPath _scratch = new();
    private readonly PathFollower _follower = new();
    private readonly Pose2[] _goals = new Pose2[2];
    private RaycastCar? _car;
    private VehicleShape _shape;
    private Trailer? _trailer;
    private bool _toHint;
    private bool _controlsWereHidden;
    private int _replans;
    private int _cuspReplans;
    private double _lastCuspReplan = double.NegativeInfinity;
    private double _lastProgress;
    private double _nextRetry;
    private float _bestRemaining;
    private int _progressSegment;
    private DrivingInput _lastInput;


    public AutopilotState State { get; private set; } = AutopilotState.Waiting;

    /// <summary>The way being driven (empty before the first plan).</summary>
    public PlannedPath Path => _path;

    /// <summary>Why the last plan failed, or null.</summary>
    public string? Reason { get; private set; }

    /// <summary>The planner's settings (margin, cells), for tests and tuning.</summary>
    public PathPlanner Planner => _planner;

    /// <summary>Raised once when the car stands parked, or the autopilot gave up.</summary>
    public event Action<Autopilot>? Finished;

    /// <summary>The obstacles as last read from the scene.</summary>
    public ObstacleMap Map => _usedMap ?? _map;

    /// <summary>The car being driven once known.</summary>
    public RaycastCar? DrivenCar => _car;

    protected override void OnPhysicsStep()
    {
        if (!(Runtime.AutopilotEnabled || Engaged) || State is AutopilotState.Stuck or AutopilotState.NoPath)
            return;
        var car = ResolveCar();
        if (car is null || !car.IsActive)
            return;
        var controls = car.ControlsInUse;
        if (controls is null)
            return;
        if (State == AutopilotState.Arrived)
        {
            controls.SetAutopilot(DrivingInput.None);
            return;
        }

        var now = Time.Time;
        // A plan asked for on the step before is taken on this one, however long it took to make:
        // the game holds meanwhile, so the drive is the same on any machine.
        if (_planStage != PlanStage.None && !TakePlan(car, now))
            return;

        // A trailer hitched or let go changes what is driven: plan again for the rig as it is.
        if (State == AutopilotState.Driving && HitchedTrailer(car) != _trailer)
        {
            AskPlan(car, controls, now, PlanFor.Start);
            return;
        }

        if (!controls.IsActive)
        {
            // The stage holds the car (a fuel stop): wait, and plan afresh once it lets go.
            _controlsWereHidden = true;
            _lastProgress = now;
            return;
        }

        // A trailer's bay needs the trailer: it hitches itself on its first steps, so give it those.
        if (State == AutopilotState.Waiting && ForTrailer && HitchedTrailer(car) is null && now < TrailerWaitSeconds)
            return;

        if (State == AutopilotState.Waiting || _controlsWereHidden)
        {
            _controlsWereHidden = false;
            if (State == AutopilotState.Waiting || _toHint || _follower.Current != PathFollower.Phase.Done)
            {
                AskPlan(car, controls, now, PlanFor.Start);
                return;
            }
        }

        Drive(car, controls, now);
    }

    private void Drive(RaycastCar car, DrivingControls controls, double now)
    {
        var input = _follower.Step(car, GameClock.FixedStep);
        if (_follower.Current == PathFollower.Phase.OffPath)
        {
            // Stopped at a turning point, but not where the plan meant: plan the rest from here. Not
            // again straight after doing so, though: a fresh plan that starts with a shuffle would
            // only be planned again at its end, round and round.
            if (!_toHint && InsideBay(car) && Square(Pose2.Of(car.SceneObject)))
            {
                // Already parked square inside the lines: the shuffles left would only fuss.
                _follower.Finish();
                input = DrivingInput.None;
            }
            else if (now - _lastCuspReplan > CuspReplanGap && _cuspReplans++ < MaxCuspReplans)
            {
                AskPlan(car, controls, now, PlanFor.Cusp);
                return;
            }
            else
            {
                _follower.Resume();
            }
        }

        SetInput(controls, input);
        if (_follower.Current == PathFollower.Phase.Done)
        {
            OnPathDone(car, controls, now);
            return;
        }

        WatchProgress(car, controls, now);
    }

    private void OnPathDone(RaycastCar car, DrivingControls controls, double now)
    {
        if (MathF.Abs(car.ForwardSpeed) > 0.05f)
            return;
        if (_toHint)
        {
            // Parked at a hint: try for the bay now and then, until it opens.
            if (now < _nextRetry)
                return;
            _nextRetry = now + RetrySeconds;
            if (GoalOpen())
                AskPlan(car, controls, now, PlanFor.Retry);
            else if (now - _lastProgress > 3 * StuckSeconds)
                GiveUp(car, AutopilotState.Stuck, null);
            return;
        }

        if (InsideBay(car))
        {
            State = AutopilotState.Arrived;
            controls.SetAutopilot(DrivingInput.None);
            if (Runtime.Events.IsEnabled)
                Runtime.Events.Emit("autopilot", new { state = "arrived" });
            Finish();
            return;
        }

        // Stopped short of the lines: plan the last bit again from here.
        if (_replans++ < MaxReplans)
        {
            AskPlan(car, controls, now, PlanFor.Stuck);
            return;
        }

        GiveUp(car, AutopilotState.Stuck, null);
    }

    private void WatchProgress(RaycastCar car, DrivingControls controls, double now)
    {
        var remaining = _follower.Remaining;
        if (_follower.Segment != _progressSegment || remaining < _bestRemaining - 0.2f)
        {
            _progressSegment = _follower.Segment;
            _bestRemaining = remaining;
            _lastProgress = now;
            return;
        }

        if (now - _lastProgress <= StuckSeconds)
            return;
        if (_replans++ < MaxReplans)
        {
            AskPlan(car, controls, now, PlanFor.Stuck);
            return;
        }

        GiveUp(car, AutopilotState.Stuck, null);
    }

    private void SetInput(DrivingControls controls, in DrivingInput input)
    {
        _lastInput = input;
        controls.SetAutopilot(input);
    }

    private bool GoalOpen() => Goal is { ActiveInHierarchy: true };

    /// <summary>Plans once from where the car stands, without driving (for measuring the planner); false when no way was found.</summary>
    public bool PlanNow()
    {
        if (ResolveCar() is not { } car)
            return false;
        TakeShape(car);
        var found = false;
        if (GoalOpen())
        {
            if (!PrepareGoal(car, quiet: true, out var immediate))
                return false;
            found = immediate || PlanToGoal() == PlanOutcome.Found;
        }
        else if (PrepareHints(car))
        {
            found = PlanToHints();
        }

        if (found)
            TakeScratch();
        return found;
    }

    /// <summary>True from the step a plan is asked for to the step it is taken (the game holds meanwhile when planning is off the main thread).</summary>
    public bool Planning => _planStage != PlanStage.None;

    /// <summary>Raised when planning begins (true) and when its result is taken (false).</summary>
    public event Action<Autopilot, bool>? PlanningChanged;

    /// <summary>The planning shape of the car being driven (known after the first plan).</summary>
    public VehicleShape Shape => _shape;

    /// <summary>The trailer the car tows, as of the last plan.</summary>
    public Trailer? TowedTrailer => _trailer;

    private static Trailer? HitchedTrailer(RaycastCar car) =>
        car.Towing?.SceneObject.GetComponent<Trailer>() is { IsHitched: true } t && t.TowedBy == car ? t : null;

    // The car's shape, with its trailer if one hangs on it now.
    private void TakeShape(RaycastCar car)
    {
        _trailer = HitchedTrailer(car);
        _shape = VehicleShape.Of(car.Spec);
        if (_trailer?.SceneObject.GetComponent<TrailerModel>() is { } model)
            _shape = _shape with { Trailer = TrailerShape.Of(car.Spec, model, _trailer.MaxHitchAngle) };
    }

    /// <summary>The hitch angle now (the car's heading less the trailer's), radians; 0 when nothing is towed.</summary>
    public float HitchNow(RaycastCar car) =>
        _trailer is null ? 0f : Pose2.WrapAngle(Pose2.HeadingOf(car.SceneObject.Rotation) - Pose2.HeadingOf(_trailer.SceneObject.Rotation));

    private void TakeScratch()
    {
        (_path, _scratch) = (_scratch, _path);
        _follower.Start(_path, _shape, _trailer?.SceneObject);
    }

    private ReadOnlySpan<Pose2> GoalPoses(RaycastCar car)
    {
        var bay = Pose2.Of(Goal!);
        // A car with a trailer stands half the trailer's reach further in, so both lie in the bay.
        var deeper = TowedOverhang(car) / 2f;
        var n = 0;
        if (Arrive != ParkingDirection.TailIn)
            _goals[n++] = GoalPose(bay, deeper);
        if (Arrive != ParkingDirection.NoseIn)
            _goals[n++] = GoalPose(bay with { Heading = Pose2.WrapAngle(bay.Heading + MathF.PI) }, deeper);
        return _goals.AsSpan(0, n);
    }

    // The car's rear-axle pose that parks what the bay is for in its middle: a car's bay holds the
    // car and its trailer; a trailer's bay has the trailer in it and the car straight ahead.
    private Pose2 GoalPose(in Pose2 middle, float deeper)
    {
        if (!ForTrailer || _shape.Trailer is not { } t)
            return _shape.AxleFromCentre(middle.Advance(deeper, 0f));
        return t.CarAxleFor(middle.Advance(-(t.BoxFront - t.BoxRear) / 2f, 0f), 0f);
    }

    // How far what the car tows reaches past its own rear, hitched straight behind it.
    private static float TowedOverhang(RaycastCar car)
    {
        if (car.Towing?.SceneObject is not { } trailer || trailer.GetComponent<Physics.BoxCollider>() is not { } box)
            return 0f;
        var hitch = trailer.InverseTransformPoint(car.SceneObject.TransformPoint(car.Spec.HitchPoint));
        var reach = box.Center.Z + (box.Size.Z / 2f) - hitch.Z;
        return MathF.Max(0f, car.Spec.HitchPoint.Z + reach - (car.Spec.Length / 2f));
    }

    private void BuildMap(RaycastCar car, Vector2 from, Vector2 to) => BuildMap(car, from, to, _map);

    private void BuildMap(RaycastCar car, Vector2 from, Vector2 to, ObstacleMap map)
    {
        var reach = MathF.Max(15f, 2.5f * _shape.Length);
        var min = Vector2.Min(from, to) - new Vector2(reach);
        var max = Vector2.Max(from, to) + new Vector2(reach);
        var ground = car.SceneObject.Position.Y;
        var towing = car.Towing?.SceneObject;
        _obstacles.Gather(SceneObject.Scene!, car.SceneObject, towing, ground, ground + car.Spec.Height + 0.05f, min, max, map);
    }

    /// <summary>Whether the car's body (or, in a trailer's bay, the trailer's) lies wholly inside the bay lines.</summary>
    public bool InsideBay(RaycastCar car)
    {
        if (Goal is null)
            return false;
        var spec = car.Spec;
        var obj = car.SceneObject;
        var (width, length, centre) = (spec.Width, spec.Length, Vector3.Zero);
        if (ForTrailer)
        {
            if ((_trailer ?? HitchedTrailer(car))?.SceneObject is not { } trailer || trailer.GetComponent<Physics.BoxCollider>() is not { } box)
                return false;
            (obj, width, length, centre) = (trailer, box.Size.X, box.Size.Z, box.Center with { Y = 0f });
        }

        for (var i = 0; i < 4; i++)
        {
            var corner = centre + new Vector3((i & 1) == 0 ? -width / 2f : width / 2f, 0f, (i & 2) == 0 ? -length / 2f : length / 2f);
            var local = Goal.InverseTransformPoint(obj.TransformPoint(corner));
            if (MathF.Abs(local.X) > GoalWidth / 2f || MathF.Abs(local.Z) > GoalLength / 2f)
                return false;
        }

        return true;
    }

    private bool Square(in Pose2 centre)
    {
        var bay = Pose2.Of(Goal!);
        if (ForTrailer && _trailer is not null)
            return Square(Pose2.Of(_trailer.SceneObject), bay);
        return Square(centre, bay);
    }

    private bool Square(in Pose2 centre, in Pose2 bay)
    {
        var off = MathF.Abs(Pose2.WrapAngle(centre.Heading - bay.Heading));
        var limit = 10f * MathF.PI / 180f;
        return Arrive switch
        {
            ParkingDirection.NoseIn => off < limit,
            ParkingDirection.TailIn => MathF.PI - off < limit,
            _ => off < limit || MathF.PI - off < limit,
        };
    }

    private void EmitPlanned()
    {
        Reason = null;
        Runtime.Events.Emit("autopilot", new { state = "planned", segments = _path.Segments.Count, length = Math.Round(_path.Length, 2) });
    }

    private void GiveUp(RaycastCar car, AutopilotState state, string? reason)
    {
        State = state;
        car.ControlsInUse?.SetAutopilot(DrivingInput.None);
        var p = car.SceneObject.Position;
        if (state == AutopilotState.NoPath)
            Runtime.Events.Emit("autopilot", new { state = "no-path", reason });
        else
            Runtime.Events.Emit("autopilot", new { state = "stuck", x = Math.Round(p.X, 2), z = Math.Round(p.Z, 2) });
        Finish();
    }

    private void Finish()
    {
        Finished?.Invoke(this);
        if (QuitWhenDone)
            Runtime.RequestQuit();
    }

    private RaycastCar? ResolveCar() => CarFinder.Resolve(ref _car, Car, SceneObject, _carSearch);
}
