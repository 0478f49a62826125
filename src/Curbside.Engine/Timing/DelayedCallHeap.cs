using Curbside.Engine.Scenes;

namespace Curbside.Engine.Timing;

/// <summary>
/// Pending delayed calls as a binary min-heap on (due time, order of scheduling), so calls due at
/// the same moment run in the order they were made. The heap moves only plain keys; the component
/// and method sit in slots that never move, which keeps a push or pop free of GC write barriers.
/// </summary>
internal sealed class DelayedCallHeap
{
    private Key[] _heap = new Key[256];
    private Slot[] _slots = new Slot[256];
    private int[] _free = new int[256];
    private int _freeCount;
    private int _slotCount;

    public int Count { get; private set; }

    public void Push(double due, long seq, Component component, Action<Component> action)
    {
        if (Count == _heap.Length)
            Array.Resize(ref _heap, _heap.Length * 2);
        var slot = TakeSlot();
        _slots[slot] = new Slot(component, action);
        var key = new Key(due, seq, slot);
        var i = Count++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (!Before(key, _heap[parent]))
                break;
            _heap[i] = _heap[parent];
            i = parent;
        }

        _heap[i] = key;
    }

    /// <summary>Takes the first call if it is due at or before <paramref name="now"/>.</summary>
    public bool TryPopDue(double now, out Component component, out Action<Component> action)
    {
        if (Count == 0 || _heap[0].Due > now)
        {
            component = null!;
            action = null!;
            return false;
        }

        var slot = _heap[0].Slot;
        (component, action) = (_slots[slot].Component, _slots[slot].Action);
        ReleaseSlot(slot);
        var last = _heap[--Count];
        if (Count > 0)
            SiftDown(0, last);
        return true;
    }

    /// <summary>How many pending calls go to this component and method.</summary>
    public int CountWhere(Component component, Action<Component> action)
    {
        var n = 0;
        for (var i = 0; i < Count; i++)
        {
            ref var s = ref _slots[_heap[i].Slot];
            if (s.Component == component && s.Action == action)
                n++;
        }

        return n;
    }

    /// <summary>Drops the calls of destroyed components, then restores the heap.</summary>
    public void RemoveDestroyed()
    {
        var n = 0;
        for (var i = 0; i < Count; i++)
        {
            var key = _heap[i];
            if (_slots[key.Slot].Component.Destroyed)
                ReleaseSlot(key.Slot);
            else
                _heap[n++] = key;
        }

        Count = n;
        for (var i = (Count >> 1) - 1; i >= 0; i--)
            SiftDown(i, _heap[i]);
    }

    private int TakeSlot()
    {
        if (_freeCount > 0)
            return _free[--_freeCount];
        if (_slotCount == _slots.Length)
            Array.Resize(ref _slots, _slots.Length * 2);
        return _slotCount++;
    }

    private void ReleaseSlot(int slot)
    {
        _slots[slot] = default;
        if (_freeCount == _free.Length)
            Array.Resize(ref _free, _free.Length * 2);
        _free[_freeCount++] = slot;
    }

    private void SiftDown(int i, Key key)
    {
        while (true)
        {
            var child = (i << 1) + 1;
            if (child >= Count)
                break;
            if (child + 1 < Count && Before(_heap[child + 1], _heap[child]))
                child++;
            if (!Before(_heap[child], key))
                break;
            _heap[i] = _heap[child];
            i = child;
        }

        _heap[i] = key;
    }

    private static bool Before(in Key a, in Key b) => a.Due < b.Due || (a.Due == b.Due && a.Seq < b.Seq);

    private readonly record struct Key(double Due, long Seq, int Slot);

    private readonly record struct Slot(Component Component, Action<Component> Action);
}
