using System.Numerics;
using Curbside.Engine.Scenes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Curbside.Engine.Physics;

/// <summary>
/// Trigger volumes, kept out of Jitter2's contact pipeline: each step finds the pairs that overlap,
/// then reports entered, stay (every step of overlap) and left against the step before.
/// </summary>
internal sealed class TriggerTracker(World world, Dictionary<RigidBodyShape, ColliderEntry> byShape)
{
    private readonly World _world = world;
    private readonly Dictionary<RigidBodyShape, ColliderEntry> _byShape = byShape;
    private readonly List<IDynamicTreeProxy> _queryHits = new(64);
    private PairSet _pairs = new();
    private PairSet _previousPairs = new();

    /// <summary>The triggers in the world; the world's membership adds and removes them.</summary>
    public List<ColliderEntry> Triggers { get; } = [];

    /// <summary>Trigger pairs that overlapped at the last step.</summary>
    public int OverlapCount => _pairs.Count;

    // Each step: triggers that moved (or are new) query the tree for every body, sleeping ones
    // included; awake bodies test their shapes against every trigger; a pair whose body sleeps under
    // a trigger that stood still is carried over unchanged. So a parked car keeps its stays at no cost.
    public void Collect()
    {
        (_previousPairs, _pairs) = (_pairs, _previousPairs);
        _pairs.Clear();
        var triggers = Triggers;
        if (triggers.Count == 0)
            return;
        var moved = 0;
        for (var t = 0; t < triggers.Count; t++)
        {
            var trigger = triggers[t];
            if (trigger.Removed)
                continue;
            var obj = trigger.Collider.SceneObject;
            // Unmoved since its pose was last read (itself and every ancestor): nothing to look at.
            if (trigger.Placed && obj.WorldPoseStamp == trigger.PoseStamp)
                continue;
            var rotation = obj.Rotation;
            var position = obj.Position + Vector3.Transform(trigger.Collider.LocalCenter, rotation);
            trigger.PoseStamp = obj.WorldPoseStamp;
            if (!trigger.Placed || position != trigger.Position || rotation != trigger.Rotation)
            {
                trigger.Placed = true;
                trigger.FullQuery = true;
                moved++;
                trigger.Position = position;
                trigger.Rotation = rotation;
                trigger.Shape.CalculateBoundingBox(PhysicsMath.ToJ(rotation), PhysicsMath.ToJ(position), out trigger.Box);
            }
        }

        var previous = _previousPairs;
        for (var i = 0; i < previous.Count; i++)
        {
            var p = previous[i];
            if (p.Trigger.Removed || p.Other.Removed || p.Trigger.FullQuery || p.Other.Body!.Body.IsActive)
                continue;
            if (!_pairs.Contains(p.Key))
                _pairs.AddNew(p);
        }

        for (var t = 0; moved > 0 && t < triggers.Count; t++)
        {
            var trigger = triggers[t];
            if (trigger.Removed || !trigger.FullQuery)
                continue;
            _queryHits.Clear();
            _world.DynamicTree.Query(_queryHits, trigger.Box);
            for (var h = 0; h < _queryHits.Count; h++)
            {
                if (_queryHits[h] is RigidBodyShape shape && shape.RigidBody?.Tag is BodyEntry body && !body.IsStatic &&
                    _byShape.TryGetValue(shape, out var other))
                    TestPair(trigger, other);
            }
        }

        var active = _world.RigidBodies.Active;
        for (var b = 0; b < active.Length; b++)
        {
            if (active[b].Tag is not BodyEntry body || body.IsStatic)
                continue;
            var colliders = body.Colliders;
            for (var c = 0; c < colliders.Count; c++)
            {
                var other = colliders[c];
                var box = other.Shape.WorldBoundingBox;
                for (var t = 0; t < triggers.Count; t++)
                {
                    var trigger = triggers[t];
                    if (!trigger.Removed && !trigger.FullQuery && !JBoundingBox.Disjoint(trigger.Box, box))
                        TestPair(trigger, other);
                }
            }
        }

        for (var t = 0; moved > 0 && t < triggers.Count; t++)
            triggers[t].FullQuery = false;

        _pairs.SortByKey();
    }

