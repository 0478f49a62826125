using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;

namespace Curbside.Engine.Testing;

/// <summary>
/// Sends a component the messages the physics world would, so a test can drive a trigger or a
/// contact handler without building the bodies that would raise it. A handler that throws is
/// reported and contained as in a real step.
/// </summary>
public static class Messages
{
    public static void TriggerEntered(Component to, Collider other)
    {
        ArgumentNullException.ThrowIfNull(to);
        to.RaiseTriggerEntered(other);
    }

    public static void TriggerStay(Component to, Collider other)
    {
        ArgumentNullException.ThrowIfNull(to);
        to.RaiseTriggerStay(other);
    }

    public static void TriggerLeft(Component to)
    {
        ArgumentNullException.ThrowIfNull(to);
        to.RaiseTriggerLeft();
    }

    public static void ContactBegan(Component to, Collision collision)
    {
        ArgumentNullException.ThrowIfNull(to);
        to.RaiseContactBegan(collision);
    }
}
