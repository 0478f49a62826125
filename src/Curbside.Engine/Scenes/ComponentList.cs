namespace Curbside.Engine.Scenes;

/// <summary>
/// Components that take one kind of per-frame hook. Walked through a copy, so a hook may add,
/// deactivate or destroy anything; gone components are swept out after the walk.
/// </summary>
internal sealed class ComponentList
{
    private readonly List<Component> _items = new(256);
    private Component[] _buffer = new Component[256];
    private bool _needsSweep;

    public int Count => _items.Count;

    public void Add(Component component) => _items.Add(component);

    public void MarkDirty() => _needsSweep = true;

    public void Run<THook>(THook hook)
        where THook : struct, IHook
    {
        var count = _items.Count;
        if (_buffer.Length < count)
            _buffer = new Component[Math.Max(count, _buffer.Length * 2)];
        _items.CopyTo(_buffer);
        for (var i = 0; i < count; i++)
        {
            var c = _buffer[i];
            _buffer[i] = null!;
            if (c.Started && !c.Destroyed && c.SceneObject.ActiveInHierarchy)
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
