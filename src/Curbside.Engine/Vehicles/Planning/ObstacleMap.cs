using System.Numerics;

namespace Curbside.Engine.Vehicles.Planning;

/// <summary>
/// The solid things of a stage as seen from above: rectangles and discs on the ground plane, a
/// rectangular area outside which the car may not go, and a coarse bucket grid so a footprint
/// test looks only at what is near it. Reused between plans: <see cref="Clear"/> keeps the buffers.
/// </summary>
public sealed class ObstacleMap
{
    private const float BucketSize = 2f;

    private readonly List<Box> _boxes = [];
    private readonly List<Disc> _discs = [];
    private int[] _bucketStart = [];
    private int[] _bucketItems = [];
    private int _bucketsX;
    private int _bucketsY;
    private bool _built;
    private readonly ClearanceField _field = new();
    private bool _fieldBuilt;
    private int _hitsBeforeField;

    // A search that asks this many times builds the clearance field, which pays for itself only over many questions.
    private const int FieldAfter = 20_000;

    /// <summary>The rectangle (min and max corners) the car must stay inside.</summary>
    public Vector2 Min { get; private set; }

    public Vector2 Max { get; private set; }

    public int Count => _boxes.Count + _discs.Count;

    /// <summary>An oriented rectangle: centre, unit axis of its X side, half sizes along X and across.</summary>
    public readonly record struct Box(Vector2 Centre, Vector2 Axis, float HalfX, float HalfY);

    public readonly record struct Disc(Vector2 Centre, float Radius);

    public IReadOnlyList<Box> Boxes => _boxes;

    public IReadOnlyList<Disc> Discs => _discs;

    public void Clear(Vector2 min, Vector2 max)
    {
        _boxes.Clear();
        _discs.Clear();
        Min = min;
        Max = max;
        _built = false;
    }

    public void AddBox(Vector2 centre, float heading, float halfX, float halfY)
    {
        if (!(halfX > 0f && halfY > 0f) || !float.IsFinite(centre.X + centre.Y + heading))
            return;
        _boxes.Add(new Box(centre, new Vector2(MathF.Cos(heading), MathF.Sin(heading)), halfX, halfY));
        _built = false;
    }

    public void AddDisc(Vector2 centre, float radius)
    {
        if (!(radius > 0f) || !float.IsFinite(centre.X + centre.Y))
            return;
        _discs.Add(new Disc(centre, radius));
        _built = false;
    }

