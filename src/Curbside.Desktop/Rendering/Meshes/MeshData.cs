using System.Numerics;
using Curbside.Engine.Ui;

namespace Curbside.Desktop.Rendering.Meshes;

/// <summary>
/// Triangles on the CPU: positions, flat normals and vertex colours, not indexed (so merged
/// batches are not limited to 65,536 vertices). Built in code, uploaded once.
/// </summary>
internal sealed class MeshData
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Color> _colors = [];

    public int VertexCount => _positions.Count;

    public int TriangleCount => _positions.Count / 3;

    public IReadOnlyList<Vector3> Positions => _positions;

    public IReadOnlyList<Vector3> Normals => _normals;

    public IReadOnlyList<Color> Colors => _colors;

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        var len = n.Length();
        if (len < 1e-9f)
            return;
        n /= len;
        _positions.Add(a);
        _positions.Add(b);
        _positions.Add(c);
        _normals.Add(n);
        _normals.Add(n);
        _normals.Add(n);
        _colors.Add(color);
        _colors.Add(color);
        _colors.Add(color);
    }

    /// <summary>A quad a-b-c-d, counter-clockwise seen from its front.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    /// <summary>Appends another mesh, moved by <paramref name="transform"/> (row-vector convention) and optionally recoloured.</summary>
    public void Append(MeshData other, Matrix4x4 transform, Color? tint = null)
    {
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var mirrored = transform.GetDeterminant() < 0;
        for (var i = 0; i < other._positions.Count; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                // A mirroring transform flips the winding; swap two corners to keep faces outward.
                var j = mirrored && k > 0 ? i + 3 - k : i + k;
                _positions.Add(Vector3.Transform(other._positions[j], transform));
                var n = Vector3.TransformNormal(other._normals[j], normalMatrix);
                _normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
                _colors.Add(tint is { } t ? Multiply(other._colors[j], t) : other._colors[j]);
            }
        }
    }

    /// <summary>Smallest box holding every vertex.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (_positions.Count == 0)
            return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in _positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min, max);
    }

    private static Color Multiply(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
