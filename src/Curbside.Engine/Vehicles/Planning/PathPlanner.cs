using System.Numerics;

namespace Curbside.Engine.Vehicles.Planning;

/// <summary>What a plan came to.</summary>
public enum PlanOutcome
{
    Found,
    StartBlocked,
    GoalBlocked,
    NoWay,
}

/// <summary>
/// Hybrid A*: a search over rear-axle poses (cells of place and heading) whose moves are short
/// arcs driven forwards or in reverse at a few steering angles, each checked against the map with
/// a clearance margin round the car. Every so often, and always near the goal, it tries to finish
/// with a Reeds–Shepp path straight onto the goal pose; the first one clear of everything ends the
/// search. Buffers are kept between plans, so planning again allocates nothing once warmed up.
/// </summary>
public sealed partial class PathPlanner
{

    private const int HeadingBins = 72;
    private const float CheckSpacing = 0.2f;

    // Only the cheapest few Reeds–Shepp candidates are worth a collision check.
    private const int FinishTries = 6;

    // Metres of reversing in one go beyond which each further metre costs three times as much.
    private const float LongReverse = 15f;

    private static readonly float[] SteerSteps = [-1f, -0.5f, 0f, 0.5f, 1f];


    private readonly List<Node> _nodes = [];
    private readonly PriorityQueue<int, float> _open = new();
    private readonly Dictionary<long, int> _best = [];
    private readonly HolonomicGrid _grid = new();
    private readonly ReedsSheppPath[] _candidates = new ReedsSheppPath[ReedsShepp.MaxCandidates];
    private readonly int[] _order = new int[ReedsShepp.MaxCandidates];
    private readonly float[] _orderCost = new float[ReedsShepp.MaxCandidates];
    private readonly List<Vector2> _goalPoints = [];
    private readonly List<(float Distance, float Curvature)> _moves = [];
    private readonly PlannedPath _other = new();
    private bool _backward;
    private VehicleShape _car;
    private float _tolerance;
    private readonly float[] _targetTolerance = new float[8];
    private bool _perTarget;
    private float _cell;

    // Towing, the rig is long and its trailer's angle is one more thing to tell poses apart by: coarser cells keep the search in bounds.
    private const float TowingCellSize = 0.5f;

    // Metres a rig drives straight into its bay at the end, where there is room, or at least.
    private const float LongRunIn = 9f;
    private const float ShortRunIn = 4f;

    // The quick look at a finishing curve's hitch angle: its step, metres, and the room kept for its error, radians.
    private const float QuickStep = 0.6f;
    private const float QuickSlack = 1.5f * MathF.PI / 180f;

    // The share of the poses a search may look at that the search for a run in gets.
    private const int RunInShare = 32;

    // How far from straight a trailer may be where a forward run in starts, radians.
    private const float LooseHitchTolerance = 12f * MathF.PI / 180f;
    private bool _finishFromEnd;
    private float _steerCost = SteerCost;
    private float _steerChangeCost = SteerChangeCost;

    // What steering costs, per metre at full lock and per full turn of the wheel between moves. A
    // rig weaves its trailer with every turn of the wheel, so towing, changes cost a great deal more.
    private const float SteerCost = 0.1f;
    private const float SteerChangeCost = 0.1f;
    private const float TowingSteerCost = 0.2f;
    private const float TowingSteerChangeCost = 2f;
    private float _finishHitch;


    /// <summary>Space kept round the car's body against every obstacle, metres.</summary>
    public float Margin { get; set; } = 0.22f;

    /// <summary>Cell size of the search, metres.</summary>
    public float CellSize { get; set; } = 0.3f;

    /// <summary>Length of one search move, metres.</summary>
    public float StepLength { get; set; } = 0.5f;

    /// <summary>Length of a move tried where a full one hits something, metres.</summary>
    public float ShortStep { get; set; } = 0.15f;

    /// <summary>Space kept before the nose and behind the tail, metres (the stops are more exact than the steering).</summary>
    public float EndMargin { get; set; } = 0.12f;

