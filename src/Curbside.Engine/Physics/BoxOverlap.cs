using System.Numerics;

namespace Curbside.Engine.Physics;

/// <summary>Exact overlap of two oriented boxes by the separating-axis test (15 axes).</summary>
internal static class BoxOverlap
{
    public static bool Test(Vector3 centerA, Quaternion rotationA, Vector3 halfA, Vector3 centerB, Quaternion rotationB, Vector3 halfB)
    {
        Span<Vector3> a = [Vector3.Transform(Vector3.UnitX, rotationA), Vector3.Transform(Vector3.UnitY, rotationA), Vector3.Transform(Vector3.UnitZ, rotationA)];
        Span<Vector3> b = [Vector3.Transform(Vector3.UnitX, rotationB), Vector3.Transform(Vector3.UnitY, rotationB), Vector3.Transform(Vector3.UnitZ, rotationB)];
        var d = centerB - centerA;
        for (var i = 0; i < 3; i++)
        {
            if (Separated(a[i], d, a, halfA, b, halfB))
                return false;
            if (Separated(b[i], d, a, halfA, b, halfB))
                return false;
        }

        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a[i], b[j]);
                // Parallel edges give no axis; the face axes above already cover that case.
                if (axis.LengthSquared() > 1e-10f && Separated(axis, d, a, halfA, b, halfB))
                    return false;
            }
        }

        return true;
    }

    private static bool Separated(Vector3 axis, Vector3 d, ReadOnlySpan<Vector3> a, Vector3 halfA, ReadOnlySpan<Vector3> b, Vector3 halfB)
    {
        var ra = halfA.X * MathF.Abs(Vector3.Dot(a[0], axis)) + halfA.Y * MathF.Abs(Vector3.Dot(a[1], axis)) + halfA.Z * MathF.Abs(Vector3.Dot(a[2], axis));
        var rb = halfB.X * MathF.Abs(Vector3.Dot(b[0], axis)) + halfB.Y * MathF.Abs(Vector3.Dot(b[1], axis)) + halfB.Z * MathF.Abs(Vector3.Dot(b[2], axis));
        return MathF.Abs(Vector3.Dot(d, axis)) > ra + rb;
    }
}
