/*
 * Finds car paths by moving the goal into the start's frame, dividing by the radius, and trying
 * eight closed-form families on eight views of that goal. Variants prepares the views through
 * Transform, and a family either rejects a view or fills the shared length and turn buffers.
 * Candidates then undoes the view on the pieces, drives the result in Lands and scales what
 * survives back to metres. Shortest picks the minimum of those, while ShortestLength sums the
 * family lengths directly. The radius divides the goal, so it must be positive.
 */
namespace Curbside.Engine.Vehicles.Planning;

/// <summary>
/// Reeds–Shepp paths: the candidates for the shortest way between two poses for a car that
/// turns no tighter than a radius and may reverse. Each family is solved in closed form for a
/// goal in the start's frame at unit radius; its mirror images (driven backwards, mirrored left
/// to right, run end to start) cover the rest. Every candidate is checked by driving it, so a
/// family that does not land on the goal is dropped rather than trusted.
/// </summary>
public static class ReedsShepp
{
    /// <summary>Upper bound on candidates one call writes.</summary>
    public const int MaxCandidates = 64;

    /// <summary>
    /// Slack in the sign tests, so that an arc of zero length that rounds slightly negative does
    /// not reject its whole family.
    /// </summary>
    private const float Eps = 1e-5f;
    /// <summary>
    /// Measured at unit radius, so the position error allowed grows with the car: at a 5 m radius
    /// it is 1 cm on each axis.
    /// </summary>
    private const float LandTolerance = 2e-3f;
    private const float Pi = MathF.PI;

    /// <summary>
    /// Takes the goal at unit radius, with sine and cosine matching phi. On false the count is 0
    /// and the buffers keep whatever an earlier family wrote, so callers read them only after true
    /// and only up to count.
    /// </summary>
    private delegate bool Family(float x, float y, float phi, float sinPhi, float cosPhi, Span<float> lengths, Span<Turn> turns, out int count);

    private static readonly Family[] Families = [Lsl, Lsr, Lrl, LrlrCurl, LrlrRound, LrslBack, LrsrBack, Lrslr];

    /// <summary>The shortest path from <paramref name="from"/> to <paramref name="to"/>, or false when none lands.</summary>
    public static bool Shortest(in Pose2 from, in Pose2 to, float radius, out ReedsSheppPath best)
    {
        Span<ReedsSheppPath> all = stackalloc ReedsSheppPath[MaxCandidates];
        var n = Candidates(from, to, radius, all);
        best = default;
        var found = false;
        for (var i = 0; i < n; i++)
        {
            // The found flag is needed because a default path has length 0, which no candidate
            // could beat. On a tie the earlier candidate stays.
            if (!found || all[i].Length < best.Length)
            {
                best = all[i];
                found = true;
            }
        }

        return found;
    }

    /// <summary>Length of the shortest path, or +∞ (for heuristics: no landing check).</summary>
    public static float ShortestLength(in Pose2 from, in Pose2 to, float radius)
    {
        var g = to.RelativeTo(from);
        var x = g.X / radius;
        var y = g.Y / radius;
        var phi = g.Heading;
        Span<float> lengths = stackalloc float[ReedsSheppPath.MaxPieces];
        Span<Turn> turns = stackalloc Turn[ReedsSheppPath.MaxPieces];
        Span<float> goals = stackalloc float[Stride * 8];
        Variants(x, y, phi, goals);
        var best = float.PositiveInfinity;
        foreach (var family in Families)
        {
            for (var variant = 0; variant < 8; variant++)
            {
                var seen = goals.Slice(Stride * variant, Stride);
                if (!family(seen[0], seen[1], seen[2], seen[3], seen[4], lengths, turns, out var count))
                    continue;
                var sum = 0f;
                for (var i = 0; i < count; i++)
                    sum += MathF.Abs(lengths[i]);
                // With no landing check, a solution that Candidates would drop can still set this
                // minimum, so apart from rounding the result is no longer than what Shortest
                // finds.
                best = MathF.Min(best, sum);
            }
        }

        return best * radius;
    }