    /// <summary>Cost of a metre driven in reverse, against 1 forwards.</summary>
    public float ReverseCost { get; set; } = 1.3f;

    /// <summary>Cost of one stop to change direction, in metres of driving.</summary>
    public float SwitchCost { get; set; } = 3f;

    /// <summary>Towing: hitch angles fall into cells this wide (radians), so poses that differ only in the trailer's swing are told apart.</summary>
    public float HitchCell { get; set; } = 15f * MathF.PI / 180f;

    /// <summary>Towing: how far the trailer's angle may be from straight when the rig stands in the bay, radians.</summary>
    public float GoalHitchTolerance { get; set; } = 3f * MathF.PI / 180f;

    /// <summary>Towing: how far the plan's trailer angle at the start may be from the trailer's own, radians (the driving corrects the rest).</summary>
    public float StartHitchTolerance { get; set; } = 6f * MathF.PI / 180f;

    /// <summary>Towing: how far apart the trailer's angle may be where the search's moves meet its finishing curve, radians.</summary>
    public float JoinHitchTolerance { get; set; } = 6f * MathF.PI / 180f;

    /// <summary>
    /// A bay (middle pose, half width across, half length along) the car must back into, as into a
    /// gap at the kerb: driving forwards with the nose inside it while the tail is still out costs a
    /// great deal, so the plan backs in. Null: either way in.
    /// </summary>
    public (Pose2 Middle, float HalfWidth, float HalfLength)? BackIn { get; set; }

    /// <summary>How much more the estimate of what is left counts than what was driven: above 1 the search heads for the goal sooner, at a little cost in the length of the way.</summary>
    public float HeuristicWeight { get; set; } = 1.5f;

    /// <summary>Poses the search may look at before it gives up.</summary>
    public int MaxNodes { get; set; } = 120_000;

    /// <summary>Poses looked at by the last plan.</summary>
    public int Expanded { get; private set; }

    /// <summary>The heuristic grid of the last plan (for the plain A* yardstick over the same cells).</summary>
    public HolonomicGrid Grid => _grid;

    private struct Node
    {
        public Pose2 Pose;
        public float Cost;
        public int Parent;
        public float Distance;
        public float Curvature;
        public sbyte Direction;
        public sbyte Steer;
        public bool Fine;
        public float Run;
        public float Hitch;
    }

