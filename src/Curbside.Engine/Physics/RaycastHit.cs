using System.Numerics;

namespace Curbside.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The body the collider moves with; null for static geometry.</summary>
    public RigidBody? Body => Collider.AttachedBody;
}
