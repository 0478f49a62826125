/*
 * Sums the points into normal equations, solves them by elimination and turns the solution into a
 * radius. It needs at least three points that are not on one line; otherwise a pivot becomes zero
 * and the result is meaningless.
 */
using System.Numerics;

namespace Curbside.Engine.Tests.Vehicles;

/// <summary>Least-squares circle through points on the ground plane (algebraic fit), for turning radii.</summary>
internal static class CircleFit
{
    public static float Radius(IReadOnlyList<Vector3> points)
    {
        // Solve x² + z² + D x + E z + F = 0 in the least-squares sense.
        double sxx = 0, sxz = 0, szz = 0, sx = 0, sz = 0, n = points.Count, sxr = 0, szr = 0, sr = 0;
        foreach (var p in points)
        {
            double x = p.X, z = p.Z, r = x * x + z * z;
            sxx += x * x; sxz += x * z; szz += z * z; sx += x; sz += z;
            sxr += x * r; szr += z * r; sr += r;
        }

        // One row per unknown D, E and F, with the right-hand side in the fourth column.
        var m = new double[3, 4]
        {
            { sxx, sxz, sx, -sxr },
            { sxz, szz, sz, -szr },
            { sx, sz, n, -sr },
        };
        for (var col = 0; col < 3; col++)
        {
            // Taking the largest pivot in the column limits rounding errors.
            var pivot = col;
            for (var row = col + 1; row < 3; row++)
            {
                if (Math.Abs(m[row, col]) > Math.Abs(m[pivot, col]))
                    pivot = row;
            }

            for (var k = 0; k < 4; k++)
                (m[col, k], m[pivot, k]) = (m[pivot, k], m[col, k]);
            for (var row = 0; row < 3; row++)
            {
                if (row == col)
                    continue;
                var f = m[row, col] / m[col, col];
                for (var k = 0; k < 4; k++)
                    m[row, k] -= f * m[col, k];
            }
        }

        double d = m[0, 3] / m[0, 0], e = m[1, 3] / m[1, 1], ff = m[2, 3] / m[2, 2];
        // The centre is (-D/2, -E/2), hence this formula. Four points at distance 1 along the axes
        // give D = E = 0, F = -1 and radius 1.
        return (float)Math.Sqrt(d * d / 4 + e * e / 4 - ff);
    }
}
