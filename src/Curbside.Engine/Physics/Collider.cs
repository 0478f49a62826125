using System.Numerics;
using Curbside.Engine.Scenes;
using Jitter2.Collision.Shapes;

namespace Curbside.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest <see cref="RigidBody"/> on its
/// object or above it; with none it is static. Trigger volumes report overlaps and take no part
/// in collisions. The shape is read when the collider joins the world: call <see cref="Refresh"/>
/// after changing its fields.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger volume reports entered, stay and left instead of colliding.</summary>
    public bool IsTrigger;

    /// <summary>Wheel rays and camera rays pass through this collider (small props, decorations).</summary>
    public bool IgnoreRays;

    /// <summary>Surface friction against other colliders.</summary>
    public float Friction = 0.6f;

    internal ColliderEntry? Entry;

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public RigidBody? AttachedBody => Entry?.Body?.RigidBody;

    /// <summary>Rebuilds the collider in the world after its size or centre changed.</summary>
    public void Refresh()
    {
        if (IsActive)
            Runtime.Physics.MarkDirty(this);
    }

    /// <summary>Centre of the shape in the object's frame.</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>The shape in its own frame (centred, axis along Y where it has one).</summary>
    internal abstract RigidBodyShape CreateShape();

    protected override void OnEnabled() => Runtime.Physics.MarkDirty(this);

    protected override void OnDisabled()
    {
        if (SceneObject.Scene?.Runtime is { } runtime)
            runtime.Physics.MarkRemoved(this);
    }
}
