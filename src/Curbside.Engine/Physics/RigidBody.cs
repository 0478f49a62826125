using System.Numerics;
using System.Runtime.CompilerServices;
using Curbside.Engine.Scenes;

namespace Curbside.Engine.Physics;

/// <summary>
/// A body that moves under physics. Colliders on this object and its children belong to it;
/// colliders with no body above them are static. Linear drag scales velocity by
/// max(0, 1 − drag × dt) each step: 500 stops a car at once, 0.05 barely slows it.
/// Moving the object from code teleports the body there, at rest.
/// </summary>
public sealed class RigidBody : Component
{
    public float Mass = 1f;
    public float LinearDrag;
    public float AngularDrag = 0.05f;

    /// <summary>Moved by code, not by forces; pushes dynamic bodies.</summary>
    public bool IsKinematic;

    public bool UseGravity = true;

    /// <summary>Centre of mass in the object's frame (a car's sits low between its wheels). Read when the body joins the world.</summary>
    public Vector3 CenterOfMass;

    internal BodyEntry? Entry;

    private PhysicsWorld World => Runtime.Physics;

    /// <summary>World-space velocity in metres per second (zero while the body is not in the world).</summary>
    public Vector3 Velocity
    {
        // A sleeping body keeps a stale velocity inside Jitter2; asleep means stopped.
        get => Simulated() is { } e && e.Body.IsActive ? PhysicsMath.ToN(e.Body.Velocity) : Vector3.Zero;
        set
        {
            if (Simulated() is { } e && !IsKinematic)
                e.Body.Velocity = PhysicsMath.ToJ(value);
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Simulated() is { } e && e.Body.IsActive ? PhysicsMath.ToN(e.Body.AngularVelocity) : Vector3.Zero;
        set
        {
            if (Simulated() is { } e && !IsKinematic)
                e.Body.AngularVelocity = PhysicsMath.ToJ(value);
        }
    }

    /// <summary>Pose of the object as physics has it (the object's pose after the last step).</summary>
    public Vector3 BodyPosition => Simulated() is { } e ? e.BodyToObject(PhysicsMath.ToN(e.Body.Position), PhysicsMath.ToN(e.Body.Orientation)) : SceneObject.Position;

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Simulated() is { } e ? PhysicsMath.ToN(e.Body.Position) : SceneObject.TransformPoint(CenterOfMass);

    public Quaternion BodyRotation => Simulated() is { } e ? PhysicsMath.ToN(e.Body.Orientation) : SceneObject.Rotation;

    /// <summary>False while the body sleeps (then its velocity is zero for all purposes).</summary>
    public bool IsAwake => Simulated() is { } e && e.Body.IsActive;

    /// <summary>Velocity of the body's material at a world point (linear plus the spin's part).</summary>
    public Vector3 PointVelocity(Vector3 worldPoint)
    {
        if (Simulated() is not { } e || !e.Body.IsActive)
            return Vector3.Zero;
        var r = worldPoint - PhysicsMath.ToN(e.Body.Position);
        return PhysicsMath.ToN(e.Body.Velocity) + Vector3.Cross(PhysicsMath.ToN(e.Body.AngularVelocity), r);
    }

    /// <summary>Changes velocity at once by impulse / mass (and spin, when applied off the centre).</summary>
    public void AddImpulse(Vector3 impulse, Vector3? worldPoint = null)
    {
        if (Simulated() is not { } e || IsKinematic)
            return;
        var j = PhysicsMath.ToJ(impulse);
        if (worldPoint is { } p)
        {
            var jp = PhysicsMath.ToJ(p);
            e.Body.ApplyImpulse(j, jp, !e.Body.IsActive);
        }
        else
        {
            e.Body.ApplyImpulse(j, !e.Body.IsActive);
        }
    }

    /// <summary>Adds a force for the next step (newtons).</summary>
    public void AddForce(Vector3 force, Vector3? worldPoint = null) =>
        AddImpulse(force * Engine.Timing.GameClock.FixedStep, worldPoint);

    /// <summary>Rebuilds the body from its fields (mass, centre of mass, kinematic) at the object's pose.</summary>
    public void Refresh()
    {
        if (IsActive)
            World.MarkDirty(this);
    }

    /// <summary>Puts the body (and what rests on it) to sleep at once; it wakes when pushed or given an impulse.</summary>
    public void Sleep()
    {
        if (Simulated() is { } e && e.Body.IsActive)
            World.Jitter.ForceSleepIsland(e.Body.Island);
    }

    public void WakeUp()
    {
        if (Simulated() is { } e)
            e.Body.SetActivationState(true);
    }

    /// <summary>The body entry with the world brought up to date, or null while this body is not simulated.</summary>
    internal BodyEntry? Simulated() => IsActive ? Simulated(World) : null;

    /// <summary>As <see cref="Simulated()"/>, for a caller that holds the world already and knows the body is active.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal BodyEntry? Simulated(PhysicsWorld world)
    {
        world.EnsureSynced();
        if (Entry is { } e)
            world.FollowObject(e);
        return Entry;
    }

    protected override void OnEnabled() => World.MarkDirty(this);

    protected override void OnDisabled()
    {
        if (SceneObject.Scene?.Runtime is { } runtime)
            runtime.Physics.MarkRemoved(this);
    }
}
