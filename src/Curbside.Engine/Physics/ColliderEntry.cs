using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Curbside.Engine.Physics;

/// <summary>A collider as the world holds it: a shape on a body, or a trigger volume tested each step.</summary>
internal sealed class ColliderEntry(int id, Collider collider, BodyEntry? body, RigidBodyShape shape, bool isTrigger)
{
    public int Id { get; } = id;

    public Collider Collider { get; } = collider;

    /// <summary>The body it is a shape of; for a trigger, the body it moves with (null when none).</summary>
    public BodyEntry? Body { get; } = body;

    public RigidBodyShape Shape { get; } = shape;

    public bool IsTrigger { get; } = isTrigger;

    public bool Removed { get; set; }

    // Trigger pose, refreshed each step.
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
}
