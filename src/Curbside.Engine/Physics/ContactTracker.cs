using Curbside.Engine.Scenes;
using Jitter2.Dynamics;

namespace Curbside.Engine.Physics;

/// <summary>
/// Counts touching shape pairs per body pair from Jitter2's begin and end events, and reports a
/// contact to both bodies' components when a pair's first shape pair begins touching. A pair
/// that parts and touches again within <see cref="RegripSteps"/> is still the same touch: a car
/// scraping along a post or bouncing off a bumper loses and finds the contact for a step or two,
/// and that is one knock, not two.
/// </summary>
internal sealed class ContactTracker
{
    /// <summary>Steps (0.5 s) a parted pair must stay apart before touching again counts anew.</summary>
    public const int RegripSteps = 25;

    private readonly Dictionary<long, int> _touching = new(64);

    // Pairs that stopped touching, with the step they parted on; dropped once the window has passed.
    private readonly Dictionary<long, long> _parted = new(16);
    private long _step;
    private readonly List<long> _staleKeys = [];
    private readonly List<ContactBegin> _dispatching = new(8);
    private readonly List<ContactBegin> _newContacts = new(8);

    // Jitter2 raises begin and end per shape pair on both bodies; we count shape pairs per body pair
    // and report when the first one begins. A pair of sleeping bodies keeps its count, so it is
    // never reported twice. Only moving bodies are watched (two static bodies never touch), so a
    // pair is counted by its first body, or by its second when the first is static.
    private void OnBegin(Jitter2.Dynamics.RigidBody self, Arbiter arbiter)
    {
        if (!CountedBy(self, arbiter) || arbiter.Body1.Tag is not BodyEntry a || arbiter.Body2.Tag is not BodyEntry b)
            return;
        var key = PhysicsWorld.PairKey(a.Id, b.Id);
        _touching.TryGetValue(key, out var n);
        _touching[key] = n + 1;
        if (n != 0)
            return;
        if (_parted.Remove(key, out var partedOn) && _step - partedOn <= RegripSteps)
            return;
        InsertSorted(_newContacts, a.Id < b.Id ? new ContactBegin(key, a, b) : new ContactBegin(key, b, a));
    }

    private void OnEnd(Jitter2.Dynamics.RigidBody self, Arbiter arbiter)
    {
        if (!CountedBy(self, arbiter) || arbiter.Body1.Tag is not BodyEntry a || arbiter.Body2.Tag is not BodyEntry b)
            return;
        var key = PhysicsWorld.PairKey(a.Id, b.Id);
        if (!_touching.TryGetValue(key, out var n))
            return;
        if (n <= 1)
        {
            _touching.Remove(key);
            _parted[key] = _step;
        }
        else
        {
            _touching[key] = n - 1;
        }
    }

    private static bool CountedBy(Jitter2.Dynamics.RigidBody self, Arbiter arbiter) =>
        arbiter.Body1 == self || (arbiter.Body2 == self && arbiter.Body1.Tag is BodyEntry { IsStatic: true });

    // Removing a shape or a body drops its contacts without end events: count that body's pairs afresh.
    public void Recount(BodyEntry entry, bool removed)
    {
        _staleKeys.Clear();
        foreach (var key in _touching.Keys)
        {
            if ((int)(key >> 32) == entry.Id || (int)key == entry.Id)
                _staleKeys.Add(key);
        }

        foreach (var key in _staleKeys)
        {
            _touching.Remove(key);
            _parted.Remove(key);
        }

        if (removed)
            return;
        foreach (var arbiter in entry.Body.Contacts)
        {
            if (arbiter.Body1.Tag is BodyEntry a && arbiter.Body2.Tag is BodyEntry b)
            {
                var key = PhysicsWorld.PairKey(a.Id, b.Id);
                _touching.TryGetValue(key, out var n);
                _touching[key] = n + 1;
            }
        }
    }

    /// <summary>Hears a moving body's contacts; static bodies are heard through the bodies that touch them.</summary>
    public void Watch(Jitter2.Dynamics.RigidBody body)
    {
        body.BeginCollide += arbiter => OnBegin(body, arbiter);
        body.EndCollide += arbiter => OnEnd(body, arbiter);
    }

    private static void InsertSorted(List<ContactBegin> list, ContactBegin item)
    {
        var i = list.Count;
        while (i > 0 && list[i - 1].Key > item.Key)
            i--;
        list.Insert(i, item);
    }

    public void Dispatch()
    {
        _step++;
        if (_parted.Count > 0)
            ForgetLongParted();
        if (_newContacts.Count == 0)
            return;
        // Handlers may step nothing, but they may raycast and so rebuild the world: walk a copy.
        _dispatching.Clear();
        _dispatching.AddRange(_newContacts);
        _newContacts.Clear();
        for (var i = 0; i < _dispatching.Count; i++)
        {
            var (_, a, b) = _dispatching[i];
            if (a.Removed || b.Removed || a.Colliders.Count == 0 || b.Colliders.Count == 0)
                continue;
            SendContact(a, b);
            if (a.Removed || b.Removed)
                continue;
            SendContact(b, a);
        }
    }

    private static void SendContact(BodyEntry to, BodyEntry other)
    {
        var collision = new Collision(other.Owner, other.Colliders[0].Collider);
        var components = to.Owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.Hooks & HookTable.Hooks.ContactBegan) != 0 && c.IsActive)
                c.RaiseContactBegan(collision);
        }
    }

    /// <summary>Forgets that two bodies touch (their arbiters were removed by hand, without end events).</summary>
    public void Forget(BodyEntry a, BodyEntry b)
    {
        var key = PhysicsWorld.PairKey(a.Id, b.Id);
        _touching.Remove(key);
        _parted.Remove(key);
    }

    private void ForgetLongParted()
    {
        _staleKeys.Clear();
        foreach (var (key, partedOn) in _parted)
        {
            if (_step - partedOn > RegripSteps)
                _staleKeys.Add(key);
        }

        for (var i = 0; i < _staleKeys.Count; i++)
            _parted.Remove(_staleKeys[i]);
    }

    private readonly record struct ContactBegin(long Key, BodyEntry A, BodyEntry B);
}
