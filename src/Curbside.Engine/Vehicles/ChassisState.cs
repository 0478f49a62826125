using System.Numerics;
using Curbside.Engine.Physics;

namespace Curbside.Engine.Vehicles;

/// <summary>One look at a body for a whole step, so every wheel works from the same snapshot.</summary>
internal readonly struct ChassisState
{
    public ChassisState(BodyEntry entry)
    {
        entry.ReadState(out var centerOfMass, out var orientation, out var velocity, out var angular);
        PhysicsMath.Axes(orientation, out var right, out var up, out var back);
        Right = right;
        Up = up;
        Forward = -back;
        CenterOfMass = centerOfMass;
        Position = CenterOfMass - ToWorldDirection(entry.CenterOfMass);
        Velocity = velocity;
        Angular = angular;
    }

    /// <summary>The object's origin (not the centre of mass).</summary>
    public Vector3 Position { get; }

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