    /// <summary>
    /// Plans from <paramref name="start"/> to any of <paramref name="goals"/> (rear-axle poses) for
    /// <paramref name="car"/>; on success <paramref name="path"/> holds the way. The search runs
    /// first from the goal out to the start: the tight end (a bay between cars) is where the few
    /// careful moves are, and the open end is easy to reach with a Reeds–Shepp curve. Any path
    /// driven backwards is a path too, so the result is simply turned round. Only if that fails
    /// does it search from the start.
    /// </summary>
    /// <remarks>Towing (<see cref="VehicleShape.Trailer"/>), <paramref name="startHitch"/> is the trailer's angle now; in the bay it stands straight.</remarks>
    public PlanOutcome Plan(ObstacleMap map, VehicleShape car, in Pose2 start, ReadOnlySpan<Pose2> goals, PlannedPath path, float startHitch = 0f)
    {
        path.Clear();
        Expanded = 0;
        Span<Pose2> open = stackalloc Pose2[goals.Length];
        var n = 0;
        foreach (var g in goals)
        {
            if (Free(map, car, g, 0f))
                open[n++] = g;
        }

        if (n == 0)
            return PlanOutcome.GoalBlocked;
        if (!Free(map, car, start, startHitch))
            return PlanOutcome.StartBlocked;
        var targets = open[..n];
        _car = car;
        Span<Pose2> origin = [start];
        Span<float> originHitch = [startHitch];
        Span<float> straight = stackalloc float[n];
        straight.Clear();

        // Towing, from the start first: the way there is driven forwards, where the trailer's angle
        // is worked out steadily, and the finishing curve backs into the bay worked out from its end.
        _cell = car.Trailer is null ? CellSize : MathF.Max(CellSize, TowingCellSize);
        (_steerCost, _steerChangeCost) = car.Trailer is null ? (SteerCost, SteerChangeCost) : (TowingSteerCost, TowingSteerChangeCost);
        if (car.Trailer is not null)
        {
            _tolerance = GoalHitchTolerance;
            // A rig goes into its bay straight, as a driver lines it up: aim for a pose a little
            // way out, square to the bay, and drive the last metres straight in.
            Span<Pose2> runIn = stackalloc Pose2[4 * n];
            Span<float> runInLength = stackalloc float[4 * n];
            var m = 0;
            foreach (var g in targets)
            {
                foreach (var way in (ReadOnlySpan<float>)[1f, -1f])
                {
                    // As long a run in as there is room for, so the rig is square before its trailer is in.
                    foreach (var run in (ReadOnlySpan<float>)[LongRunIn, ShortRunIn])
                    {
                        var from = g.Advance(-way * run, 0f);
                        if (Free(map, car, from, 0f) && MoveFree(map, car, from, 0f, way * run, 0f, out _, out _))
                        {
                            runIn[m] = from;
                            runInLength[m++] = way * run;
                            break;
                        }
                    }
                }
            }

            Span<float> runInStraight = stackalloc float[m];
            runInStraight.Clear();
            // Driven in forwards, the run in straightens the trailer by itself; reversed, it must start straight.
            for (var i = 0; i < m && i < _targetTolerance.Length; i++)
                _targetTolerance[i] = runInLength[i] > 0f ? LooseHitchTolerance : GoalHitchTolerance;
            _perTarget = m <= _targetTolerance.Length;
            var towLast = -1;
            ReedsSheppPath towFinish = default;
            // Lined up in a few moves or not at all: where the yard is too tight for it, the search
            // into the bay itself is the one that finds the way.
            var runFound = m > 0 && Search(map, car, origin, originHitch, runIn[..m], runInStraight, MaxNodes / RunInShare, backward: false, out towLast, out towFinish);
            _perTarget = false;
            if (runFound)
            {
                Build(towLast, towFinish, path);
                var end = path.End.Position;
                var k = 0;
                for (var i = 1; i < m; i++)
                {
                    if (Vector2.DistanceSquared(runIn[i].Position, end) < Vector2.DistanceSquared(runIn[k].Position, end))
                        k = i;
                }

                path.Append(runInLength[k], 0f);
                return PlanOutcome.Found;
            }

            if (Search(map, car, origin, originHitch, targets, straight, MaxNodes / 2, backward: false, out towLast, out towFinish))
            {
                Build(towLast, towFinish, path);
                return PlanOutcome.Found;
            }
        }

        // Both ways round, and the cheaper drive wins: from the goal finds tight bays quickly, but
        // a search is greedy and may settle for a long reverse that the other way avoids.
        var found = false;
        _tolerance = StartHitchTolerance;
        if (Search(map, car, targets, straight, origin, originHitch, MaxNodes / 2, backward: true, out var last, out var finish))
        {
            BuildReversed(last, finish, path);
            found = true;
        }

        // The other way round only when the first found nothing or settled for a long reverse.
        _tolerance = GoalHitchTolerance;
        if ((!found || LongestReverse(path) > LongReverse) && car.Trailer is null && Search(map, car, origin, originHitch, targets, straight, MaxNodes / 2, backward: false, out last, out finish))
        {
            Build(last, finish, _other);
            if (!found || DriveCost(_other) < DriveCost(path))
                path.CopyFrom(_other);
            found = true;
        }

        if (found)
            return PlanOutcome.Found;
        return PlanOutcome.NoWay;
    }

