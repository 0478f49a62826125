using System.Numerics;
using System.Runtime.CompilerServices;
using Curbside.Engine.Scenes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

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

    /// <summary>Awake in Jitter2 (a sleeping body keeps a stale velocity).</summary>
    public bool IsAwake
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Body.IsActive;
    }

    public void Wake() => Body.SetActivationState(true);

    /// <summary>
    /// Lowers the friction of every contact this body has now to at most <paramref name="friction"/>.
    /// Jitter2 gives a pair the larger of its two frictions, so a slippery body alone cannot slide
    /// along a grippy wall; this sets the pair's own value instead.
    /// </summary>
    public void CapContactFriction(float friction)
    {
        // Most steps a car touches nothing: no enumerator to set up then.
        var contacts = Body.Contacts;
        if (contacts.Count == 0)
            return;
        foreach (var arbiter in contacts)
        {
            ref var data = ref arbiter.Handle.Data;
            if (data.Friction > friction)
                data.Friction = friction;
        }
    }

    /// <summary>One look at the body: centre of mass, orientation and velocities.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void ReadState(out Vector3 centerOfMass, out Quaternion orientation, out Vector3 velocity, out Vector3 angularVelocity)
    {
        var jb = Body;
        centerOfMass = PhysicsMath.ToN(jb.Position);
        orientation = PhysicsMath.ToN(jb.Orientation);
        velocity = PhysicsMath.ToN(jb.Velocity);
        angularVelocity = PhysicsMath.ToN(jb.AngularVelocity);
    }

    /// <summary>
    /// Applies impulses at world points all at once, from one velocity snapshot; nothing happens to a
    /// sleeping body. Summed into one linear and one angular change, written once: each of Jitter2's
    /// impulse calls takes the body's lock.
    /// </summary>
    public void ApplyImpulses(ReadOnlySpan<Vector3> impulses, ReadOnlySpan<Vector3> points)
    {
        ref var data = ref Body.Data;
        if (impulses.Length == 0 || !data.IsActive)
            return;
        var com = PhysicsMath.ToN(data.Position);
        var linear = Vector3.Zero;
        var angular = Vector3.Zero;
        for (var i = 0; i < impulses.Length; i++)
        {
            linear += impulses[i];
            angular += Vector3.Cross(points[i] - com, impulses[i]);
        }

        data.Velocity += JVector.Multiply(PhysicsMath.ToJ(linear), data.InverseMassVector);
        data.AngularVelocity += JVector.Transform(PhysicsMath.ToJ(angular), data.InverseInertiaWorld);
    }
}
