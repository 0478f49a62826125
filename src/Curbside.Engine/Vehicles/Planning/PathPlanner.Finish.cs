using System.Numerics;

namespace Curbside.Engine.Vehicles.Planning;

// The Reeds–Shepp finishing curves: which to try, what they cost, and whether the rig drives them clear.
public sealed partial class PathPlanner
{
    private bool TryFinish(ObstacleMap map, VehicleShape car, in Pose2 from, float hitch, ReadOnlySpan<Pose2> goals, ReadOnlySpan<float> goalHitch, out ReedsSheppPath best)
    {
        best = default;
        var count = 0;
        var span = _candidates.AsSpan();
        Span<float> wanted = stackalloc float[ReedsShepp.MaxCandidates];
        Span<float> tolerance = stackalloc float[ReedsShepp.MaxCandidates];
        for (var gi = 0; gi < goals.Length; gi++)
        {
            var g = goals[gi];
            if (!Free(map, car, g, goalHitch[gi]))
                continue;
            var n = ReedsShepp.Candidates(from, g, FinishRadius(car), span[count..]);
            wanted[count..(count + n)].Fill(goalHitch[gi]);
            tolerance[count..(count + n)].Fill(_perTarget && gi < _targetTolerance.Length ? _targetTolerance[gi] : _tolerance);
            count += n;
        }

        for (var i = 0; i < count; i++)
        {
            _order[i] = i;
            _orderCost[i] = RsCost(_candidates[i], from);
        }

        Array.Sort(_orderCost, _order, 0, count);
        for (var k = 0; k < count && k < FinishTries; k++)
        {
            if (float.IsPositiveInfinity(_orderCost[k]))
                break;
            ref readonly var candidate = ref _candidates[_order[k]];
            if (RsFree(map, car, from, hitch, candidate, wanted[_order[k]], tolerance[_order[k]]))
            {
                best = candidate;
                return true;
            }
        }

        return false;
    }

    private float RsCost(in ReedsSheppPath p, in Pose2 from)
    {
        var cost = 0f;
        var pose = from;
        var last = 0;
        for (var i = 0; i < p.Count; i++)
        {
            var l = p[i].Length;
            var dir = l > 0 ? 1 : -1;
            var reversing = (dir > 0) == _backward;
            var start = pose;
            pose = pose.Advance(l, (int)p[i].Turn / p.Radius);
            if (!reversing && BackIn is not null)
            {
                // Along the whole piece: the nose may go in and out again between its ends.
                for (var k = 1f; k <= MathF.Abs(l); k += 0.5f)
                {
                    if (NoseFirst(_car, start.Advance(MathF.CopySign(k, l), (int)p[i].Turn / p.Radius)))
                        return float.PositiveInfinity;
                }
            }

            cost += MathF.Abs(l) * (!reversing ? 1f : MathF.Abs(l) > LongReverse ? 3f * ReverseCost : ReverseCost)
                + (p[i].Turn != Turn.Straight ? 0.1f * MathF.Abs(l) : 0f);
            if (last != 0 && dir != last)
                cost += SwitchCost;
            last = dir;
        }

        return cost;
    }

    // Towing, the trailer is driven along the curve too: it must stay clear, within its limit, and
    // come to the end at the angle wanted there. Worked out from the search's end, a reversed
    // trailer's angle runs away with any error, so the curve is also tried from its far end
    // (whose angle is known), where it need only meet the search's angle closely.
    private bool RsFree(ObstacleMap map, VehicleShape car, in Pose2 from, float hitch, in ReedsSheppPath p, float wantedHitch, float tolerance)
    {
        _finishFromEnd = false;
        if (car.Trailer is not { } t)
            return CurveFree(map, car, from, hitch, p);

        // The trailer's angle alone first, in long steps, then exactly: most curves fail on it, and
        // only a curve whose angles work out is checked against the map.
        if (QuickHitch(t, hitch, p, fromEnd: false, wantedHitch, tolerance)
            && HitchAlong(t, hitch, p, fromEnd: false, out var h) && MathF.Abs(h - wantedHitch) <= tolerance
            && CurveFree(map, car, from, hitch, p))
            return true;

        if (!QuickHitch(t, wantedHitch, p, fromEnd: true, hitch, JoinHitchTolerance)
            || !HitchAlong(t, wantedHitch, p, fromEnd: true, out h) || MathF.Abs(h - hitch) > JoinHitchTolerance)
            return false;
        var pose = p.End(from);
        h = wantedHitch;
        for (var i = p.Count - 1; i >= 0; i--)
        {
            var piece = p[i];
            if (!MoveFree(map, car, pose, h, -piece.Length, (int)piece.Turn / p.Radius, out pose, out h))
                return false;
        }

        _finishFromEnd = true;
        _finishHitch = wantedHitch;
        return true;
    }

    private bool CurveFree(ObstacleMap map, VehicleShape car, in Pose2 from, float hitch, in ReedsSheppPath p)
    {
        var pose = from;
        var h = hitch;
        for (var i = 0; i < p.Count; i++)
        {
            var piece = p[i];
            if (!MoveFree(map, car, pose, h, piece.Length, (int)piece.Turn / p.Radius, out pose, out h))
                return false;
        }

        return true;
    }

    // Whether the hitch angle in long steps could come within reach of the angle wanted, with room
    // for the long steps' error; false only where the exact sum would fail too.
    private static bool QuickHitch(in TrailerShape t, float hitch, in ReedsSheppPath p, bool fromEnd, float wanted, float tolerance)
    {
        var h = hitch;
        for (var k = 0; k < p.Count; k++)
        {
            var piece = p[fromEnd ? p.Count - 1 - k : k];
            var distance = fromEnd ? -piece.Length : piece.Length;
            var curvature = (int)piece.Turn / p.Radius;
            var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(distance) / QuickStep));
            for (var i = 0; i < steps; i++)
            {
                h = t.Advance(h, distance / steps, curvature, QuickStep);
                if (MathF.Abs(h) > t.MaxHitch + QuickSlack)
                    return false;
            }
        }

        return MathF.Abs(h - wanted) <= tolerance + QuickSlack;
    }

    // The hitch angle driven along a curve in the same steps as MoveFree, so both come to the same
    // figure; false where it passes the limit.
    private static bool HitchAlong(in TrailerShape t, float hitch, in ReedsSheppPath p, bool fromEnd, out float end)
    {
        end = hitch;
        for (var k = 0; k < p.Count; k++)
        {
            var piece = p[fromEnd ? p.Count - 1 - k : k];
            var distance = fromEnd ? -piece.Length : piece.Length;
            var curvature = (int)piece.Turn / p.Radius;
            var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(distance) / CheckSpacing));
            for (var i = 1; i <= steps; i++)
            {
                end = t.Advance(end, distance / steps, curvature);
                if (MathF.Abs(end) > t.MaxHitch)
                    return false;
            }
        }

        return true;
    }
}