    // Searching backward (from the goal), a move the tree makes forwards is driven in reverse, so
    // costs go by the way the car will really drive.
    private bool Search(ObstacleMap map, VehicleShape car, ReadOnlySpan<Pose2> roots, ReadOnlySpan<float> rootHitch, ReadOnlySpan<Pose2> targets, ReadOnlySpan<float> targetHitch,
        int budget, bool backward, out int last, out ReedsSheppPath finish)
    {
        _backward = backward;
        last = -1;
        finish = default;
        _goalPoints.Clear();
        foreach (var t in targets)
            _goalPoints.Add(t.Position);
        _grid.Build(map, 0.5f, car.Width * 0.45f);
        _grid.FloodFrom(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_goalPoints));

        _nodes.Clear();
        _open.Clear();
        _best.Clear();
        for (var i = 0; i < roots.Length; i++)
        {
            var r = roots[i];
            _nodes.Add(new Node { Pose = r, Parent = -1, Direction = 0, Hitch = rootHitch[i] });
            _best[Key(r, rootHitch[i])] = _nodes.Count - 1;
            _open.Enqueue(_nodes.Count - 1, HeuristicWeight * Heuristic(car, r, targets));
        }

        var maxCurv = 1f / car.TurnRadius;
        var expanded = 0;
        while (_open.TryDequeue(out var index, out _))
        {
            var node = _nodes[index];
            if (_best.TryGetValue(node.Fine ? FineKey(node.Pose, node.Hitch) : Key(node.Pose, node.Hitch), out var held) && held != index)
                continue;
            Expanded++;
            if (++expanded > budget)
                break;

            var h = Heuristic(car, node.Pose, targets);
            // Try to finish often once near, now and then when far.
            var every = h < 10f ? 2 : h < 25f ? 8 : 25;
            if (expanded % every == 0 || node.Parent < 0)
            {
                if (TryFinish(map, car, node.Pose, node.Hitch, targets, targetHitch, out finish))
                {
                    last = index;
                    return true;
                }
            }

            for (var d = 0; d < 2; d++)
            {
                var dir = (sbyte)(d == 0 ? 1 : -1);
                for (var s = 0; s < SteerSteps.Length; s++)
                {
                    var curvature = SteerSteps[s] * maxCurv;
                    var step = StepLength;
                    var fine = false;
                    if (!MoveFree(map, car, node.Pose, node.Hitch, dir * step, curvature, out var next, out var nextHitch))
                    {
                        // Where a full move hits something, a short one may not: the shuffles of a tight space.
                        if (SteerSteps[s] is not (-1f or 0f or 1f))
                            continue;
                        step = ShortStep;
                        fine = true;
                        if (!MoveFree(map, car, node.Pose, node.Hitch, dir * step, curvature, out next, out nextHitch))
                            continue;
                    }

                    var run = node.Direction == dir ? node.Run + step : step;
                    var reversing = (dir > 0) == backward;
                    // Nobody backs far: past a few car lengths in one go, reversing costs much more.
                    var perMetre = !reversing ? 1f : run > LongReverse ? 3f * ReverseCost : ReverseCost;
                    if (!reversing && NoseFirst(car, next))
                        continue;
                    var cost = node.Cost + step * perMetre
                        + step * _steerCost * MathF.Abs(SteerSteps[s])
                        + (node.Direction != 0 && node.Direction != dir ? SwitchCost : 0f)
                        + (node.Direction == dir ? _steerChangeCost * MathF.Abs(SteerSteps[s] - SteerSteps[node.Steer]) : 0f);
                    var key = fine ? FineKey(next, nextHitch) : Key(next, nextHitch);
                    if (_best.TryGetValue(key, out var other) && _nodes[other].Cost <= cost)
                        continue;
                    var estimate = Heuristic(car, next, targets);
                    if (float.IsPositiveInfinity(estimate))
                        continue;
                    _nodes.Add(new Node
                    {
                        Pose = next, Cost = cost, Parent = index, Distance = dir * step, Curvature = curvature,
                        Direction = dir, Steer = (sbyte)s, Fine = fine, Run = run, Hitch = nextHitch,
                    });
                    _best[key] = _nodes.Count - 1;
                    _open.Enqueue(_nodes.Count - 1, cost + HeuristicWeight * estimate);
                }
            }
        }

