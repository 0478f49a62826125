using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Curbside.Engine.Physics;

/// <summary>
/// A ball socket between two rigid bodies with a cone limit on the angle between an axis of each
/// (a trailer hitch). The pair never collides nor reports contacts. The world rebuilds the Jitter2
/// constraints whenever either body rejoins the world.
/// </summary>
internal sealed class BallJoint(RigidBody a, RigidBody b, Vector3 anchorA, Vector3 axisA, Vector3 axisB, float maxAngle)
{
    public RigidBody A { get; } = a;

    public RigidBody B { get; } = b;

    /// <summary>The socket in A's object frame; B is assumed to be placed with its own socket there.</summary>
    public Vector3 AnchorA { get; } = anchorA;

    /// <summary>Axes in each object's frame whose angle the cone limits.</summary>
    public Vector3 AxisA { get; } = axisA;

    public Vector3 AxisB { get; } = axisB;

    /// <summary>Largest angle between the axes, radians.</summary>
    public float MaxAngle { get; } = maxAngle;

    public bool Removed { get; set; }

    internal BodyEntry? BuiltA;
    internal BodyEntry? BuiltB;
    internal BallSocket? Socket;
    internal ConeLimit? Cone;

    /// <summary>True while the constraint acts (both bodies are in the world).</summary>
    public bool IsBuilt => Socket is not null;
}
