using System.Numerics;
using Curbside.Engine.Physics;

namespace Curbside.Engine.Vehicles;

/// <summary>One look at a body for a whole step, so every wheel works from the same snapshot.</summary>
internal readonly struct ChassisState
{
    public ChassisState(BodyEntry entry)
    {
        var jb = entry.Body;
        var q = PhysicsMath.ToN(jb.Orientation);
        Rotation = q;
        // The body's axes straight from the quaternion: one set of products instead of a turn per axis.
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z;
        float wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
        Right = new Vector3(1f - 2f * (yy + zz), 2f * (xy + wz), 2f * (xz - wy));
        Up = new Vector3(2f * (xy - wz), 1f - 2f * (xx + zz), 2f * (yz + wx));
        Forward = -new Vector3(2f * (xz + wy), 2f * (yz - wx), 1f - 2f * (xx + yy));
        CenterOfMass = PhysicsMath.ToN(jb.Position);
        Position = CenterOfMass - ToWorldDirection(entry.CenterOfMass);
        Velocity = PhysicsMath.ToN(jb.Velocity);
        Angular = PhysicsMath.ToN(jb.AngularVelocity);
    }

    /// <summary>The object's origin (not the centre of mass).</summary>
    public Vector3 Position { get; }

    public Quaternion Rotation { get; }

    public Vector3 CenterOfMass { get; }

    public Vector3 Velocity { get; }

    public Vector3 Angular { get; }

    public Vector3 Up { get; }

    public Vector3 Forward { get; }

    public Vector3 Right { get; }

    /// <summary>A direction in the object's frame, turned into the world.</summary>
    public Vector3 ToWorldDirection(Vector3 local) => Right * local.X + Up * local.Y - Forward * local.Z;

    /// <summary>A point in the object's frame, in the world.</summary>
    public Vector3 ToWorld(Vector3 local) => Position + ToWorldDirection(local);
}
