using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Curbside.Engine.Physics;

/// <summary>A box, <see cref="Size"/> full extents, centred at <see cref="Center"/> in the object's frame.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    internal override Vector3 LocalCenter => Center;

    internal override RigidBodyShape CreateShape() =>
        new BoxShape(PhysicsMath.Positive(Size.X), PhysicsMath.Positive(Size.Y), PhysicsMath.Positive(Size.Z));
}
