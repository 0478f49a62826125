using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Curbside.Engine.Physics;

/// <summary>An upright cylinder (axis along the object's Y) of <see cref="Radius"/> and full <see cref="Height"/>.</summary>
public sealed class CylinderCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;
    public float Height = 1f;

    internal override Vector3 LocalCenter => Center;

    internal override RigidBodyShape CreateShape() => new CylinderShape(PhysicsMath.Positive(Height), PhysicsMath.Positive(Radius));
}
