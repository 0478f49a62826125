using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Curbside.Engine.Physics;

// Rays against solid colliders: one through Jitter2's tree, or many among gathered colliders.
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _queryHits = new(64);
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private RayFilter _rayFilter;

    /// <summary>
    /// Casts a ray against solid colliders (never triggers). <paramref name="direction"/> need not be
    /// normalised; the hit distance is in metres along it.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, RayFilter filter = default)
    {
        EnsureSynced();
        hit = default;
        var len = direction.Length();
        if (!(len > 1e-6f) || !(maxDistance > 0f))
            return false;
        var dir = direction / len;
        _rayFilter = filter;
        var found = _world.DynamicTree.RayCast(PhysicsMath.ToJ(origin), PhysicsMath.ToJ(dir), maxDistance, _rayPre, null,
            out var proxy, out var normal, out var lambda);
        _rayFilter = default;
        if (!found || proxy is not RigidBodyShape shape || !_byShape.TryGetValue(shape, out var entry))
            return false;
        hit = new RaycastHit(origin + dir * lambda, PhysicsMath.ToN(normal), lambda, entry.Collider);
        return true;
    }

    /// <summary>
    /// Collects the solid colliders inside a box that rays with <paramref name="filter"/> may hit, so
    /// several short rays (a car's wheels) walk the tree once. Pair with <see cref="RaycastAmong"/>.
    /// </summary>
    internal void GatherRayCandidates(Vector3 min, Vector3 max, RayFilter filter, List<ColliderEntry> into)
    {
        EnsureSynced();
        into.Clear();
        _queryHits.Clear();
        var box = new JBoundingBox(PhysicsMath.ToJ(min), PhysicsMath.ToJ(max));
        _world.DynamicTree.Query(_queryHits, box);
        _rayFilter = filter;
        for (var i = 0; i < _queryHits.Count; i++)
        {
            if (RayPreFilter(_queryHits[i]) && _byShape.TryGetValue((RigidBodyShape)_queryHits[i], out var entry))
                into.Add(entry);
        }

        _rayFilter = default;
    }

    /// <summary>The nearest hit of a ray among gathered colliders; <paramref name="direction"/> must be normalised.</summary>
    internal static bool RaycastAmong(List<ColliderEntry> candidates, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var distance = 0f;
        var normal = Vector3.Zero;
        var index = -1;
        RaycastAmong(candidates, new ReadOnlySpan<Vector3>(in origin), direction, maxDistance,
            new Span<float>(ref distance), new Span<Vector3>(ref normal), new Span<int>(ref index));
        if (index < 0)
            return false;
        hit = new RaycastHit(origin + direction * distance, normal, distance, candidates[index].Collider);
        return true;
    }

    /// <summary>
    /// Parallel rays (a car's wheels) among gathered colliders at once: each candidate's pose is read and
    /// turned once for all of them. For each ray: the distance and normal of its nearest hit and the index
    /// of the candidate it hit, or -1 (its hit point is origin + direction × distance). No object
    /// references are written, so filling them costs no GC bookkeeping. <paramref name="direction"/>
    /// must be normalised.
    /// </summary>
    internal static void RaycastAmong(List<ColliderEntry> candidates, ReadOnlySpan<Vector3> origins, Vector3 direction, float maxDistance,
        Span<float> distance, Span<Vector3> normal, Span<int> hit)
    {
        var count = origins.Length;
        if (distance.Length < count || normal.Length < count || hit.Length < count)
            throw new ArgumentException("one result per ray");
        for (var r = 0; r < count; r++)
            hit[r] = -1;
        for (var i = 0; i < candidates.Count; i++)
        {
            var entry = candidates[i];
            if (entry.Removed)
                continue;
            if (entry.HalfExtents is { } half)
            {
                RayBoxPose(entry, out var center, out var rot, out var undo, out var aligned);
                CastBox(i, center, rot, undo, aligned, half, origins, direction, maxDistance, distance, normal, hit);
            }
            else
            {
                CastShape(i, entry, origins, direction, maxDistance, distance, normal, hit);
            }
        }
    }

    // Boxes (ground, kerbs, walls) take an exact slab test: far cheaper than Jitter2's general ray cast.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void CastBox(int index, Vector3 center, Quaternion rot, Quaternion undo, bool aligned, Vector3 half,
        ReadOnlySpan<Vector3> origins, Vector3 direction, float maxDistance, Span<float> distance, Span<Vector3> normal, Span<int> hit)
    {
        var d = aligned ? direction : Vector3.Transform(direction, undo);
        if (origins.Length == 4)
            CastBoxFour(index, center, rot, undo, aligned, half, origins, d, maxDistance, distance, normal, hit);
        else
            CastBoxEach(index, center, rot, undo, aligned, half, origins, d, maxDistance, distance, normal, hit);
    }

    // Kept out of line: the wheels' four rays take the lanes above, and the code they run stays small.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void CastBoxEach(int index, Vector3 center, Quaternion rot, Quaternion undo, bool aligned, Vector3 half,
        ReadOnlySpan<Vector3> origins, Vector3 d, float maxDistance, Span<float> distance, Span<Vector3> normal, Span<int> hit)
    {
        var wide = RayBox.Crosses(d);
        for (var r = 0; r < origins.Length; r++)
        {
            var o = aligned ? origins[r] - center : Vector3.Transform(origins[r] - center, undo);
            if (!(wide ? RayBox.CastWide(o, d, half, out var local, out var lambda) : RayBox.Cast(o, d, half, out local, out lambda)) ||
                !(lambda >= 0f && lambda < (hit[r] >= 0 ? distance[r] : maxDistance)))
                continue;
            normal[r] = aligned ? local : Vector3.Transform(local, rot);
            distance[r] = lambda;
            hit[r] = index;
        }
    }

    // Four rays a lane each: the slabs of all four in a few divisions, then each ray's hit as above.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void CastBoxFour(int index, Vector3 center, Quaternion rot, Quaternion undo, bool aligned, Vector3 half,
        ReadOnlySpan<Vector3> origins, Vector3 d, float maxDistance, Span<float> distance, Span<Vector3> normal, Span<int> hit)
    {
        var o0 = aligned ? origins[0] - center : Vector3.Transform(origins[0] - center, undo);
        var o1 = aligned ? origins[1] - center : Vector3.Transform(origins[1] - center, undo);
        var o2 = aligned ? origins[2] - center : Vector3.Transform(origins[2] - center, undo);
        var o3 = aligned ? origins[3] - center : Vector3.Transform(origins[3] - center, undo);
        var found = RayBox.CastFour(Vector128.Create(o0.X, o1.X, o2.X, o3.X), Vector128.Create(o0.Y, o1.Y, o2.Y, o3.Y),
            Vector128.Create(o0.Z, o1.Z, o2.Z, o3.Z), d, half, out var nx, out var ny, out var nz, out var lambdas);
        if (found == Vector128<int>.Zero)
            return;
        for (var r = 0; r < 4; r++)
        {
            var lambda = lambdas.GetElement(r);
            if (found.GetElement(r) == 0 || !(lambda >= 0f && lambda < (hit[r] >= 0 ? distance[r] : maxDistance)))
                continue;
            var local = new Vector3(nx.GetElement(r), ny.GetElement(r), nz.GetElement(r));
            normal[r] = aligned ? local : Vector3.Transform(local, rot);
            distance[r] = lambda;
            hit[r] = index;
        }
    }

    internal static void CastShape(int index, ColliderEntry entry, ReadOnlySpan<Vector3> origins, Vector3 direction, float maxDistance,
        Span<float> distance, Span<Vector3> normal, Span<int> hit)
    {
        for (var r = 0; r < origins.Length; r++)
        {
            if (!entry.Shape.RayCast(PhysicsMath.ToJ(origins[r]), PhysicsMath.ToJ(direction), out var n, out var lambda) ||
                !(lambda >= 0f && lambda < (hit[r] >= 0 ? distance[r] : maxDistance)))
                continue;
            normal[r] = PhysicsMath.ToN(n);
            distance[r] = lambda;
            hit[r] = index;
        }
    }

    internal static void RayBoxPose(ColliderEntry entry, out Vector3 center, out Quaternion rot, out Quaternion undo, out bool aligned)
    {
        var body = entry.Body!;
        if (body.IsStatic && entry.RayPoseStamp == body.PoseVersion)
        {
            // A static box stays put until code moves its object: its pose is kept from the last ray.
            center = entry.RayCenter;
            rot = entry.RayRotation;
            undo = entry.RayUndo;
            aligned = entry.RayAligned;
            return;
        }

        var jb = body.Body;
        var bodyRot = PhysicsMath.ToN(jb.Orientation);
        rot = bodyRot * entry.RotationInBody;
        center = PhysicsMath.ToN(jb.Position) + Vector3.Transform(entry.CenterInBody, bodyRot);
        undo = Quaternion.Conjugate(rot);
        aligned = rot.IsIdentity;
        if (body.IsStatic)
        {
            entry.RayCenter = center;
            entry.RayRotation = rot;
            entry.RayUndo = undo;
            entry.RayAligned = aligned;
            entry.RayPoseStamp = body.PoseVersion;
        }
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || shape.RigidBody?.Tag is not BodyEntry body || body.Removed)
            return false;
        var f = _rayFilter;
        if (!body.IsStatic)
        {
            if (f.StaticOnly)
                return false;
            if ((f.Ignore is { } ignore && body.RigidBody == ignore) || (f.AlsoIgnore is { } also && body.RigidBody == also))
                return false;
            if (body.Motion == MotionType.Dynamic && body.RigidBody!.Mass < f.MinBodyMass)
                return false;
        }

        return !body.IgnoresRays || (_byShape.TryGetValue(shape, out var entry) && !entry.Collider.IgnoreRays);
    }
}
