using System.Runtime.InteropServices;

namespace Curbside.Engine.Scenes;

/// <summary>
/// Components that take one kind of per-frame hook. A hook may add, deactivate or destroy anything:
/// the walk covers the components listed when it began (additions only append, and a grown list
/// leaves the walked array intact), and gone components are swept out after the frame.
/// </summary>
internal sealed class ComponentList
{
    private readonly List<Component> _items = new(256);
    private bool _needsSweep;

    public int Count => _items.Count;

    public void Add(Component component) => _items.Add(component);

    public void MarkDirty() => _needsSweep = true;

    public void Run<THook>(THook hook)
        where THook : struct, IHook
    {
        // Nothing removes from the list during a frame, so this view stays valid while hooks run.
        var items = CollectionsMarshal.AsSpan(_items);
        foreach (var c in items)
        {
            if (c.Live)
                hook.Call(c);
        }
    }

    public void Sweep()
    {
        if (!_needsSweep)
            return;
        _needsSweep = false;
        _items.RemoveAll(static c => c.Destroyed);
    }
}

/// <summary>A hook call as a struct, so the walk is specialised per hook with no delegate in between.</summary>
internal interface IHook
{
    void Call(Component component);
}

internal readonly struct UpdateHook : IHook
{
    public void Call(Component component) => component.RunUpdate();
}

internal readonly struct PhysicsStepHook : IHook
{
    public void Call(Component component) => component.RunPhysicsStep();
}

internal readonly struct LateUpdateHook : IHook
{
    public void Call(Component component) => component.RunLateUpdate();
}