        return false;
    }

    /// <summary>Whether the car's body, grown by the margin, stands clear at a rear-axle pose (its trailer, if any, straight behind).</summary>
    public bool Free(ObstacleMap map, VehicleShape car, in Pose2 axle) => Free(map, car, axle, 0f);

    /// <summary>Whether the car and, towing, its trailer at <paramref name="hitch"/> stand clear, the hitch within its limit.</summary>
    public bool Free(ObstacleMap map, VehicleShape car, in Pose2 axle, float hitch)
    {
        var c = axle.Advance(car.CentreAhead, 0f);
        if (map.Hits(c.Position, c.Heading, car.Length / 2f + EndMargin, car.Width / 2f + Margin))
            return false;
        if (car.Trailer is not { } t)
            return true;
        if (MathF.Abs(hitch) > t.MaxHitch)
            return false;
        var box = t.BoxCentre(t.AxlePose(axle, hitch));
        return !map.Hits(box.Position, box.Heading, t.HalfLength + EndMargin, t.Width / 2f + Margin);
    }

    // Takes the start by value: callers pass the same variable as start and end.
    private bool MoveFree(ObstacleMap map, VehicleShape car, Pose2 from, float hitch, float distance, float curvature, out Pose2 end, out float endHitch)
    {
        var length = MathF.Abs(distance);
        var steps = Math.Max(1, (int)MathF.Ceiling(length / CheckSpacing));
        end = from;
        endHitch = hitch;
        for (var i = 1; i <= steps; i++)
        {
            end = from.Advance(distance * i / steps, curvature);
            if (car.Trailer is { } t)
                endHitch = t.Advance(endHitch, distance / steps, curvature);
            if (!Free(map, car, end, endHitch))
                return false;
        }

        return true;
    }

    private float Heuristic(VehicleShape car, in Pose2 pose, ReadOnlySpan<Pose2> goals)
    {
        var grid = _grid.DistanceAt(pose.Position);
        var near = float.PositiveInfinity;
        foreach (var g in goals)
            near = MathF.Min(near, Vector2.Distance(pose.Position, g.Position));
        // Far off, the way round the walls says it all; near, turning onto the goal's heading costs too.
        if (near > 4f * car.TurnRadius)
            return MathF.Max(grid, near);
        var rs = float.PositiveInfinity;
        foreach (var g in goals)
            rs = MathF.Min(rs, ReedsShepp.ShortestLength(pose, g, FinishRadius(car)));
        if (float.IsPositiveInfinity(rs))
            rs = near;
        return MathF.Max(grid, rs);
    }

    // The finishing curves turn no tighter than a trailer can follow for long without folding.
    private static float FinishRadius(in VehicleShape car) =>
        car.Trailer is { } t ? MathF.Max(car.TurnRadius, t.SteadyRadius) : car.TurnRadius;

    private void Build(int last, in ReedsSheppPath finish, PlannedPath path)
    {
        CollectMoves(last);
        _moves.Reverse();
        path.Clear();
        path.Trailer = _car.Trailer;
        var root = RootOf(last);
        path.Begin(_nodes[root].Pose, _nodes[root].Hitch);
        foreach (var (distance, curvature) in _moves)
            path.Append(distance, curvature);
        var join = path.Samples.Count - 1;
        for (var i = 0; i < finish.Count; i++)
            path.Append(finish[i].Length, (int)finish[i].Turn / finish.Radius);
        if (_finishFromEnd)
            path.IntegrateBack(join, _finishHitch);
    }

    // The search ran from the goal: drive the Reeds–Shepp piece, then the tree's moves, all backwards.
    private void BuildReversed(int last, in ReedsSheppPath finish, PlannedPath path)
    {
        if (_car.Trailer is not null)
        {
            // Towing, the hitch angles are worked out from the goal's end, where reversing into the
            // bay is the steady way round for the sums; the path is then turned to be driven.
            Build(last, finish, path);
            path.Reverse();
            return;
        }

        path.Trailer = null;
        CollectMoves(last);
        path.Clear();
        path.Begin(finish.End(_nodes[last].Pose));
        for (var i = finish.Count - 1; i >= 0; i--)
            path.Append(-finish[i].Length, (int)finish[i].Turn / finish.Radius);
        foreach (var (distance, curvature) in _moves)
            path.Append(-distance, curvature);
    }

    // Whether the car at this rear-axle pose has its nose in the back-in bay and its tail out of it.
    private bool NoseFirst(VehicleShape car, in Pose2 axle)
    {
        if (BackIn is not { } bay)
            return false;
        var front = axle.Advance(car.Length - car.RearOverhang, 0f);
        var rear = axle.Advance(-car.RearOverhang, 0f);
        var side = new Vector2(-MathF.Sin(axle.Heading), MathF.Cos(axle.Heading)) * (car.Width / 2f);
        var noseIn = Inside(bay, front.Position + side) || Inside(bay, front.Position - side);
        var tailIn = Inside(bay, rear.Position + side) || Inside(bay, rear.Position - side);
        return noseIn && !tailIn;
    }

    private static bool Inside((Pose2 Middle, float HalfWidth, float HalfLength) bay, Vector2 p)
    {
        var d = p - bay.Middle.Position;
        var along = Vector2.Dot(d, bay.Middle.Direction);
        var across = d.X * -bay.Middle.Direction.Y + d.Y * bay.Middle.Direction.X;
        return MathF.Abs(along) <= bay.HalfLength && MathF.Abs(across) <= bay.HalfWidth;
    }

    private static float LongestReverse(PlannedPath path)
    {
        var longest = 0f;
        foreach (var seg in path.Segments)
        {
            if (seg.Direction < 0)
                longest = MathF.Max(longest, seg.Length);
        }

        return longest;
    }

    /// <summary>What a path costs to drive, by the same measure the search uses.</summary>
    public float DriveCost(PlannedPath path)
    {
        var cost = 0f;
        foreach (var seg in path.Segments)
        {
            cost += seg.Length * (seg.Direction > 0 ? 1f : ReverseCost);
            if (seg.Direction < 0 && seg.Length > LongReverse)
                cost += (seg.Length - LongReverse) * 2f * ReverseCost;
        }

        return cost + SwitchCost * Math.Max(0, path.Segments.Count - 1);
    }

    private void CollectMoves(int last)
    {
        _moves.Clear();
        for (var i = last; _nodes[i].Parent >= 0; i = _nodes[i].Parent)
            _moves.Add((_nodes[i].Distance, _nodes[i].Curvature));
    }

    private int RootOf(int index)
    {
        while (_nodes[index].Parent >= 0)
            index = _nodes[index].Parent;
        return index;
    }

    // Poses reached by short moves sit on a finer lattice of their own, so they are not merged with their parents.
    private long FineKey(in Pose2 p, float hitch)
    {
        var x = (long)MathF.Floor(p.X / (_cell / 3f)) & 0xFFFFF;
        var y = (long)MathF.Floor(p.Y / (_cell / 3f)) & 0xFFFFF;
        var h = (long)MathF.Floor((p.Heading + MathF.PI) / (2f * MathF.PI) * HeadingBins * 2) % (HeadingBins * 2);
        return (1L << 62) | (HitchBin(hitch) << 50) | (x << 30) | (y << 10) | h;
    }

    private long Key(in Pose2 p, float hitch)
    {
        var x = (long)MathF.Floor(p.X / _cell) & 0xFFFFF;
        var y = (long)MathF.Floor(p.Y / _cell) & 0xFFFFF;
        var h = (long)MathF.Floor((p.Heading + MathF.PI) / (2f * MathF.PI) * HeadingBins) % HeadingBins;
        return (HitchBin(hitch) << 48) | (x << 28) | (y << 8) | h;
    }

    private long HitchBin(float hitch) =>
        _car.Trailer is null ? 0L : (long)Math.Clamp(MathF.Floor((hitch + MathF.PI) / HitchCell), 0, 63);
}
