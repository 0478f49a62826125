using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Curbside.Engine.Scenes;

namespace Curbside.Engine.Timing;

/// <summary>
/// Calls of a component's method by name after a delay of game time. Any number may be pending
/// under one name; each runs once. A call runs even if its object was deactivated meanwhile and
/// ends with its component's scene (or the component's destruction).
/// </summary>
public sealed class DelayedCalls
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>> MethodCache = new();

    private readonly GameClock _clock;
    private readonly DelayedCallHeap _queue = new();
    private readonly List<(Component Component, Action<Component> Action)> _due = new(64);
    private long _sequence;
    private Type? _lastType;
    private string? _lastName;
    private Action<Component>? _lastAction;

    internal DelayedCalls(GameClock clock) => _clock = clock;

    /// <summary>Number of calls waiting.</summary>
    public int PendingCount => _queue.Count;

    internal void Schedule(Component component, string methodName, float delay)
    {
        var type = component.GetType();
        // Names are string literals, so a repeat of the last call is found by reference.
        Action<Component> action;
        if (ReferenceEquals(type, _lastType) && ReferenceEquals(methodName, _lastName))
        {
            action = _lastAction!;
        }
        else
        {
            action = Resolve(type, methodName);
            (_lastType, _lastName, _lastAction) = (type, methodName, action);
        }

        // Measured from the frame's game time, also when asked from a physics step; a NaN or
        // negative delay means "as soon as possible" so it cannot block the queue.
        var due = _clock.FrameTime + (delay > 0f ? delay : 0f);
        _queue.Push(due, _sequence++, component, action);
    }

    /// <summary>How many calls a component has pending under <paramref name="methodName"/> (for tests and tools).</summary>
    public int CountPending(Component component, string methodName)
    {
        var action = Resolve(component.GetType(), methodName);
        return _queue.CountWhere(component, action);
    }

    /// <summary>Runs every call whose time has come, in the order they fall due.</summary>
    internal void RunDue()
    {
        var now = _clock.FrameTime + GameClock.Epsilon;
        _due.Clear();
        while (_queue.TryPopDue(now, out var component, out var action))
            _due.Add((component, action));
        foreach (var (component, action) in _due)
        {
            // A scene load earlier in this batch may have ended the component.
            if (component.Destroyed)
                continue;
            try
            {
                action(component);
            }
            catch (Exception e)
            {
                component.Fault(e, "delayed call");
            }
        }

        _due.Clear();
    }

    /// <summary>Drops the calls of components that are gone.</summary>
    internal void RemoveDestroyed() => _queue.RemoveDestroyed();

    /// <summary>Finds the parameterless instance method by name once per class and caches it as an open delegate.</summary>
    internal static Action<Component> Resolve(Type type, string name) =>
        MethodCache.GetOrAdd((type, name), static key =>
        {
            var (t, n) = key;
            MethodInfo? method = null;
            for (var c = t; c is not null && method is null; c = c.BaseType)
            {
                method = c.GetMethod(n, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    binder: null, types: Type.EmptyTypes, modifiers: null);
            }

            if (method is null || method.ReturnType != typeof(void))
                throw new MissingMethodException($"{t.Name} has no parameterless void method named \"{n}\" to call later.");
            var arg = Expression.Parameter(typeof(Component), "c");
            return Expression.Lambda<Action<Component>>(Expression.Call(Expression.Convert(arg, t), method), arg).Compile();
        });
}