    /// <summary>Writes every candidate that lands on the goal; returns how many.</summary>
    public static int Candidates(in Pose2 from, in Pose2 to, float radius, Span<ReedsSheppPath> output)
    {
        var g = to.RelativeTo(from);
        var x = g.X / radius;
        var y = g.Y / radius;
        var phi = g.Heading;
        // When both poses coincide this is the zero pose: Lsl solves it with three zero pieces,
        // Add drops them, and an empty path of length 0 counts as landing.
        var target = new Pose2(x, y, phi);
        Span<float> lengths = stackalloc float[ReedsSheppPath.MaxPieces];
        Span<Turn> turns = stackalloc Turn[ReedsSheppPath.MaxPieces];
        Span<float> goals = stackalloc float[Stride * 8];
        Variants(x, y, phi, goals);
        var n = 0;
        foreach (var family in Families)
        {
            // A full output ends the search silently. Candidates come in family order, not by
            // length, so a buffer below MaxCandidates may miss the shortest.
            for (var variant = 0; variant < 8 && n < output.Length; variant++)
            {
                var seen = goals.Slice(Stride * variant, Stride);
                if (!family(seen[0], seen[1], seen[2], seen[3], seen[4], lengths, turns, out var count))
                    continue;
                // These bits must match Transform. For a goal at (-2, 0, 0), variant 1 shows Lsl
                // the goal (2, 0, 0), which gives lengths 0, 2, 0; flipping the signs leaves one
                // straight of -2.
                var flip = (variant & 1) != 0;
                var mirror = (variant & 2) != 0;
                var backwards = (variant & 4) != 0;
                // Sample divides the turn by Radius, so it must be 1 here for Lands to drive unit
                // arcs.
                var unit = new ReedsSheppPath { Radius = 1f };
                for (var k = 0; k < count; k++)
                {
                    var i = backwards ? count - 1 - k : k;
                    var turn = mirror ? (Turn)(-(int)turns[i]) : turns[i];
                    unit.Add(turn, flip ? -lengths[i] : lengths[i]);
                }

                if (!Lands(unit, target))
                    continue;
                var scaled = new ReedsSheppPath { Radius = radius };
                for (var i = 0; i < unit.Count; i++)
                    scaled.Add(unit[i].Turn, unit[i].Length * radius);
                output[n++] = scaled;
            }
        }

        return n;
    }

    /// <summary>
    /// Drives from the zero pose, which is the start in its own frame. The heading difference is
    /// wrapped so that headings just either side of π still compare as close.
    /// </summary>
    private static bool Lands(in ReedsSheppPath unit, in Pose2 target)
    {
        var end = unit.End(default);
        return MathF.Abs(end.X - target.X) < LandTolerance && MathF.Abs(end.Y - target.Y) < LandTolerance
            && MathF.Abs(Pose2.WrapAngle(end.Heading - target.Heading)) < LandTolerance;
    }

    // The goal as each variant sees it (x, y, heading, and the heading's sine and cosine that every
    // family needs), worked out once for all the families.
    private const int Stride = 5;

    private static void Variants(float x, float y, float phi, Span<float> goals)
    {
        for (var variant = 0; variant < 8; variant++)
        {
            var g = goals.Slice(Stride * variant, Stride);
            Transform(variant, x, y, phi, out g[0], out g[1], out g[2]);
            g[3] = MathF.Sin(g[2]);
            g[4] = MathF.Cos(g[2]);
        }
    }

    // Variant bits: 1 drive it backwards, 2 mirror left and right, 4 run it end to start.
    private static void Transform(int variant, float x, float y, float phi, out float tx, out float ty, out float tphi)
    {
        // Gives the goal for the same pieces in reverse order, with their signs kept. A left
        // quarter turn then a straight of 1 ends at (1, 2, π/2); this yields (2, 1, π/2), where
        // the straight followed by the turn ends.
        if ((variant & 4) != 0)
        {
            var c = MathF.Cos(phi);
            var s = MathF.Sin(phi);
            (x, y) = (x * c + y * s, x * s - y * c);
        }

        if ((variant & 1) != 0)
        {
            x = -x;
            phi = -phi;
        }

        if ((variant & 2) != 0)
        {
            y = -y;
            phi = -phi;
        }

        tx = x;
        ty = y;
        tphi = phi;
    }

    /// <summary>
    /// The result lies in (-π, π], not 0 to 2π. The families rely on that: the sign of an arc tells
    /// forwards from reverse, and a turn beyond half a circle comes out negative.
    /// </summary>
    private static float Mod2Pi(float a) => Pose2.WrapAngle(a);

    private static void Polar(float x, float y, out float r, out float theta)
    {
        r = MathF.Sqrt(x * x + y * y);
        theta = MathF.Atan2(y, x);
    }

