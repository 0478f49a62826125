using Curbside.Engine.Scenes;

namespace Curbside.Engine.Physics;

/// <summary>
/// A body that moves under physics. Colliders on this object and its children belong to it;
/// colliders with no body above them are static. Linear drag scales velocity by
/// max(0, 1 − drag × dt) each step: 500 stops a car at once, 0.05 barely slows it.
/// (Filled in by the physics layer.)
/// </summary>
public sealed class RigidBody : Component
{
    public float Mass = 1f;
    public float LinearDrag;
    public float AngularDrag = 0.05f;

    /// <summary>Moved by code, not by forces; pushes dynamic bodies.</summary>
    public bool IsKinematic;

    public bool UseGravity = true;
}