    /// <summary>Whether the rectangle (centre, heading, half length along the heading, half width) touches anything or leaves the area.</summary>
    public bool Hits(Vector2 centre, float heading, float halfLength, float halfWidth)
    {
        if (!_built)
            Build();
        var ax = new Vector2(MathF.Cos(heading), MathF.Sin(heading));
        if (_fieldBuilt)
        {
            // Well clear of everything: no need to look at each obstacle.
            if (_field.Clear(centre, ax, halfLength, halfWidth))
                return false;
        }
        else if (++_hitsBeforeField == FieldAfter)
        {
            _field.Build(this);
            _fieldBuilt = true;
        }

        var ay = new Vector2(-ax.Y, ax.X);
        var ex = MathF.Abs(ax.X) * halfLength + MathF.Abs(ay.X) * halfWidth;
        var ey = MathF.Abs(ax.Y) * halfLength + MathF.Abs(ay.Y) * halfWidth;
        if (centre.X - ex < Min.X || centre.X + ex > Max.X || centre.Y - ey < Min.Y || centre.Y + ey > Max.Y)
            return true;
        var b0x = Math.Clamp((int)((centre.X - ex - Min.X) / BucketSize), 0, _bucketsX - 1);
        var b1x = Math.Clamp((int)((centre.X + ex - Min.X) / BucketSize), 0, _bucketsX - 1);
        var b0y = Math.Clamp((int)((centre.Y - ey - Min.Y) / BucketSize), 0, _bucketsY - 1);
        var b1y = Math.Clamp((int)((centre.Y + ey - Min.Y) / BucketSize), 0, _bucketsY - 1);
        for (var by = b0y; by <= b1y; by++)
        {
            for (var bx = b0x; bx <= b1x; bx++)
            {
                var bucket = by * _bucketsX + bx;
                for (var k = _bucketStart[bucket]; k < _bucketStart[bucket + 1]; k++)
                {
                    var item = _bucketItems[k];
                    if (item < _boxes.Count)
                    {
                        if (BoxHits(_boxes[item], centre, ax, ay, halfLength, halfWidth))
                            return true;
                    }
                    else if (DiscHits(_discs[item - _boxes.Count], centre, ax, ay, halfLength, halfWidth))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    /// <summary>Distance from a point to the nearest obstacle or the area's edge (0 inside one), for the coarse grid.</summary>
    public float Clearance(Vector2 p)
    {
        var best = MathF.Min(MathF.Min(p.X - Min.X, Max.X - p.X), MathF.Min(p.Y - Min.Y, Max.Y - p.Y));
        if (best <= 0f)
            return 0f;
        foreach (var b in _boxes)
        {
            var d = p - b.Centre;
            var lx = MathF.Abs(Vector2.Dot(d, b.Axis)) - b.HalfX;
            var ly = MathF.Abs(d.X * -b.Axis.Y + d.Y * b.Axis.X) - b.HalfY;
            var outside = new Vector2(MathF.Max(lx, 0f), MathF.Max(ly, 0f)).Length();
            best = MathF.Min(best, outside > 0f ? outside : 0f);
        }

        foreach (var c in _discs)
            best = MathF.Min(best, MathF.Max(0f, Vector2.Distance(p, c.Centre) - c.Radius));
        return best;
    }

    private static bool BoxHits(in Box b, Vector2 c, Vector2 ax, Vector2 ay, float hl, float hw)
    {
        var d = b.Centre - c;
        var bx = b.Axis;
        var by = new Vector2(-bx.Y, bx.X);
        // Separating axes: the two sides of each rectangle.
        if (MathF.Abs(Vector2.Dot(d, ax)) > hl + MathF.Abs(Vector2.Dot(bx, ax)) * b.HalfX + MathF.Abs(Vector2.Dot(by, ax)) * b.HalfY)
            return false;
        if (MathF.Abs(Vector2.Dot(d, ay)) > hw + MathF.Abs(Vector2.Dot(bx, ay)) * b.HalfX + MathF.Abs(Vector2.Dot(by, ay)) * b.HalfY)
            return false;
        if (MathF.Abs(Vector2.Dot(d, bx)) > b.HalfX + MathF.Abs(Vector2.Dot(ax, bx)) * hl + MathF.Abs(Vector2.Dot(ay, bx)) * hw)
            return false;
        if (MathF.Abs(Vector2.Dot(d, by)) > b.HalfY + MathF.Abs(Vector2.Dot(ax, by)) * hl + MathF.Abs(Vector2.Dot(ay, by)) * hw)
            return false;
        return true;
    }

    private static bool DiscHits(in Disc disc, Vector2 c, Vector2 ax, Vector2 ay, float hl, float hw)
    {
        var d = disc.Centre - c;
        var lx = Math.Clamp(Vector2.Dot(d, ax), -hl, hl);
        var ly = Math.Clamp(Vector2.Dot(d, ay), -hw, hw);
        var nearest = ax * lx + ay * ly;
        return Vector2.DistanceSquared(nearest, d) < disc.Radius * disc.Radius;
    }

    private void Build()
    {
        // The field is of the obstacles it was built from: a changed map counts its questions afresh.
        _fieldBuilt = false;
        _hitsBeforeField = 0;
        var size = Max - Min;
        _bucketsX = Math.Max(1, (int)MathF.Ceiling(size.X / BucketSize));
        _bucketsY = Math.Max(1, (int)MathF.Ceiling(size.Y / BucketSize));
        var buckets = _bucketsX * _bucketsY;
        if (_bucketStart.Length < buckets + 1)
            _bucketStart = new int[buckets + 1];
        Array.Clear(_bucketStart, 0, buckets + 1);
        // Two passes: count per bucket, then fill.
        for (var pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                var total = 0;
                for (var i = 0; i < buckets; i++)
                {
                    var n = _bucketStart[i];
                    _bucketStart[i] = total;
                    total += n;
                }

                _bucketStart[buckets] = total;
                if (_bucketItems.Length < total)
                    _bucketItems = new int[total];
            }

            for (var item = 0; item < Count; item++)
            {
                GetExtent(item, out var lo, out var hi);
                var x0 = Math.Clamp((int)((lo.X - Min.X) / BucketSize), 0, _bucketsX - 1);
                var x1 = Math.Clamp((int)((hi.X - Min.X) / BucketSize), 0, _bucketsX - 1);
                var y0 = Math.Clamp((int)((lo.Y - Min.Y) / BucketSize), 0, _bucketsY - 1);
                var y1 = Math.Clamp((int)((hi.Y - Min.Y) / BucketSize), 0, _bucketsY - 1);
                if (hi.X < Min.X || hi.Y < Min.Y || lo.X > Max.X || lo.Y > Max.Y)
                    continue;
                for (var y = y0; y <= y1; y++)
                {
                    for (var x = x0; x <= x1; x++)
                    {
                        var bucket = y * _bucketsX + x;
                        if (pass == 0)
                            _bucketStart[bucket]++;
                        else
                            _bucketItems[_bucketStart[bucket]++] = item;
                    }
                }
            }
        }

        // The fill pass advanced each start to the next bucket's: shift back by one.
        for (var i = buckets; i > 0; i--)
            _bucketStart[i] = _bucketStart[i - 1];
        _bucketStart[0] = 0;
        _built = true;
    }

    private void GetExtent(int item, out Vector2 lo, out Vector2 hi)
    {
        if (item < _boxes.Count)
        {
            var b = _boxes[item];
            var ex = MathF.Abs(b.Axis.X) * b.HalfX + MathF.Abs(b.Axis.Y) * b.HalfY;
            var ey = MathF.Abs(b.Axis.Y) * b.HalfX + MathF.Abs(b.Axis.X) * b.HalfY;
            lo = b.Centre - new Vector2(ex, ey);
            hi = b.Centre + new Vector2(ex, ey);
        }
        else
        {
            var d = _discs[item - _boxes.Count];
            lo = d.Centre - new Vector2(d.Radius);
            hi = d.Centre + new Vector2(d.Radius);
        }
    }
}
