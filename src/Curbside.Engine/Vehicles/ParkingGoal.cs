using System.Numerics;

namespace Curbside.Engine.Vehicles;

/// <summary>The bay a car is meant to park in: its centre on the ground, its turn, and its inside size (X across, Z along).</summary>
public readonly record struct ParkingGoal(Vector3 Centre, Quaternion Rotation, float Width, float Length)
{
    /// <summary>The bay's four ground corners, world space.</summary>
    public Vector3 Corner(int i) => Centre + Vector3.Transform(
        new Vector3((i & 1) == 0 ? -Width / 2f : Width / 2f, 0f, (i & 2) == 0 ? -Length / 2f : Length / 2f), Rotation);
}
