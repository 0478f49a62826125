using System.Numerics;

namespace Curbside.Engine.Vehicles.Planning;

/// <summary>
/// The planning area as square cells, each free when a disc of the car's half width fits there,
/// with the distance of every cell to the goal along free cells. It is the search's estimate of
/// what is left to drive round walls, and on its own a plain A* over the same cells (no headings,
/// no turning circle) serves as the yardstick for the planner's speed.
/// </summary>
public sealed class HolonomicGrid
{
    private static readonly (int Dx, int Dy, float Cost)[] Neighbours =
    [
        (1, 0, 1f), (-1, 0, 1f), (0, 1, 1f), (0, -1, 1f),
        (1, 1, MathF.Sqrt(2f)), (1, -1, MathF.Sqrt(2f)), (-1, 1, MathF.Sqrt(2f)), (-1, -1, MathF.Sqrt(2f)),
    ];

    private readonly PriorityQueue<int, float> _open = new();
    private bool[] _free = [];
    private float[] _distance = [];
    private float[] _cost = [];
    private int[] _parent = [];

    public float CellSize { get; private set; } = 0.5f;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public Vector2 Origin { get; private set; }

    /// <summary>Marks the free cells of <paramref name="map"/> for a car of <paramref name="radius"/>.</summary>
    public void Build(ObstacleMap map, float cellSize, float radius)
    {
        CellSize = cellSize;
        Origin = map.Min;
        var size = map.Max - map.Min;
        Width = Math.Max(1, (int)MathF.Ceiling(size.X / cellSize));
        Height = Math.Max(1, (int)MathF.Ceiling(size.Y / cellSize));
        var n = Width * Height;
        if (_free.Length < n)
        {
            _free = new bool[n];
            _distance = new float[n];
            _cost = new float[n];
            _parent = new int[n];
        }

        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
                _free[y * Width + x] = map.Clearance(CellCentre(x, y)) >= radius;
        }
    }

    public Vector2 CellCentre(int x, int y) => Origin + new Vector2((x + 0.5f) * CellSize, (y + 0.5f) * CellSize);

    public bool TryCell(Vector2 p, out int index)
    {
        var x = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        var y = (int)MathF.Floor((p.Y - Origin.Y) / CellSize);
        index = y * Width + x;
        return x >= 0 && y >= 0 && x < Width && y < Height;
    }

    /// <summary>Fills the distance to <paramref name="goals"/> from every free cell (+∞ where none leads).</summary>
    public void FloodFrom(ReadOnlySpan<Vector2> goals)
    {
        var n = Width * Height;
        Array.Fill(_distance, float.PositiveInfinity, 0, n);
        _open.Clear();
        foreach (var g in goals)
        {
            // The goal's own cell counts even when the walls of a tight bay crowd it.
            if (TryCell(g, out var cell))
            {
                _distance[cell] = 0f;
                _open.Enqueue(cell, 0f);
            }
        }

        while (_open.TryDequeue(out var cell, out var d))
        {
            if (d > _distance[cell])
                continue;
            var cx = cell % Width;
            var cy = cell / Width;
            foreach (var (dx, dy, step) in Neighbours)
            {
                var x = cx + dx;
                var y = cy + dy;
                if (x < 0 || y < 0 || x >= Width || y >= Height)
                    continue;
                var next = y * Width + x;
                if (!_free[next])
                    continue;
                var nd = d + step * CellSize;
                if (nd < _distance[next])
                {
                    _distance[next] = nd;
                    _open.Enqueue(next, nd);
                }
            }
        }
    }

    /// <summary>Distance to the goal from a point, as last flooded; +∞ off the grid or where blocked.</summary>
    public float DistanceAt(Vector2 p) => TryCell(p, out var cell) ? _distance[cell] : float.PositiveInfinity;

    /// <summary>A plain A* from one point to another over the free cells; returns the length, or +∞.</summary>
    public float ShortestRoute(Vector2 from, Vector2 to, out int expanded)
    {
        expanded = 0;
        if (!TryCell(from, out var start) || !TryCell(to, out var goal))
            return float.PositiveInfinity;
        var n = Width * Height;
        Array.Fill(_cost, float.PositiveInfinity, 0, n);
        _open.Clear();
        _cost[start] = 0f;
        _parent[start] = -1;
        var gx = goal % Width;
        var gy = goal / Width;
        _open.Enqueue(start, Octile(start % Width, start / Width, gx, gy));
        while (_open.TryDequeue(out var cell, out var f))
        {
            var cx = cell % Width;
            var cy = cell / Width;
            var g = _cost[cell];
            if (f > g + Octile(cx, cy, gx, gy) + 1e-4f)
                continue;
            expanded++;
            if (cell == goal)
                return g;
            foreach (var (dx, dy, step) in Neighbours)
            {
                var x = cx + dx;
                var y = cy + dy;
                if (x < 0 || y < 0 || x >= Width || y >= Height)
                    continue;
                var next = y * Width + x;
                if (!_free[next] && next != goal)
                    continue;
                var ng = g + step * CellSize;
                if (ng < _cost[next])
                {
                    _cost[next] = ng;
                    _parent[next] = cell;
                    _open.Enqueue(next, ng + Octile(x, y, gx, gy));
                }
            }
        }

        return float.PositiveInfinity;
    }

    private float Octile(int x, int y, int gx, int gy)
    {
        var dx = Math.Abs(x - gx);
        var dy = Math.Abs(y - gy);
        return CellSize * (Math.Max(dx, dy) + (MathF.Sqrt(2f) - 1f) * Math.Min(dx, dy));
    }
}
