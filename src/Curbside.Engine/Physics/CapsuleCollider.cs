using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Curbside.Engine.Physics;

/// <summary>An upright capsule (axis along the object's Y); <see cref="Height"/> is the full height, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;
    public float Height = 2f;

    internal override Vector3 LocalCenter => Center;

    internal override RigidBodyShape CreateShape()
    {
        var radius = PhysicsMath.Positive(Radius);
        return new CapsuleShape(radius, MathF.Max(0f, Height - 2f * radius));
    }
}