    /// <summary>
    /// Returns true so that a family can end with it. Both buffers must hold at least as many
    /// entries as t; entries past count are left as they were.
    /// </summary>
    private static bool Set(Span<float> lengths, Span<Turn> turns, out int count, ReadOnlySpan<Turn> t, ReadOnlySpan<float> l)
    {
        for (var i = 0; i < t.Length; i++)
        {
            turns[i] = t[i];
            lengths[i] = l[i];
        }

        count = t.Length;
        return true;
    }

    /// <summary>
    /// The vector runs from the start's left-circle centre (0, 1) to the goal's. Its length is the
    /// straight and its angle the first arc: for (1, 2, π/2) it is (0, 1), so t = π/2, u = 1, v =
    /// 0.
    /// </summary>
    private static bool Lsl(float x, float y, float phi, float sinPhi, float cosPhi, Span<float> lengths, Span<Turn> turns, out int count)
    {
        count = 0;
        Polar(x - sinPhi, y - 1f + cosPhi, out var u, out var t);
        if (t < -Eps)
            return false;
        var v = Mod2Pi(phi - t);
        if (v < -Eps)
            return false;
        return Set(lengths, turns, out count, [Turn.Left, Turn.Straight, Turn.Left], [t, u, v]);
    }

    /// <summary>
    /// Joins the start's left circle to the goal's right one by the tangent crossing between them,
    /// which needs centres at least 2 apart. For (3, 0, 0) the squared distance is 13, so u = 3 and
    /// both arcs are 0.
    /// </summary>
    private static bool Lsr(float x, float y, float phi, float sinPhi, float cosPhi, Span<float> lengths, Span<Turn> turns, out int count)
    {
        count = 0;
        Polar(x + sinPhi, y - 1f - cosPhi, out var u1, out var t1);
        u1 *= u1;
        if (u1 < 4f)
            return false;
        var u = MathF.Sqrt(u1 - 4f);
        var theta = MathF.Atan2(2f, u);
        var t = Mod2Pi(t1 + theta);
        var v = Mod2Pi(t - phi);
        if (t < -Eps || v < -Eps)
            return false;
        return Set(lengths, turns, out count, [Turn.Left, Turn.Straight, Turn.Right], [t, u, v]);
    }

    /// <summary>
    /// The middle circle touches both left circles, so their centres are at most 4 apart, which
    /// also keeps Asin in range. The middle arc is reversed; at a distance of 2 it is -π/3. The
    /// sign of v is left open, so the last arc may go either way.
    /// </summary>
    private static bool Lrl(float x, float y, float phi, float sinPhi, float cosPhi, Span<float> lengths, Span<Turn> turns, out int count)
    {
        count = 0;
        Polar(x - sinPhi, y - 1f + cosPhi, out var u1, out var theta);
        if (u1 > 4f)
            return false;
        var u = -2f * MathF.Asin(0.25f * u1);
        var t = Mod2Pi(theta + 0.5f * u + Pi);
        var v = Mod2Pi(phi - t + u);
        if (t < -Eps || u > Eps)
            return false;
        return Set(lengths, turns, out count, [Turn.Left, Turn.Right, Turn.Left], [t, u, v]);
    }

    /// <summary>
    /// Solves the outer arcs of a four-arc path from its second and third arcs, u and v. The sign
    /// of t2 decides whether tau needs another half turn. Omega closes the heading balance tau - u
    /// + v - omega = phi, since right arcs lower the heading.
    /// </summary>
    private static void TauOmega(float u, float v, float xi, float eta, float phi, out float tau, out float omega)
    {
        var delta = Mod2Pi(u - v);
        var a = MathF.Sin(u) - MathF.Sin(delta);
        var b = MathF.Cos(u) - MathF.Cos(delta) - 1f;
        var t1 = MathF.Atan2(eta * a - xi * b, xi * a + eta * b);
        var t2 = 2f * (MathF.Cos(delta) - MathF.Cos(v) - MathF.Cos(u)) + 3f;
        tau = t2 < 0f ? Mod2Pi(t1 + Pi) : Mod2Pi(t1);
        omega = Mod2Pi(tau - u + v - phi);
    }

    /// <summary>
    /// Forwards through two arcs, then backwards through two, with equal inner arcs of opposite
    /// sign. Rho above 1, meaning centres more than 2 apart, has no solution and would make Acos
    /// return NaN.
    /// </summary>
    private static bool LrlrCurl(float x, float y, float phi, float sinPhi, float cosPhi, Span<float> lengths, Span<Turn> turns, out int count)
    {
        count = 0;
        var xi = x + sinPhi;
        var eta = y - 1f - cosPhi;
        var rho = 0.25f * (2f + MathF.Sqrt(xi * xi + eta * eta));
        if (rho > 1f)
            return false;
        var u = MathF.Acos(rho);
        TauOmega(u, -u, xi, eta, phi, out var t, out var v);
        if (t < -Eps || v > Eps)
            return false;
        return Set(lengths, turns, out count, [Turn.Left, Turn.Right, Turn.Left, Turn.Right], [t, u, -u, v]);
    }

