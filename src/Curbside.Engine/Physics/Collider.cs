using Curbside.Engine.Scenes;

namespace Curbside.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. Trigger volumes report overlaps and take no part in
/// collisions. (Filled in by the physics layer.)
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger volume reports entered, stay and left instead of colliding.</summary>
    public bool IsTrigger;
}
