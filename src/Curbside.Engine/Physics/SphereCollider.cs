using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Curbside.Engine.Physics;

/// <summary>A ball of <see cref="Radius"/> centred at <see cref="Center"/> in the object's frame.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;

    internal override Vector3 LocalCenter => Center;

    internal override RigidBodyShape CreateShape() => new SphereShape(PhysicsMath.Positive(Radius));
}