    /// <summary>
    /// Both inner arcs are reversed and equal, between forward outer arcs, so travel changes
    /// direction twice. Rho from 0 to 1 means a squared centre distance from 20 down to 4, with
    /// inner arcs between a quarter turn and none.
    /// </summary>
    private static bool LrlrRound(float x, float y, float phi, float sinPhi, float cosPhi, Span<float> lengths, Span<Turn> turns, out int count)
    {
        count = 0;
        var xi = x + sinPhi;
        var eta = y - 1f - cosPhi;
        var rho = (20f - xi * xi - eta * eta) / 16f;
        if (rho < 0f || rho > 1f)
            return false;
        var u = -MathF.Acos(rho);
        if (u < -Pi / 2f)
            return false;
        TauOmega(u, u, xi, eta, phi, out var t, out var v);
        if (t < -Eps || v < -Eps)
            return false;
        return Set(lengths, turns, out count, [Turn.Left, Turn.Right, Turn.Left, Turn.Right], [t, u, u, v]);
    }

    /// <summary>
    /// The second arc is fixed at a reversed quarter turn, and the rest is driven in reverse too.
    /// Rho of 2 is enough for the root, but u is only non-positive once rho squared reaches about
    /// 8.
    /// </summary>
    private static bool LrslBack(float x, float y, float phi, float sinPhi, float cosPhi, Span<float> lengths, Span<Turn> turns, out int count)
    {
        count = 0;
        Polar(x - sinPhi, y - 1f + cosPhi, out var rho, out var theta);
        if (rho < 2f)
            return false;
        var r = MathF.Sqrt(rho * rho - 4f);
        var u = 2f - r;
        var t = Mod2Pi(theta + MathF.Atan2(r, -2f));
        var v = Mod2Pi(phi - Pi / 2f - t);
        if (t < -Eps || u > Eps || v > Eps)
            return false;
        return Set(lengths, turns, out count, [Turn.Left, Turn.Right, Turn.Straight, Turn.Left], [t, -Pi / 2f, u, v]);
    }

    /// <summary>
    /// Swapping the arguments to (-eta, xi) turns the centre vector a quarter left, so its angle is
    /// the first arc directly. With xi = 0 and eta = -3, t = 0 and the straight is -1.
    /// </summary>
    private static bool LrsrBack(float x, float y, float phi, float sinPhi, float cosPhi, Span<float> lengths, Span<Turn> turns, out int count)
    {
        count = 0;
        var xi = x + sinPhi;
        var eta = y - 1f - cosPhi;
        Polar(-eta, xi, out var rho, out var theta);
        if (rho < 2f)
            return false;
        var t = theta;
        var u = 2f - rho;
        var v = Mod2Pi(t + Pi / 2f - phi);
        if (t < -Eps || u > Eps || v > Eps)
            return false;
        return Set(lengths, turns, out count, [Turn.Left, Turn.Right, Turn.Straight, Turn.Right], [t, -Pi / 2f, u, v]);
    }

    /// <summary>
    /// The only family that fills all five pieces. Two reversed quarter turns surround a reversed
    /// straight; their heading changes cancel, leaving v = t - phi. The straight is non-positive
    /// only when rho squared is at least about 20.
    /// </summary>
    private static bool Lrslr(float x, float y, float phi, float sinPhi, float cosPhi, Span<float> lengths, Span<Turn> turns, out int count)
    {
        count = 0;
        var xi = x + sinPhi;
        var eta = y - 1f - cosPhi;
        Polar(xi, eta, out var rho, out _);
        if (rho < 2f)
            return false;
        var u = 4f - MathF.Sqrt(rho * rho - 4f);
        if (u > Eps)
            return false;
        var t = Mod2Pi(MathF.Atan2((4f - u) * xi - 2f * eta, -2f * xi + (u - 4f) * eta));
        var v = Mod2Pi(t - phi);
        if (t < -Eps || v < -Eps)
            return false;
        return Set(lengths, turns, out count, [Turn.Left, Turn.Right, Turn.Straight, Turn.Left, Turn.Right], [t, -Pi / 2f, u, -Pi / 2f, v]);
    }
}
