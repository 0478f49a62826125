using System.Numerics;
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
        var found = false;
        RaycastAmong(candidates, new ReadOnlySpan<Vector3>(in origin), direction, maxDistance, new Span<RaycastHit>(ref hit), new Span<bool>(ref found));
        return found;
    }

    /// <summary>
    /// Parallel rays (a car's wheels) among gathered colliders at once: each candidate's pose is read and
    /// turned once for all of them. <paramref name="found"/> says which rays hit; <paramref name="direction"/>
    /// must be normalised.
    /// </summary>
    internal static void RaycastAmong(List<ColliderEntry> candidates, ReadOnlySpan<Vector3> origins, Vector3 direction, float maxDistance,
        Span<RaycastHit> hits, Span<bool> found)
    {
        var count = origins.Length;
        for (var r = 0; r < count; r++)
            found[r] = false;
        for (var i = 0; i < candidates.Count; i++)
        {
            var entry = candidates[i];
            if (entry.Removed)
                continue;
            if (entry.HalfExtents is { } half)
            {
                // Boxes (ground, kerbs, walls) take an exact slab test: far cheaper than Jitter2's general ray cast.
                RayBoxPose(entry, out var center, out var rot);
                var aligned = rot.IsIdentity;
                var undo = Quaternion.Conjugate(rot);
                var d = aligned ? direction : Vector3.Transform(direction, undo);
                for (var r = 0; r < count; r++)
                {
                    var o = aligned ? origins[r] - center : Vector3.Transform(origins[r] - center, undo);
                    if (!RayBox.Cast(o, d, half, out var local, out var lambda) ||
                        !(lambda >= 0f && lambda < (found[r] ? hits[r].Distance : maxDistance)))
                        continue;
                    var normal = aligned ? local : Vector3.Transform(local, rot);
                    hits[r] = new RaycastHit(origins[r] + direction * lambda, normal, lambda, entry.Collider);
                    found[r] = true;
                }
            }
            else
            {
                for (var r = 0; r < count; r++)
                {
                    if (!entry.Shape.RayCast(PhysicsMath.ToJ(origins[r]), PhysicsMath.ToJ(direction), out var n, out var lambda) ||
                        !(lambda >= 0f && lambda < (found[r] ? hits[r].Distance : maxDistance)))
                        continue;
                    hits[r] = new RaycastHit(origins[r] + direction * lambda, PhysicsMath.ToN(n), lambda, entry.Collider);
                    found[r] = true;
                }
            }
        }
    }

    private static void RayBoxPose(ColliderEntry entry, out Vector3 center, out Quaternion rot)
    {
        var body = entry.Body!;
        if (body.IsStatic && entry.RayPoseStamp == body.PoseVersion)
        {
            // A static box stays put until code moves its object: its pose is kept from the last ray.
            center = entry.RayCenter;
            rot = entry.RayRotation;
            return;
        }

        var jb = body.Body;
        var bodyRot = PhysicsMath.ToN(jb.Orientation);
        rot = bodyRot * entry.RotationInBody;
        center = PhysicsMath.ToN(jb.Position) + Vector3.Transform(entry.CenterInBody, bodyRot);
        if (body.IsStatic)
        {
            entry.RayCenter = center;
            entry.RayRotation = rot;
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
