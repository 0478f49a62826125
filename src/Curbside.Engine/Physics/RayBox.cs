using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Curbside.Engine.Physics;

/// <summary>The slab test of a ray against a box centred on the origin, in the box's own frame.</summary>
internal static class RayBox
{
    // A ray in the box's own frame; the normal comes back in that frame too. Like Jitter2's ray cast,
    // a ray starting inside the box hits at distance zero with no normal.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Cast(Vector3 o, Vector3 d, Vector3 half, out Vector3 normal, out float lambda)
    {
        normal = default;
        lambda = 0f;
        var tNear = float.NegativeInfinity;
        var tFar = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        if (!Slab(0, o.X, d.X, half.X, ref tNear, ref tFar, ref axis, ref sign) ||
            !Slab(1, o.Y, d.Y, half.Y, ref tNear, ref tFar, ref axis, ref sign) ||
            !Slab(2, o.Z, d.Z, half.Z, ref tNear, ref tFar, ref axis, ref sign))
            return false;

        if (tFar < 0f)
            return false;
        if (axis < 0 || tNear < 0f)
        {
            // Starting inside: a hit at distance zero without a normal.
            return true;
        }

        normal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        lambda = tNear;
        return true;
    }

    /// <summary>True when <see cref="CastWide"/> may take this direction: no axis runs parallel to the box.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Crosses(Vector3 d) => !(MathF.Abs(d.X) < 1e-9f) && !(MathF.Abs(d.Y) < 1e-9f) && !(MathF.Abs(d.Z) < 1e-9f);

    /// <summary>
    /// <see cref="Cast"/> with the three slabs worked side by side, for a direction that
    /// <see cref="Crosses"/>: the same divisions and comparisons, so the same results to the bit.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool CastWide(Vector3 o, Vector3 d, Vector3 half, out Vector3 normal, out float lambda)
    {
        normal = default;
        lambda = 0f;
        var o4 = Vector128.Create(o.X, o.Y, o.Z, 0f);
        var d4 = Vector128.Create(d.X, d.Y, d.Z, 1f);
        var h4 = Vector128.Create(half.X, half.Y, half.Z, 1f);
        var t1 = (-h4 - o4) / d4;
        var t2 = (h4 - o4) / d4;
        var swap = Vector128.GreaterThan(t1, t2);
        var near = Vector128.ConditionalSelect(swap, t2, t1);
        var far = Vector128.ConditionalSelect(swap, t1, t2);

        // Nearest entry: the first axis with the largest entry, as the slabs one after another find it.
        var tNear = near.GetElement(0);
        var axis = 0;
        if (near.GetElement(1) > tNear)
        {
            tNear = near.GetElement(1);
            axis = 1;
        }

        if (near.GetElement(2) > tNear)
        {
            tNear = near.GetElement(2);
            axis = 2;
        }

        // Only compared below, so a signed zero's sign cannot matter: the plain hardware minimum does.
        var tFar = float.MinNative(float.MinNative(far.GetElement(0), far.GetElement(1)), far.GetElement(2));
        // Entries only grow and exits only shrink slab by slab, so missing at the end is missing at some slab.
        if (tNear > tFar || tFar < 0f)
            return false;
        if (tNear < 0f)
            return true;
        var sign = swap.AsInt32().GetElement(axis) != 0 ? 1f : -1f;
        normal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        lambda = tNear;
        return true;
    }

    /// <summary>
    /// <see cref="Cast"/> for four rays of one direction at once (a car's wheels), one ray to a
    /// lane: the same divisions and comparisons in each lane, so the same results to the bit. Lanes
    /// of the returned mask are set where the ray hits; there <paramref name="lambda"/> and the normal
    /// are what <see cref="Cast"/> gives (zero for a ray that starts inside). An axis the direction
    /// runs parallel to (a level car's rays down onto level ground) only keeps the rays inside its slab.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<int> CastFour(Vector128<float> ox, Vector128<float> oy, Vector128<float> oz, Vector3 d, Vector3 half,
        out Vector128<float> nx, out Vector128<float> ny, out Vector128<float> nz, out Vector128<float> lambda)
    {
        var outside = Slabs(ox, d.X, half.X, out var nearX, out var farX, out var swapX) |
                      Slabs(oy, d.Y, half.Y, out var nearY, out var farY, out var swapY) |
                      Slabs(oz, d.Z, half.Z, out var nearZ, out var farZ, out var swapZ);

        // Nearest entry: the first axis with the largest entry, lane by lane as CastWide picks it.
        var pickY = Vector128.GreaterThan(nearY, nearX);
        var tNear = Vector128.ConditionalSelect(pickY, nearY, nearX);
        var pickZ = Vector128.GreaterThan(nearZ, tNear);
        tNear = Vector128.ConditionalSelect(pickZ, nearZ, tNear);
        var tFar = Vector128.MinNative(Vector128.MinNative(farX, farY), farZ);

        var zero = Vector128<float>.Zero;
        var miss = outside | Vector128.GreaterThan(tNear, tFar) | Vector128.LessThan(tFar, zero);
        var face = ~(miss | Vector128.LessThan(tNear, zero));
        var one = Vector128.Create(1f);
        var minusOne = Vector128.Create(-1f);
        nx = Vector128.ConditionalSelect(face & ~(pickY | pickZ), Vector128.ConditionalSelect(swapX, one, minusOne), zero);
        ny = Vector128.ConditionalSelect(face & pickY & ~pickZ, Vector128.ConditionalSelect(swapY, one, minusOne), zero);
        nz = Vector128.ConditionalSelect(face & pickZ, Vector128.ConditionalSelect(swapZ, one, minusOne), zero);
        lambda = Vector128.ConditionalSelect(face, tNear, zero);
        return (~miss).AsInt32();
    }

    // One axis of four rays' slab tests: entry, exit, and whether the ray crosses the slab backwards;
    // returns the lanes that miss on this axis alone. Parallel to the axis, as Slab: no entry, no
    // exit, and a miss for a ray beside the slab.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Slabs(Vector128<float> o, float d, float h, out Vector128<float> near, out Vector128<float> far, out Vector128<float> swap)
    {
        if (MathF.Abs(d) < 1e-9f)
        {
            near = Vector128.Create(float.NegativeInfinity);
            far = Vector128.Create(float.PositiveInfinity);
            swap = Vector128<float>.Zero;
            return Vector128.LessThan(o, Vector128.Create(-h)) | Vector128.GreaterThan(o, Vector128.Create(h));
        }

        var t1 = (Vector128.Create(-h) - o) / Vector128.Create(d);
        var t2 = (Vector128.Create(h) - o) / Vector128.Create(d);
        swap = Vector128.GreaterThan(t1, t2);
        near = Vector128.ConditionalSelect(swap, t2, t1);
        far = Vector128.ConditionalSelect(swap, t1, t2);
        return Vector128<float>.Zero;
    }

    // One axis of the slab test; false once the ray misses the box.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slab(int a, float oa, float da, float ha, ref float tNear, ref float tFar, ref int axis, ref float sign)
    {
        if (MathF.Abs(da) < 1e-9f)
            return !(oa < -ha || oa > ha);
        var t1 = (-ha - oa) / da;
        var t2 = (ha - oa) / da;
        var s = -1f;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
            s = 1f;
        }

        if (t1 > tNear)
        {
            tNear = t1;
            axis = a;
            sign = s;
        }

        tFar = MathF.Min(tFar, t2);
        return !(tNear > tFar);
    }
}
