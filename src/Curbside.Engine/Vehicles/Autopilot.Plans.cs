using System.Numerics;
using Curbside.Engine.Hosting;
using Curbside.Engine.Scenes;
using Curbside.Engine.Timing;
using Curbside.Engine.Vehicles.Planning;

namespace Curbside.Engine.Vehicles;

// Asking for a plan, making it as held work, and taking it on the next step.
public sealed partial class Autopilot
{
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
    private bool TakePlan(RaycastCar car, double now)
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
                Runtime.Platform.Log($"autopilot: the planner failed ({fault.GetType().Name}: {fault.Message}); taken as no way found");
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
}
