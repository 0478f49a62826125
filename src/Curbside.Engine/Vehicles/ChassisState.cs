using System.Numerics;
using Curbside.Engine.Physics;

namespace Curbside.Engine.Vehicles;

/// <summary>One look at a body for a whole step, so every wheel works from the same snapshot.</summary>
internal readonly struct ChassisState
{
    public ChassisState(BodyEntry entry)
    {
        var jb = entry.Body;
        Rotation = PhysicsMath.ToN(jb.Orientation);
        CenterOfMass = PhysicsMath.ToN(jb.Position);
        Position = entry.BodyToObject(CenterOfMass, Rotation);
        Velocity = PhysicsMath.ToN(jb.Velocity);
        Angular = PhysicsMath.ToN(jb.AngularVelocity);
        Up = Vector3.Transform(Vector3.UnitY, Rotation);
        Forward = Vector3.Transform(-Vector3.UnitZ, Rotation);
        Right = Vector3.Transform(Vector3.UnitX, Rotation);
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
}
