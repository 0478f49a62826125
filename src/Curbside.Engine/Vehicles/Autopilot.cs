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
public sealed class Autopilot : Component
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

    // A plan asked for and not yet taken: what for, how far it got, and what it was made from.
    private enum PlanStage { None, Goal, Hints }

    private enum PlanFor { Start, Cusp, Stuck, Retry }

    private readonly HeldJob _job = new();
    private Action? _work;
    private PlanStage _planStage;
    private PlanFor _planFor;
    private double _planAskedAt;
    private bool _working;
    private bool _goalTried;
    private bool _planFound;
    private PlanOutcome _planOutcome;
    private Pose2 _planStart;
    private float _planHitch;
    private int _goalCount;
    private readonly List<ObstacleMap> _hintMaps = [];
    private Pose2[] _hintTargets = new Pose2[4];
    private int _hintCount;
    private ObstacleMap? _usedMap;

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
        if (_planStage != PlanStage.None && !TakePlan(car, controls, now))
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

    // Asks for a plan from where the car stands, taken on the next step. The scene is read now;
    // the search itself is held work, so it may run off the main thread while the game waits.
    private void AskPlan(RaycastCar car, DrivingControls controls, double now, PlanFor purpose)
    {
        _planFor = purpose;
        _planAskedAt = now;
        if (purpose != PlanFor.Retry)
        {
            _lastProgress = now;
            _bestRemaining = float.MaxValue;
            _progressSegment = 0;
        }

        TakeShape(car);
        // The car holds what it was doing for the step, braking if it is all but stopped.
        var hold = MathF.Abs(car.ForwardSpeed) < 0.3f ? _lastInput with { Gas = 0f, Brake = 1f, Handbrake = false } : _lastInput;
        SetInput(controls, hold);
        _planStage = PlanStage.Goal;
        PlanningChanged?.Invoke(this, true);
        if (GoalOpen() && PrepareGoal(car, quiet: purpose == PlanFor.Retry, out var immediate))
        {
            if (immediate)
                _planFound = true;
            else
                StartWork();
            return;
        }

        if (purpose == PlanFor.Retry)
        {
            _planFound = false;
            return;
        }

        if (!PrepareHints(car))
        {
            _planStage = PlanStage.Hints;
            _planFound = false;
            return;
        }

        _planStage = PlanStage.Hints;
        StartWork();
    }

    private void StartWork()
    {
        _working = true;
        Runtime.Held.Start(_job, _work ??= DoWork);
    }

    // Runs as held work: only what was read from the scene when the plan was asked for.
    private void DoWork()
    {
        if (_planStage == PlanStage.Goal)
        {
            _planOutcome = PlanToGoal();
            _planFound = _planOutcome == PlanOutcome.Found;
            return;
        }

        _planFound = PlanToHints();
    }

    // False while a plan is still to come (a second try for a hint), or when the autopilot gave up.
    private bool TakePlan(RaycastCar car, DrivingControls controls, double now)
    {
        if (_working)
        {
            if (!_job.Done)
                return false;
            _working = false;
            if (_job.Fault is { } fault)
            {
                _planFound = false;
                _planOutcome = PlanOutcome.NoWay;
                Runtime.Platform.Log($"autopilot: the planner failed ({fault.GetType().Name}: {fault.Message}); the car waits where it is");
            }
        }

        var quiet = _planFor == PlanFor.Retry;
        if (_planStage == PlanStage.Goal && !_planFound && !quiet && _goalTried)
        {
            Reason = _planOutcome switch
            {
                PlanOutcome.GoalBlocked => "the bay is blocked",
                PlanOutcome.StartBlocked => "the car is boxed in where it stands",
                _ => "no way into the bay",
            };
        }

        if (!_planFound && _planStage == PlanStage.Goal && !quiet)
        {
            // No way into the bay yet: to the furthest hint that can be reached, to wait there.
            _planStage = PlanStage.Hints;
            if (PrepareHints(car))
            {
                StartWork();
                return false;
            }
        }

        var stage = _planStage;
        _planStage = PlanStage.None;
        PlanningChanged?.Invoke(this, false);
        if (_planFound)
        {
            TakeScratch();
            _toHint = stage == PlanStage.Hints;
            EmitPlanned();
            if (_planFor == PlanFor.Retry)
                _lastProgress = now;
            else
                State = AutopilotState.Driving;
            if (_planFor == PlanFor.Cusp)
                _lastCuspReplan = now;
            return true;
        }

        switch (_planFor)
        {
            case PlanFor.Start:
                GiveUp(car, AutopilotState.NoPath, Reason ?? "no way into the bay");
                return false;
            case PlanFor.Stuck:
                GiveUp(car, AutopilotState.Stuck, null);
                return false;
            case PlanFor.Retry:
                if (_planAskedAt - _lastProgress > 3 * StuckSeconds)
                {
                    GiveUp(car, AutopilotState.Stuck, null);
                    return false;
                }

                return true;
            default:
                _follower.Resume();
                return true;
        }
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

    // Reads what a plan into the bay needs from the scene. False when none can be tried (the bay is
    // a trailer's and nothing is towed); immediate when the car stands parked already.
    private bool PrepareGoal(RaycastCar car, bool quiet, out bool immediate)
    {
        immediate = false;
        _goalTried = false;
        if (ForTrailer && _trailer is null)
        {
            if (!quiet)
                Reason = "the bay is for a trailer, and the car tows none";
            return false;
        }

        _planHitch = HitchNow(car);
        var centre = Pose2.Of(car.SceneObject);
        _planStart = _shape.AxleFromCentre(centre);
        if (InsideBay(car) && Square(centre))
        {
            // Already parked: nothing to drive.
            _scratch.Clear();
            _scratch.Trailer = _shape.Trailer;
            _scratch.Begin(_planStart, _planHitch);
            immediate = true;
            return true;
        }

        _goalCount = GoalPoses(car).Length;
        BuildMap(car, centre.Position, Pose2.Flat(Goal!.Position));
        _planner.BackIn = BackIn ? (Pose2.Of(Goal), GoalWidth / 2f, GoalLength / 2f) : null;
        _goalTried = true;
        return true;
    }

    // The search into the bay, with its fallbacks; touches nothing of the scene.
    private PlanOutcome PlanToGoal()
    {
        var goals = _goals.AsSpan(0, _goalCount);
        _usedMap = _map;
        var outcome = _planner.Plan(_map, _shape, _planStart, goals, _scratch, _planHitch);
        if (outcome == PlanOutcome.NoWay && _planner.BackIn is not null)
        {
            // No way to back in from here: going in nose first beats not parking at all.
            _planner.BackIn = null;
            outcome = _planner.Plan(_map, _shape, _planStart, goals, _scratch, _planHitch);
        }

        if (outcome is PlanOutcome.NoWay or PlanOutcome.GoalBlocked)
        {
            // A tight place: keep less room round the car, and drive it all the more carefully.
            var (margin, ends) = (_planner.Margin, _planner.EndMargin);
            (_planner.Margin, _planner.EndMargin) = (NarrowMargin, NarrowMargin * 0.7f);
            outcome = _planner.Plan(_map, _shape, _planStart, goals, _scratch, _planHitch);
            (_planner.Margin, _planner.EndMargin) = (margin, ends);
        }

        if (outcome == PlanOutcome.StartBlocked)
        {
            // Standing closer to something than the margin allows (after a stop a little off the
            // plan): plan on with a thinner margin rather than give up where the car stands free.
            var (margin, ends) = (_planner.Margin, _planner.EndMargin);
            _planner.Margin = _planner.EndMargin = TightMargin;
            outcome = _planner.Plan(_map, _shape, _planStart, goals, _scratch, _planHitch);
            (_planner.Margin, _planner.EndMargin) = (margin, ends);
        }

        return outcome;
    }

    // Reads the hints and the obstacles round each from the scene; false (with a reason) when there are none.
    private bool PrepareHints(RaycastCar car)
    {
        _hintCount = 0;
        if (Hints is null || Hints.Points.Length == 0)
        {
            if (!GoalOpen())
                Reason = Goal is null ? "the stage has no bay" : "the bay is closed";
            Reason ??= "no way into the bay";
            return false;
        }

        var centre = Pose2.Of(car.SceneObject);
        _planStart = _shape.AxleFromCentre(centre);
        _planHitch = HitchNow(car);
        // The furthest hint first: the rest waits for the way to open.
        for (var i = Hints.Points.Length - 1; i >= 0; i--)
        {
            var point = Pose2.Flat(Hints.SceneObject.TransformPoint(Hints.Points[i]));
            var before = i > 0 ? Pose2.Flat(Hints.SceneObject.TransformPoint(Hints.Points[i - 1])) : centre.Position;
            var leg = point - before;
            if (leg.LengthSquared() < 1e-4f)
                continue;
            var reverse = i < Hints.Reverse.Length && Hints.Reverse[i];
            var heading = MathF.Atan2(leg.Y, leg.X) + (reverse ? MathF.PI : 0f);
            if (_hintMaps.Count <= _hintCount)
                _hintMaps.Add(new ObstacleMap());
            if (_hintTargets.Length <= _hintCount)
                Array.Resize(ref _hintTargets, _hintCount * 2);
            _hintTargets[_hintCount] = _shape.AxleFromCentre(new Pose2(point.X, point.Y, Pose2.WrapAngle(heading)));
            BuildMap(car, centre.Position, point, _hintMaps[_hintCount]);
            _hintCount++;
        }

        _planner.BackIn = null;
        if (_hintCount == 0)
            Reason ??= "no way into the bay";
        return _hintCount > 0;
    }

    private bool PlanToHints()
    {
        for (var i = 0; i < _hintCount; i++)
        {
            if (_planner.Plan(_hintMaps[i], _shape, _planStart, _hintTargets.AsSpan(i, 1), _scratch, _planHitch) == PlanOutcome.Found)
            {
                _usedMap = _hintMaps[i];
                return true;
            }
        }

        return false;
    }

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
