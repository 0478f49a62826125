using System.Collections.Concurrent;
using System.Reflection;

namespace Curbside.Engine.Scenes;

/// <summary>Which per-frame hooks a component class overrides, found once per class so frames skip the rest.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, Hooks> Cache = new();

    public static Hooks For(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var hooks = Hooks.None;
        if (Overrides(t, "OnUpdate"))
            hooks |= Hooks.Update;
        if (Overrides(t, "OnPhysicsStep"))
            hooks |= Hooks.PhysicsStep;
        if (Overrides(t, "OnLateUpdate"))
            hooks |= Hooks.LateUpdate;
        return hooks;
    });

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public,
            binder: null, types: Type.EmptyTypes, modifiers: null);
        return method is not null && method.DeclaringType != typeof(Component);
    }

    [Flags]
    public enum Hooks
    {
        None = 0,
        Update = 1,
        PhysicsStep = 2,
        LateUpdate = 4,
    }
}
