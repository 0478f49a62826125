namespace Curbside.Engine.Physics;

/// <summary>What a ray may hit. Triggers are never hit.</summary>
public readonly record struct RayFilter(RigidBody? Ignore = null, bool StaticOnly = false, float MinBodyMass = 0f)
{
    /// <summary>Hits everything solid.</summary>
    public static RayFilter All => default;
}
