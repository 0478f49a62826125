namespace Curbside.Game.StageKit;

/// <summary>
/// A box standing upright on the ground plane, turned by its yaw: what the checks of a stage
/// compare (solid against solid, bay against lot, goal against trigger).
/// </summary>
internal sealed record Footprint(PiecePlace Piece, double X, double Z, double HalfWidth, double HalfDepth, double Yaw, double Bottom, double Top, bool Structure)
{
    // Touching, or less than a centimetre into each other, is not an overlap.
    private const double Slack = 0.01;

    /// <summary>For a bay: the name of the "paved" piece it must lie within.</summary>
    public string? Lot { get; init; }

    private (double X, double Z)[] Corners()
    {
        var (s, c) = Math.SinCos(Yaw * Math.PI / 180);
        // Turning by the yaw about +Y: local +X goes to (cos, -sin), local +Z to (sin, cos).
        (double, double) At(double lx, double lz) => (X + lx * c + lz * s, Z - lx * s + lz * c);
        return [At(-HalfWidth, -HalfDepth), At(HalfWidth, -HalfDepth), At(HalfWidth, HalfDepth), At(-HalfWidth, HalfDepth)];
    }

    /// <summary>True when the two boxes share more than a sliver of space.</summary>
    public bool Overlaps(Footprint other)
    {
        if (Math.Min(Top, other.Top) - Math.Max(Bottom, other.Bottom) <= Slack)
            return false;
        var a = Corners();
        var b = other.Corners();
        foreach (var corners in new[] { a, b })
        {
            for (var i = 0; i < 2; i++)
            {
                var (x0, z0) = corners[i];
                var (x1, z1) = corners[i + 1];
                double ax = x1 - x0, az = z1 - z0;
                var len = Math.Sqrt(ax * ax + az * az);
                (ax, az) = (ax / len, az / len);
                var (minA, maxA) = Project(a, ax, az);
                var (minB, maxB) = Project(b, ax, az);
                if (Math.Min(maxA, maxB) - Math.Max(minA, minB) <= Slack)
                    return false;
            }
        }

        return true;
    }

    /// <summary>True when every corner of <paramref name="inner"/> lies within this box seen from above.</summary>
    public bool Contains(Footprint inner)
    {
        var (s, c) = Math.SinCos(Yaw * Math.PI / 180);
        foreach (var (x, z) in inner.Corners())
        {
            double dx = x - X, dz = z - Z;
            // Back into this box's own axes.
            var lx = dx * c - dz * s;
            var lz = dx * s + dz * c;
            if (Math.Abs(lx) > HalfWidth + Slack || Math.Abs(lz) > HalfDepth + Slack)
                return false;
        }

        return true;
    }

    private static (double Min, double Max) Project((double X, double Z)[] corners, double ax, double az)
    {
        double min = double.MaxValue, max = double.MinValue;
        foreach (var (x, z) in corners)
        {
            var d = x * ax + z * az;
            min = Math.Min(min, d);
            max = Math.Max(max, d);
        }

        return (min, max);
    }
}
