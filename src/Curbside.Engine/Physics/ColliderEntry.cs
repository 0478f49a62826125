using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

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

    /// <summary>Where a solid collider sits on its body (relative to the centre of mass).</summary>
    public Vector3 CenterInBody { get; init; }

    public Quaternion RotationInBody { get; init; } = Quaternion.Identity;

    /// <summary>Half its size, for a box.</summary>
    public Vector3? HalfExtents { get; init; }

    // Trigger pose and bounds, refreshed each step; a trigger that moved (or is new) queries the whole tree.
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public JBoundingBox Box;
    public bool Placed;
    public bool FullQuery;
    // The object's world-pose stamp when the trigger last read its pose.
    public int PoseStamp;

    // A static box's world pose for rays, valid while its body's pose version equals the stamp.
    public Vector3 RayCenter;
    public Quaternion RayRotation = Quaternion.Identity;
    public Quaternion RayUndo = Quaternion.Identity;
    public bool RayAligned = true;
    public int RayPoseStamp = int.MinValue;
}
