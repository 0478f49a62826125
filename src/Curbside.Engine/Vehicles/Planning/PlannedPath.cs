using System.Numerics;

namespace Curbside.Engine.Vehicles.Planning;

/// <summary>One point of a planned path: the rear axle's pose, the wheel's curvature there (1/m, positive left), the way of travel and, towing, the hitch angle.</summary>
public readonly record struct PathSample(Pose2 Axle, float Curvature, sbyte Direction, float Hitch = 0f);

/// <summary>A run of the path in one direction of travel, between two stops.</summary>
public readonly record struct PathSegment(int First, int Count, sbyte Direction, float Length);

/// <summary>
/// A planned way into the bay: evenly spaced samples of the rear axle split into segments at
/// every change of direction. The buffers are kept when the path is rebuilt.
/// </summary>
public sealed class PlannedPath
{
    /// <summary>Spacing of the samples along the path, metres.</summary>
    public const float Spacing = 0.1f;

    private readonly List<PathSample> _samples = [];
    private readonly List<PathSegment> _segments = [];

    public IReadOnlyList<PathSample> Samples => _samples;

    /// <summary>The trailer towed along the path, whose hitch angle the samples carry; null for none.</summary>
    public TrailerShape? Trailer { get; set; }

    public IReadOnlyList<PathSegment> Segments => _segments;

    /// <summary>Total length driven, metres.</summary>
    public float Length { get; private set; }

    public void Clear()
    {
        _samples.Clear();
        _segments.Clear();
        Length = 0f;
    }

    /// <summary>Makes this path a copy of <paramref name="other"/>.</summary>
    public void CopyFrom(PlannedPath other)
    {
        _samples.Clear();
        _samples.AddRange(other._samples);
        _segments.Clear();
        _segments.AddRange(other._segments);
        Length = other.Length;
        Trailer = other.Trailer;
    }

    /// <summary>Starts the path at a pose (the car standing there).</summary>
    public void Begin(in Pose2 start, float hitch = 0f) => _samples.Add(new PathSample(start, 0f, 0, hitch));

    /// <summary>Appends a move from the last sample: <paramref name="distance"/> metres (negative: reversing) at one curvature.</summary>
    public void Append(float distance, float curvature)
    {
        if (_samples.Count == 0)
            throw new InvalidOperationException("a path begins with its start");
        var length = MathF.Abs(distance);
        if (length < 1e-4f)
            return;
        var dir = (sbyte)(distance > 0f ? 1 : -1);
        var from = _samples[^1];
        // The start point of a move carries its direction and curvature: that is what the car drives from there.
        if (_segments.Count == 0 || _segments[^1].Direction != dir)
        {
            _segments.Add(new PathSegment(_samples.Count - 1, 1, dir, 0f));
        }

        _samples[^1] = new PathSample(from.Axle, curvature, dir, from.Hitch);
        var steps = Math.Max(1, (int)MathF.Ceiling(length / Spacing));
        var step = length / steps;
        var pose = from.Axle;
        var hitch = from.Hitch;
        for (var i = 0; i < steps; i++)
        {
            pose = pose.Advance(dir * step, curvature);
            if (Trailer is { } t)
                hitch = t.Advance(hitch, dir * step, curvature);
            _samples.Add(new PathSample(pose, curvature, dir, hitch));
        }

        var seg = _segments[^1];
        _segments[^1] = seg with { Count = _samples.Count - seg.First, Length = seg.Length + length };
        Length += length;
    }

    /// <summary>
    /// Turns the path round: it is then driven from its end to its start, each move backwards.
    /// A path built outward from the goal is turned round this way, so its hitch angles stay those
    /// worked out from the goal's end (the one side where a reversed trailer's angle is known).
    /// </summary>
    public void Reverse()
    {
        var n = _samples.Count;
        if (n == 0)
            return;
        // A sample carries the move that leaves it; turned round, that is the move that arrived at it, driven the other way.
        var reversed = new PathSample[n];
        for (var j = 0; j < n; j++)
        {
            var here = _samples[n - 1 - j];
            var move = j < n - 1 ? _samples[n - 2 - j] : here;
            reversed[j] = new PathSample(here.Axle, move.Curvature, (sbyte)-move.Direction, here.Hitch);
        }

        _samples.Clear();
        _samples.AddRange(reversed);
        var segments = _segments.ToArray();
        _segments.Clear();
        for (var k = segments.Length - 1; k >= 0; k--)
        {
            var s = segments[k];
            _segments.Add(new PathSegment(n - s.First - s.Count, s.Count, (sbyte)-s.Direction, s.Length));
        }
    }

    /// <summary>
    /// Works the hitch angles out again from the end (where the angle is <paramref name="endHitch"/>)
    /// back to sample <paramref name="from"/>: reversing a trailer, that is the way the sums stay steady.
    /// </summary>
    public void IntegrateBack(int from, float endHitch)
    {
        if (Trailer is not { } t || _samples.Count == 0)
            return;
        var next = _samples[^1];
        _samples[^1] = next with { Hitch = endHitch };
        var hitch = endHitch;
        for (var i = _samples.Count - 2; i >= Math.Max(0, from); i--)
        {
            var here = _samples[i];
            var step = here.Direction * Vector2.Distance(here.Axle.Position, _samples[i + 1].Axle.Position);
            hitch = t.Advance(hitch, -step, here.Curvature);
            _samples[i] = here with { Hitch = hitch };
        }
    }

    /// <summary>The hitch angle at the path's end.</summary>
    public float EndHitch => _samples.Count > 0 ? _samples[^1].Hitch : 0f;

    /// <summary>The pose the path ends at.</summary>
    public Pose2 End => _samples.Count > 0 ? _samples[^1].Axle : default;
}
