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
    private readonly PriorityQueue<Entry, (double Due, long Seq)> _queue = new(256);
    private readonly List<Entry> _due = new(64);
    private long _sequence;

    internal DelayedCalls(GameClock clock) => _clock = clock;

    /// <summary>Number of calls waiting.</summary>
    public int PendingCount => _queue.Count;

    internal void Schedule(Component component, string methodName, float delay)
    {
        var action = Resolve(component.GetType(), methodName);
        // Measured from the frame's game time, also when asked from a physics step; a NaN or
        // negative delay means "as soon as possible" so it cannot block the queue.
        var due = _clock.FrameTime + (delay > 0f ? delay : 0f);
        _queue.Enqueue(new Entry(component, action), (due, _sequence++));
    }

    /// <summary>Whether a component has any call pending under <paramref name="methodName"/> (for tests and tools).</summary>
    public int CountPending(Component component, string methodName)
    {
        var action = Resolve(component.GetType(), methodName);
        var n = 0;
        foreach (var (entry, _) in _queue.UnorderedItems)
        {
            if (entry.Component == component && entry.Action == action)
                n++;
        }

        return n;
    }

    /// <summary>Runs every call whose time has come, in the order they fall due.</summary>
    internal void RunDue()
    {
        var now = _clock.FrameTime + GameClock.Epsilon;
        _due.Clear();
        while (_queue.TryPeek(out _, out var key) && key.Due <= now)
            _due.Add(_queue.Dequeue());
        foreach (var entry in _due)
        {
            // A scene load earlier in this batch may have ended the component.
            if (!entry.Component.Destroyed)
                entry.Action(entry.Component);
        }

        _due.Clear();
    }

    /// <summary>Drops the calls of components that are gone.</summary>
    internal void RemoveDestroyed()
    {
        var keep = new List<(Entry, (double, long))>(_queue.Count);
        foreach (var item in _queue.UnorderedItems)
        {
            if (!item.Element.Component.Destroyed)
                keep.Add(item);
        }

        if (keep.Count == _queue.Count)
            return;
        _queue.Clear();
        foreach (var (entry, key) in keep)
            _queue.Enqueue(entry, key);
    }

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

    private readonly record struct Entry(Component Component, Action<Component> Action);
}
