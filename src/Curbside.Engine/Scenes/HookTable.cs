/*
 * Reflects over a component class on its first lookup, folds the hooks it overrides into a bit
 * mask, and caches that mask by type for later calls.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Curbside.Engine.Scenes;

/// <summary>Which per-frame and physics hooks a component class overrides, found once per class so the engine skips the rest.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, Hooks> Cache = new();

    /// <summary>
    /// Threads racing on a new type may both compute its mask; they get equal values and one is
    /// kept.
    /// </summary>
    public static Hooks For(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var hooks = Hooks.None;
        if (Overrides(t, "OnUpdate"))
            hooks |= Hooks.Update;
        if (Overrides(t, "OnPhysicsStep"))
            hooks |= Hooks.PhysicsStep;
        if (Overrides(t, "OnLateUpdate"))
            hooks |= Hooks.LateUpdate;
        if (Overrides(t, "OnTriggerEntered", typeof(Physics.Collider)))
            hooks |= Hooks.TriggerEntered;
        if (Overrides(t, "OnTriggerStay", typeof(Physics.Collider)))
            hooks |= Hooks.TriggerStay;
        if (Overrides(t, "OnTriggerLeft"))
            hooks |= Hooks.TriggerLeft;
        if (Overrides(t, "OnContactBegan", typeof(Physics.Collision)))
            hooks |= Hooks.ContactBegan;
        return hooks;
    });

    /// <summary>
    /// Hooks are matched by string and exact parameter list, so renaming one without changing its
    /// string here leaves its flag unset.
    /// </summary>
    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public,
            binder: null, types: parameters, modifiers: null);
        // An override inherited from an intermediate base class counts too, since its declaring
        // type is not Component.
        return method is not null && method.DeclaringType != typeof(Component);
    }

    /// <summary>
    /// Each hook needs its own bit: overriding OnUpdate and OnLateUpdate gives 1 | 4 = 5.
    /// </summary>
    [Flags]
    public enum Hooks
    {
        None = 0,
        Update = 1,
        PhysicsStep = 2,
        LateUpdate = 4,
        TriggerEntered = 8,
        TriggerStay = 16,
        TriggerLeft = 32,
        ContactBegan = 64,
    }
}
