/*
 * Returns false for a shape pair whose bodies' ids are in the live set that PhysicsWorld refills
 * on sync, so both phases skip it.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Curbside.Engine.Physics;

/// <summary>Keeps jointed body pairs (a truck and its trailer) out of collision detection.</summary>
internal sealed class JointPairFilter(HashSet<long> pairs) : IBroadPhaseFilter, INarrowPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb || Keep(sa, sb);

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
        Keep(shapeA, shapeB);

    private bool Keep(RigidBodyShape sa, RigidBodyShape sb)
    {
        // With no joints, or a body without a BodyEntry tag, the pair collides as usual.
        if (pairs.Count == 0 || sa.RigidBody?.Tag is not BodyEntry a || sb.RigidBody?.Tag is not BodyEntry b)
            return true;
        // Smaller id goes high, as in PhysicsWorld.PairKey, so 7 and 3 in either order give (3 <<
        // 32) | 7.
        var key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
        return !pairs.Contains(key);
    }
}
