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
    private int _cursor;

    public int Count => _items.Count;

    public void Add(Component component) => _items.Add(component);

    public void MarkDirty() => _needsSweep = true;

    public void Run<THook>(THook hook)
        where THook : struct, IHook
    {
        // Components added during the walk wait for the next frame.
        var count = _items.Count;
        _cursor = 0;
        while (_cursor < count)
        {
            // The protected region sits outside the hot loop so the loop stays tight; a hook that
            // throws is reported and the walk resumes after it.
            try
            {
                Walk(hook, count);
            }
            catch (Exception e)
            {
                var failed = _items[_cursor];
                _cursor++;
                failed.Fault(e, hook.Name);
            }
        }
    }

    private void Walk<THook>(THook hook, int count)
        where THook : struct, IHook
    {
        // Nothing removes from the list during a frame, so this view stays valid while hooks run.
        var items = CollectionsMarshal.AsSpan(_items)[..count];
        for (var i = _cursor; i < items.Length; i++)
        {
            _cursor = i;
            var c = items[i];
            if (c.Live)
                hook.Call(c);
        }

        _cursor = items.Length;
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
    string Name { get; }

    void Call(Component component);
}

internal readonly struct UpdateHook : IHook
{
    public string Name => "every frame";

    public void Call(Component component) => component.RunUpdate();
}

internal readonly struct PhysicsStepHook : IHook
{
    public string Name => "physics step";

    public void Call(Component component) => component.RunPhysicsStep();
}

internal readonly struct LateUpdateHook : IHook
{
    public string Name => "late update";

    public void Call(Component component) => component.RunLateUpdate();
}
