using System.Numerics;

namespace Curbside.Engine.Physics;

/// <summary>Exact overlap of two oriented boxes by the separating-axis test (15 axes). Rotations are unit quaternions.</summary>
internal static class BoxOverlap
{
    // Added to |R| so nearly parallel edges, whose cross axes are all rounding, never separate.
    private const float ParallelSlack = 1e-6f;

    public static bool Test(Vector3 centerA, Quaternion rotationA, Vector3 halfA, Vector3 centerB, Quaternion rotationB, Vector3 halfB)
    {
        // Everything in A's frame: B's axes as the rows of R, so each axis costs a few products, not dot products.
        PhysicsMath.Axes(rotationA, out var ax, out var ay, out var az);
        PhysicsMath.Axes(rotationB, out var bx, out var by, out var bz);
        var d = centerB - centerA;
        var t = new Vector3(Vector3.Dot(d, ax), Vector3.Dot(d, ay), Vector3.Dot(d, az));

        // r[i][j] = a_i · b_j.
        var r00 = Vector3.Dot(ax, bx); var r01 = Vector3.Dot(ax, by); var r02 = Vector3.Dot(ax, bz);
        var r10 = Vector3.Dot(ay, bx); var r11 = Vector3.Dot(ay, by); var r12 = Vector3.Dot(ay, bz);
        var r20 = Vector3.Dot(az, bx); var r21 = Vector3.Dot(az, by); var r22 = Vector3.Dot(az, bz);
        var e00 = MathF.Abs(r00) + ParallelSlack; var e01 = MathF.Abs(r01) + ParallelSlack; var e02 = MathF.Abs(r02) + ParallelSlack;
        var e10 = MathF.Abs(r10) + ParallelSlack; var e11 = MathF.Abs(r11) + ParallelSlack; var e12 = MathF.Abs(r12) + ParallelSlack;
        var e20 = MathF.Abs(r20) + ParallelSlack; var e21 = MathF.Abs(r21) + ParallelSlack; var e22 = MathF.Abs(r22) + ParallelSlack;
        var (a0, a1, a2) = (halfA.X, halfA.Y, halfA.Z);
        var (b0, b1, b2) = (halfB.X, halfB.Y, halfB.Z);

        // A's faces.
        if (MathF.Abs(t.X) > a0 + b0 * e00 + b1 * e01 + b2 * e02)
            return false;
        if (MathF.Abs(t.Y) > a1 + b0 * e10 + b1 * e11 + b2 * e12)
            return false;
        if (MathF.Abs(t.Z) > a2 + b0 * e20 + b1 * e21 + b2 * e22)
            return false;

        // B's faces.
        if (MathF.Abs(t.X * r00 + t.Y * r10 + t.Z * r20) > a0 * e00 + a1 * e10 + a2 * e20 + b0)
            return false;
        if (MathF.Abs(t.X * r01 + t.Y * r11 + t.Z * r21) > a0 * e01 + a1 * e11 + a2 * e21 + b1)
            return false;
        if (MathF.Abs(t.X * r02 + t.Y * r12 + t.Z * r22) > a0 * e02 + a1 * e12 + a2 * e22 + b2)
            return false;

        // Edge pairs a_i × b_j.
        if (MathF.Abs(t.Z * r10 - t.Y * r20) > a1 * e20 + a2 * e10 + b1 * e02 + b2 * e01)
            return false;
        if (MathF.Abs(t.Z * r11 - t.Y * r21) > a1 * e21 + a2 * e11 + b0 * e02 + b2 * e00)
            return false;
        if (MathF.Abs(t.Z * r12 - t.Y * r22) > a1 * e22 + a2 * e12 + b0 * e01 + b1 * e00)
            return false;
        if (MathF.Abs(t.X * r20 - t.Z * r00) > a0 * e20 + a2 * e00 + b1 * e12 + b2 * e11)
            return false;
        if (MathF.Abs(t.X * r21 - t.Z * r01) > a0 * e21 + a2 * e01 + b0 * e12 + b2 * e10)
            return false;
        if (MathF.Abs(t.X * r22 - t.Z * r02) > a0 * e22 + a2 * e02 + b0 * e11 + b1 * e10)
            return false;
        if (MathF.Abs(t.Y * r00 - t.X * r10) > a0 * e10 + a1 * e00 + b1 * e22 + b2 * e21)
            return false;
        if (MathF.Abs(t.Y * r01 - t.X * r11) > a0 * e11 + a1 * e01 + b0 * e22 + b2 * e20)
            return false;
        return !(MathF.Abs(t.Y * r02 - t.X * r12) > a0 * e12 + a1 * e02 + b0 * e21 + b1 * e20);
    }
}
