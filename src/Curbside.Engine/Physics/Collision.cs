using Curbside.Engine.Scenes;

namespace Curbside.Engine.Physics;

/// <summary>What a contact report carries: the other body's object and collider.</summary>
public sealed class Collision
{
    public Collision(SceneObject other, Collider? otherCollider)
    {
        Other = other;
        OtherCollider = otherCollider;
    }

    /// <summary>The object that carries the other body.</summary>
    public SceneObject Other { get; }

    public Collider? OtherCollider { get; }
}
