using System.Numerics;
using Curbside.Engine.Scenes;
using Jitter2.Dynamics;

namespace Curbside.Engine.Physics;

/// <summary>One Jitter2 body: a <see cref="RigidBody"/>'s, or the static body of an object's static colliders.</summary>
internal sealed class BodyEntry(int id, SceneObject owner, RigidBody? rigidBody, Jitter2.Dynamics.RigidBody body)
{
    public int Id { get; } = id;

    public SceneObject Owner { get; } = owner;

    /// <summary>Null for the static body of an object without a rigid body.</summary>
    public RigidBody? RigidBody { get; } = rigidBody;

    public Jitter2.Dynamics.RigidBody Body { get; } = body;

    public List<ColliderEntry> Colliders { get; } = [];

    public MotionType Motion { get; set; }

    public bool IsStatic => Motion == MotionType.Static;

    /// <summary>The owner's pose version that the body last matched; a different one means code moved the object.</summary>
    public int PoseVersion { get; set; }

    public bool Removed { get; set; }

    /// <summary>Where the Jitter2 body (its centre of mass) sits in the owner's frame.</summary>
    public Vector3 CenterOfMass { get; set; }

    public Vector3 ObjectToBody(Vector3 position, Quaternion rotation) => position + Vector3.Transform(CenterOfMass, rotation);

    public Vector3 BodyToObject(Vector3 position, Quaternion rotation) => position - Vector3.Transform(CenterOfMass, rotation);

    public float LastDrag { get; set; }

    /// <summary>Steps for which the body is kept awake after its drag changed.</summary>
    public int WakeSteps { get; set; }

    public bool ShapesChanged { get; set; }

    /// <summary>A static body waiting in the world's list of objects code moved.</summary>
    public bool MovePending { get; set; }

    /// <summary>Some collider of this body lets rays through (kept true once set; rays then look per collider).</summary>
    public bool IgnoresRays { get; set; }
}