    private void TestPair(ColliderEntry trigger, ColliderEntry other)
    {
        var body = other.Body!;
        if (other.Removed || body == trigger.Body)
            return;
        var key = PhysicsWorld.PairKey(trigger.Id, other.Id);
        if (_pairs.Contains(key))
            return;
        var jb = body.Body;
        bool overlap;
        if (trigger.HalfExtents is { } th && other.HalfExtents is { } oh)
        {
            // Box against box (spots and chassis): a separating-axis test is exact and far cheaper than MPR.
            var bodyRot = PhysicsMath.ToN(jb.Orientation);
            var otherRot = bodyRot * other.RotationInBody;
            var otherPos = PhysicsMath.ToN(jb.Position) + Vector3.Transform(other.CenterInBody, bodyRot);
            overlap = BoxOverlap.Test(trigger.Position, trigger.Rotation, th, otherPos, otherRot, oh);
        }
        else
        {
            var pos = PhysicsMath.ToJ(trigger.Position);
            var rot = PhysicsMath.ToJ(trigger.Rotation);
            overlap = NarrowPhase.Overlap(trigger.Shape, other.Shape, rot, jb.Orientation, pos, jb.Position);
        }

        if (!overlap)
            return;
        _pairs.AddNew(new TriggerPair(key, trigger, other));
    }

    public void Dispatch()
    {
        var pairs = _pairs;
        for (var i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (_previousPairs.Contains(p.Key))
                continue;
            Send(p, TriggerMessage.Entered);
        }

        for (var i = 0; i < pairs.Count; i++)
            Send(pairs[i], TriggerMessage.Stay);

        var previous = _previousPairs;
        for (var i = 0; i < previous.Count; i++)
        {
            var p = previous[i];
            if (_pairs.Contains(p.Key))
                continue;
            // A side that left the world (deactivated, destroyed) drops the pair without a report.
            Send(p, TriggerMessage.Left);
        }
    }

    private void Send(TriggerPair p, TriggerMessage message)
    {
        if (p.Trigger.Removed || p.Other.Removed)
            return;
        Deliver(p.Trigger, p.Other.Collider, message);
        if (p.Trigger.Removed || p.Other.Removed)
            return;
        Deliver(p.Other, p.Trigger.Collider, message);
    }

    // Components on the collider's object and on the object of its body hear it, each object once.
    private static void Deliver(ColliderEntry side, Collider other, TriggerMessage message)
    {
        var own = side.Collider.SceneObject;
        if (!DeliverTo(own, side, other, message))
            return;
        if (side.Body is { } b && b.Owner != own)
            DeliverTo(b.Owner, side, other, message);
    }

    // False once the side left the world: nothing more hears of it.
    private static bool DeliverTo(SceneObject target, ColliderEntry side, Collider other, TriggerMessage message)
    {
        var components = target.Components;
        var listens = message switch
        {
            TriggerMessage.Entered => HookTable.Hooks.TriggerEntered,
            TriggerMessage.Stay => HookTable.Hooks.TriggerStay,
            _ => HookTable.Hooks.TriggerLeft,
        };
        for (var i = 0; i < components.Count; i++)
        {
            if (side.Removed)
                return false;
            var c = components[i];
            if ((c.Hooks & listens) == 0 || !c.IsActive)
                continue;
            switch (message)
            {
                case TriggerMessage.Entered:
                    c.RaiseTriggerEntered(other);
                    break;
                case TriggerMessage.Stay:
                    c.RaiseTriggerStay(other);
                    break;
                default:
                    c.RaiseTriggerLeft();
                    break;
            }
        }

        return true;
    }

    private enum TriggerMessage
    {
        Entered,
        Stay,
        Left,
    }

    private readonly record struct TriggerPair(long Key, ColliderEntry Trigger, ColliderEntry Other);

    // One step's trigger pairs in the order found. A step usually has a handful: a scan finds a key
    // quicker than hashing, so the key set is only built once the pairs grow past a few.
    private sealed class PairSet
    {
        private const int ScanLimit = 8;

        private readonly List<TriggerPair> _items = new(32);
        private readonly HashSet<long> _keys = new(32);
        private bool _hashed;

        public int Count => _items.Count;

        public TriggerPair this[int index] => _items[index];

        public bool Contains(long key)
        {
            if (_hashed)
                return _keys.Contains(key);
            var items = _items;
            for (var i = 0; i < items.Count; i++)
            {
                if (items[i].Key == key)
                    return true;
            }

            return false;
        }

        /// <summary>Adds a pair whose key is not in the set yet.</summary>
        public void AddNew(TriggerPair pair)
        {
            _items.Add(pair);
            if (_hashed)
            {
                _keys.Add(pair.Key);
            }
            else if (_items.Count > ScanLimit)
            {
                foreach (var p in _items)
                    _keys.Add(p.Key);
                _hashed = true;
            }
        }

        public void Clear()
        {
            _items.Clear();
            if (!_hashed)
                return;
            _keys.Clear();
            _hashed = false;
        }

        // Candidates come in the tree's order; sorted, reports come in a stable order run to run.
        public void SortByKey()
        {
            if (_items.Count > 1)
                _items.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        }
    }
}
