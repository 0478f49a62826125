using System.Numerics;

namespace Curbside.Engine.Vehicles.Planning;

/// <summary>
/// A lower bound on the distance from any point of an <see cref="ObstacleMap"/>'s area to the
/// nearest obstacle, from an exact distance transform of the cells that obstacles touch. It lets a
/// footprint test say "clear" from a few look-ups where a car stands well away from everything;
/// near something, the exact test decides.
/// </summary>
public sealed class ClearanceField
{
    private const float Cell = 0.2f;

    // A point and the obstacle nearest it may each lie anywhere in their cells; a little more for the sums' rounding.
    private static readonly float Slack = MathF.Sqrt(2f) * Cell + 0.05f;

    private float[] _distance = [];
    private float[] _column = [];
    private float[] _envelope = [];
    private int[] _parabolas = [];
    private int _width;
    private int _height;
    private Vector2 _min;
    private Vector2 _max;

    /// <summary>Fills the field from <paramref name="map"/>'s obstacles.</summary>
    public void Build(ObstacleMap map)
    {
        _min = map.Min;
        _max = map.Max;
        var size = _max - _min;
        _width = Math.Max(1, (int)MathF.Ceiling(size.X / Cell));
        _height = Math.Max(1, (int)MathF.Ceiling(size.Y / Cell));
        var n = _width * _height;
        if (_distance.Length < n)
            _distance = new float[n];
        var longest = Math.Max(_width, _height);
        if (_column.Length < longest)
        {
            _column = new float[longest];
            _envelope = new float[longest + 1];
            _parabolas = new int[longest];
        }

        // Squared distances in cells: 0 where an obstacle comes within half a cell's diagonal of
        // the centre (so every obstacle point lies in such a cell), "far" elsewhere.
        Array.Fill(_distance, Far, 0, n);
        var reach = MathF.Sqrt(2f) * Cell / 2f;
        foreach (var b in map.Boxes)
        {
            var ex = MathF.Abs(b.Axis.X) * b.HalfX + MathF.Abs(b.Axis.Y) * b.HalfY + reach;
            var ey = MathF.Abs(b.Axis.Y) * b.HalfX + MathF.Abs(b.Axis.X) * b.HalfY + reach;
            Range(b.Centre, ex, ey, out var x0, out var x1, out var y0, out var y1);
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var d = CentreOf(x, y) - b.Centre;
                    var lx = MathF.Max(MathF.Abs(Vector2.Dot(d, b.Axis)) - b.HalfX, 0f);
                    var ly = MathF.Max(MathF.Abs(d.X * -b.Axis.Y + d.Y * b.Axis.X) - b.HalfY, 0f);
                    if (lx * lx + ly * ly <= reach * reach)
                        _distance[y * _width + x] = 0f;
                }
            }
        }

        foreach (var c in map.Discs)
        {
            var r = c.Radius + reach;
            Range(c.Centre, r, r, out var x0, out var x1, out var y0, out var y1);
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    if (Vector2.DistanceSquared(CentreOf(x, y), c.Centre) <= r * r)
                        _distance[y * _width + x] = 0f;
                }
            }
        }

        // Felzenszwalb and Huttenlocher's exact transform: columns, then rows.
        for (var x = 0; x < _width; x++)
            Transform(x, _width, _height);
        for (var y = 0; y < _height; y++)
            Transform(y * _width, 1, _width);
        for (var i = 0; i < n; i++)
            _distance[i] = MathF.Sqrt(_distance[i]) * Cell;
    }

    /// <summary>At most how far <paramref name="p"/> is from every obstacle and from the area's edge.</summary>
    public float At(Vector2 p)
    {
        var edge = MathF.Min(MathF.Min(p.X - _min.X, _max.X - p.X), MathF.Min(p.Y - _min.Y, _max.Y - p.Y));
        if (edge <= 0f)
            return 0f;
        var x = (int)((p.X - _min.X) / Cell);
        var y = (int)((p.Y - _min.Y) / Cell);
        if (x >= _width || y >= _height)
            return 0f;
        return MathF.Min(edge, _distance[y * _width + x] - Slack);
    }

    /// <summary>
    /// True when the rectangle certainly touches nothing and stays inside the area; false says
    /// nothing either way. It is covered by discs along its length, each checked at its centre.
    /// </summary>
    public bool Clear(Vector2 centre, Vector2 axis, float halfLength, float halfWidth)
    {
        var count = Math.Max(1, (int)MathF.Ceiling(halfLength / halfWidth));
        var part = halfLength / count;
        var radius = MathF.Sqrt(part * part + halfWidth * halfWidth);
        for (var i = 0; i < count; i++)
        {
            var along = -halfLength + (2 * i + 1) * part;
            if (At(centre + axis * along) < radius)
                return false;
        }

        return true;
    }

    // Further than any two cells of a field can be apart, squared, and still exact in a float's sums.
    private const float Far = 1e9f;

    private void Range(Vector2 centre, float ex, float ey, out int x0, out int x1, out int y0, out int y1)
    {
        x0 = Math.Max(0, (int)MathF.Floor((centre.X - ex - _min.X) / Cell));
        x1 = Math.Min(_width - 1, (int)MathF.Floor((centre.X + ex - _min.X) / Cell));
        y0 = Math.Max(0, (int)MathF.Floor((centre.Y - ey - _min.Y) / Cell));
        y1 = Math.Min(_height - 1, (int)MathF.Floor((centre.Y + ey - _min.Y) / Cell));
    }

    private Vector2 CentreOf(int x, int y) => _min + new Vector2((x + 0.5f) * Cell, (y + 0.5f) * Cell);

    // One line of the squared-distance transform, in place: the lower envelope of parabolas.
    private void Transform(int start, int stride, int count)
    {
        var f = _column;
        for (var i = 0; i < count; i++)
            f[i] = _distance[start + i * stride];
        var v = _parabolas;
        var z = _envelope;
        var k = 0;
        v[0] = 0;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (var q = 1; q < count; q++)
        {
            var s = Meet(f, v[k], q);
            while (s <= z[k])
            {
                k--;
                s = Meet(f, v[k], q);
            }

            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = float.PositiveInfinity;
        }

        k = 0;
        for (var q = 0; q < count; q++)
        {
            while (z[k + 1] < q)
                k++;
            var d = q - v[k];
            _distance[start + q * stride] = d * d + f[v[k]];
        }
    }

    private static float Meet(float[] f, int p, int q) => ((f[q] + q * q) - (f[p] + p * p)) / (2f * (q - p));
}
