namespace Curbside.Engine.Vehicles.Planning;

/// <summary>One point of a planned path: the rear axle's pose, the wheel's curvature there (1/m, positive left) and the way of travel.</summary>
public readonly record struct PathSample(Pose2 Axle, float Curvature, sbyte Direction);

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
    }

    /// <summary>Starts the path at a pose (the car standing there).</summary>
    public void Begin(in Pose2 start) => _samples.Add(new PathSample(start, 0f, 0));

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

        _samples[^1] = new PathSample(from.Axle, curvature, dir);
        var steps = Math.Max(1, (int)MathF.Ceiling(length / Spacing));
        var step = length / steps;
        var pose = from.Axle;
        for (var i = 0; i < steps; i++)
        {
            pose = pose.Advance(dir * step, curvature);
            _samples.Add(new PathSample(pose, curvature, dir));
        }

        var seg = _segments[^1];
        _segments[^1] = seg with { Count = _samples.Count - seg.First, Length = seg.Length + length };
        Length += length;
    }

    /// <summary>The pose the path ends at.</summary>
    public Pose2 End => _samples.Count > 0 ? _samples[^1].Axle : default;
}
