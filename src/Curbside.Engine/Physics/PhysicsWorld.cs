using System.Numerics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Timing;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Curbside.Engine.Physics;

/// <summary>
/// The runtime's physics: a Jitter2 world stepped on the fixed step, with scene-object poses kept
/// in sync both ways, trigger reports (entered, stay on every step of overlap, left) and one contact
/// report per body pair. Triggers stay out of Jitter2: each step we test them against the tree
/// ourselves, so sleeping bodies keep being reported. Handlers run after the step, so they may
/// activate, deactivate or move anything.
/// </summary>
public sealed class PhysicsWorld : IFixedStepSystem, IDisposable
{
    private readonly World _world;
    private readonly HashSet<Collider> _dirtyColliders = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<RigidBody> _dirtyBodies = new(ReferenceEqualityComparer.Instance);
    private readonly List<Collider> _dirtyBuffer = [];
    private readonly List<RigidBody> _dirtyBodyBuffer = [];
    private readonly List<BodyEntry> _bodies = [];
    private readonly Dictionary<SceneObject, BodyEntry> _staticBodies = new(ReferenceEqualityComparer.Instance);
    private readonly List<ColliderEntry> _triggers = [];
    private readonly Dictionary<RigidBodyShape, ColliderEntry> _byShape = new(ReferenceEqualityComparer.Instance);
    private readonly List<IDynamicTreeProxy> _queryHits = new(64);
    private readonly List<SceneObject> _targets = new(4);

    private List<TriggerPair> _pairs = new(32);
    private List<TriggerPair> _previousPairs = new(32);
    private HashSet<long> _pairKeys = new(32);
    private HashSet<long> _previousPairKeys = new(32);

    private HashSet<long> _contactKeys = new(64);
    private HashSet<long> _previousContactKeys = new(64);
    private readonly List<ContactBegin> _newContacts = new(8);

    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private RayFilter _rayFilter;
    private int _nextId = 1;
    private bool _dirty;
    private bool _stepping;

    public PhysicsWorld()
    {
        _world = new World
        {
            Gravity = new JVector(0, -9.81f, 0),
            AllowDeactivation = true,
        };
        _rayPre = RayPreFilter;
    }

    /// <summary>Gravity in metres per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>The underlying Jitter2 world (benchmarks and tests look inside).</summary>
    internal World Jitter => _world;

    /// <summary>Bodies in the world, static ones included.</summary>
    public int BodyCount
    {
        get
        {
            EnsureSynced();
            return _bodies.Count;
        }
    }

    public int TriggerCount
    {
        get
        {
            EnsureSynced();
            return _triggers.Count;
        }
    }

    /// <summary>Trigger pairs that overlapped at the last step.</summary>
    public int OverlapCount => _pairs.Count;

    internal void MarkDirty(Collider collider)
    {
        _dirtyColliders.Add(collider);
        _dirty = true;
    }

    internal void MarkRemoved(Collider collider)
    {
        // Reports stop at once, even for the rest of the step that is being dispatched.
        if (collider.Entry is { } e)
            e.Removed = true;
        MarkDirty(collider);
    }

    internal void MarkDirty(RigidBody body)
    {
        _dirtyBodies.Add(body);
        _dirty = true;
    }

    internal void MarkRemoved(RigidBody body)
    {
        if (body.Entry is { } e)
            e.Removed = true;
        MarkDirty(body);
    }

    /// <summary>Brings the Jitter2 world up to date with colliders and bodies (de)activated since the last call.</summary>
    public void EnsureSynced()
    {
        if (!_dirty)
            return;
        _dirty = false;

        _dirtyBodyBuffer.Clear();
        _dirtyBodyBuffer.AddRange(_dirtyBodies);
        _dirtyBodies.Clear();
        _dirtyBuffer.Clear();
        _dirtyBuffer.AddRange(_dirtyColliders);
        _dirtyColliders.Clear();

        var colliders = new List<Collider>();
        foreach (var rb in _dirtyBodyBuffer)
        {
            RemoveBody(rb);
            if (rb.IsActive)
                AddBody(rb);
            // Colliders below it change owner: rebuild them all.
            colliders.Clear();
            rb.SceneObject.GetComponentsInChildren(colliders);
            foreach (var c in colliders)
            {
                if (!_dirtyBuffer.Contains(c))
                    _dirtyBuffer.Add(c);
            }
        }

        foreach (var c in _dirtyBuffer)
        {
            RemoveCollider(c);
            if (c.IsActive)
                AddCollider(c);
        }

        foreach (var b in _bodies)
        {
            if (!b.ShapesChanged)
                continue;
            b.ShapesChanged = false;
            if (b.Motion == MotionType.Dynamic && b.Body.Shapes.Count > 0)
                b.Body.SetMassInertia(MathF.Max(0.01f, b.RigidBody!.Mass));
        }

        // Static bodies whose last collider left go too.
        for (var i = _bodies.Count - 1; i >= 0; i--)
        {
            var b = _bodies[i];
            if (b.RigidBody is null && b.Colliders.Count == 0)
            {
                _staticBodies.Remove(b.Owner);
                b.Removed = true;
                _world.Remove(b.Body);
                _bodies.RemoveAt(i);
            }
        }

        _dirtyBuffer.Clear();
        _dirtyBodyBuffer.Clear();
    }

    private void AddBody(RigidBody rb)
    {
        var body = _world.CreateRigidBody();
        var entry = new BodyEntry(_nextId++, rb.SceneObject, rb, body);
        body.Tag = entry;
        body.Damping = (0f, 0f);
        body.AffectedByGravity = false;
        entry.Motion = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.MotionType = entry.Motion;
        entry.CenterOfMass = entry.Motion == MotionType.Dynamic && float.IsFinite(rb.CenterOfMass.LengthSquared()) ? rb.CenterOfMass : Vector3.Zero;
        body.Position = PhysicsMath.ToJ(entry.ObjectToBody(rb.SceneObject.Position, rb.SceneObject.Rotation));
        body.Orientation = PhysicsMath.ToJ(rb.SceneObject.Rotation);
        if (entry.Motion == MotionType.Dynamic)
            body.SetMassInertia(MathF.Max(0.01f, rb.Mass));
        entry.PoseVersion = rb.SceneObject.PoseVersion;
        rb.Entry = entry;
        _bodies.Add(entry);
    }

    private void RemoveBody(RigidBody rb)
    {
        if (rb.Entry is not { } entry)
            return;
        rb.Entry = null;
        entry.Removed = true;
        foreach (var c in entry.Colliders)
        {
            c.Removed = true;
            _byShape.Remove(c.Shape);
            if (c.Collider.Entry == c)
                c.Collider.Entry = null;
            if (!_dirtyBuffer.Contains(c.Collider))
                _dirtyBuffer.Add(c.Collider);
        }

        entry.Colliders.Clear();
        for (var i = _triggers.Count - 1; i >= 0; i--)
        {
            if (_triggers[i].Body == entry)
            {
                _triggers[i].Removed = true;
                if (_triggers[i].Collider.Entry == _triggers[i])
                    _triggers[i].Collider.Entry = null;
                if (!_dirtyBuffer.Contains(_triggers[i].Collider))
                    _dirtyBuffer.Add(_triggers[i].Collider);
                _triggers.RemoveAt(i);
            }
        }

        _world.Remove(entry.Body);
        _bodies.Remove(entry);
    }

    private void AddCollider(Collider c)
    {
        var owner = FindOwnerBody(c.SceneObject);
        if (c.IsTrigger)
        {
            var entry = new ColliderEntry(_nextId++, c, owner?.Entry, c.CreateShape(), isTrigger: true);
            c.Entry = entry;
            _triggers.Add(entry);
            return;
        }

        BodyEntry body;
        if (owner?.Entry is { } dynamicEntry)
        {
            body = dynamicEntry;
        }
        else if (!_staticBodies.TryGetValue(c.SceneObject, out body!))
        {
            var jb = _world.CreateRigidBody();
            body = new BodyEntry(_nextId++, c.SceneObject, null, jb) { Motion = MotionType.Static };
            jb.Tag = body;
            jb.MotionType = MotionType.Static;
            jb.Position = PhysicsMath.ToJ(c.SceneObject.Position);
            jb.Orientation = PhysicsMath.ToJ(c.SceneObject.Rotation);
            body.PoseVersion = c.SceneObject.PoseVersion;
            _staticBodies.Add(c.SceneObject, body);
            _bodies.Add(body);
        }

        // The shape sits in the body's frame: offset by the collider's centre and by where its object is on the body.
        var shape = c.CreateShape();
        var relPos = body.Owner.InverseTransformPoint(c.SceneObject.TransformPoint(c.LocalCenter)) - body.CenterOfMass;
        var relRot = Quaternion.Inverse(body.Owner.Rotation) * c.SceneObject.Rotation;
        RigidBodyShape placed = shape;
        var rotated = MathF.Abs(relRot.W) < 0.99999f;
        if (rotated || relPos.LengthSquared() > 1e-10f)
        {
            placed = rotated
                ? new TransformedShape(shape, PhysicsMath.ToJ(relPos), PhysicsMath.ToMatrix(relRot))
                : new TransformedShape(shape, PhysicsMath.ToJ(relPos));
        }

        var ce = new ColliderEntry(_nextId++, c, body, placed, isTrigger: false);
        body.Body.AddShape(placed, MassInertiaUpdateMode.Preserve);
        body.Body.Friction = c.Friction;
        body.Colliders.Add(ce);
        body.ShapesChanged = true;
        _byShape[placed] = ce;
        c.Entry = ce;
    }

    private void RemoveCollider(Collider c)
    {
        if (c.Entry is not { } entry)
            return;
        c.Entry = null;
        entry.Removed = true;
        if (entry.IsTrigger)
        {
            _triggers.Remove(entry);
            return;
        }

        var body = entry.Body!;
        body.Colliders.Remove(entry);
        _byShape.Remove(entry.Shape);
        if (!body.Removed)
        {
            body.Body.RemoveShape(entry.Shape, MassInertiaUpdateMode.Preserve);
            body.ShapesChanged = true;
        }
    }

    private static RigidBody? FindOwnerBody(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var rb = o.GetComponent<RigidBody>();
            if (rb is not null && rb.IsActive)
                return rb;
        }

        return null;
    }

    /// <summary>Teleports the body to its object when code moved the object since the last sync.</summary>
    internal void FollowObject(BodyEntry e)
    {
        var version = e.Owner.PoseVersion;
        if (version == e.PoseVersion || e.Removed || _stepping)
            return;
        e.PoseVersion = version;
        if (e.Motion == MotionType.Kinematic)
            return; // kinematic bodies chase their object with velocity, in the step
        e.Body.Position = PhysicsMath.ToJ(e.ObjectToBody(e.Owner.Position, e.Owner.Rotation));
        e.Body.Orientation = PhysicsMath.ToJ(e.Owner.Rotation);
        if (e.Motion == MotionType.Dynamic)
        {
            e.Body.Velocity = JVector.Zero;
            e.Body.AngularVelocity = JVector.Zero;
            e.Body.SetActivationState(true);
        }
    }

    /// <summary>One physics step: gravity and drag, the Jitter2 step, poses back to objects, then contact and trigger reports.</summary>
    public void Step(float dt)
    {
        EnsureSynced();
        var bodies = _bodies;
        var g = Gravity * dt;
        for (var i = 0; i < bodies.Count; i++)
        {
            var e = bodies[i];
            FollowObject(e);
            if (e.Motion == MotionType.Kinematic)
            {
                DriveKinematic(e, dt);
                continue;
            }

            if (e.Motion != MotionType.Dynamic)
                continue;
            var rb = e.RigidBody!;
            if (rb.LinearDrag != e.LastDrag)
            {
                // A body held up by drag alone may have fallen asleep; a new drag lets it move on.
                e.LastDrag = rb.LinearDrag;
                e.WakeSteps = 3;
            }

            if (!e.Body.IsActive && e.WakeSteps == 0)
                continue;
            // Written into the body's data directly: the property setters would keep a resting body awake.
            ref var data = ref e.Body.Data;
            var v = PhysicsMath.ToN(data.Velocity);
            if (rb.UseGravity)
                v += g;
            // Drag after every other velocity change of the step, so a huge drag holds the body still.
            v *= MathF.Max(0f, 1f - rb.LinearDrag * dt);
            if (e.WakeSteps > 0)
            {
                e.WakeSteps--;
                e.Body.Velocity = PhysicsMath.ToJ(v);
                e.Body.SetActivationState(true);
            }
            else
            {
                data.Velocity = PhysicsMath.ToJ(v);
            }

            var angularFactor = MathF.Max(0f, 1f - rb.AngularDrag * dt);
            if (angularFactor < 1f)
                data.AngularVelocity = JVector.Multiply(data.AngularVelocity, angularFactor);
        }

        _stepping = true;
        try
        {
            _world.Step(dt, false);
        }
        finally
        {
            _stepping = false;
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            var e = bodies[i];
            if (e.Motion != MotionType.Dynamic || !e.Body.IsActive)
                continue;
            var rotation = PhysicsMath.ToN(e.Body.Orientation);
            e.Owner.SetPose(e.BodyToObject(PhysicsMath.ToN(e.Body.Position), rotation), rotation);
            e.PoseVersion = e.Owner.PoseVersion;
        }

        CollectContacts();
        CollectTriggerPairs();
        DispatchContacts();
        DispatchTriggers();
    }

    private static void DriveKinematic(BodyEntry e, float dt)
    {
        var target = PhysicsMath.ToN(e.Body.Position);
        var want = e.Owner.Position;
        var v = (want - target) / dt;
        var q = PhysicsMath.ToN(e.Body.Orientation);
        var wantQ = e.Owner.Rotation;
        var delta = wantQ * Quaternion.Inverse(q);
        if (delta.W < 0)
            delta = -delta;
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        var sin = axis.Length();
        var w = sin > 1e-6f ? axis / sin * (2f * MathF.Atan2(sin, delta.W) / dt) : Vector3.Zero;
        e.Body.Velocity = PhysicsMath.ToJ(v);
        e.Body.AngularVelocity = PhysicsMath.ToJ(w);
    }

    private void CollectContacts()
    {
        (_previousContactKeys, _contactKeys) = (_contactKeys, _previousContactKeys);
        _contactKeys.Clear();
        _newContacts.Clear();
        var bodies = _bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var e = bodies[i];
            if (e.IsStatic)
                continue;
            foreach (var arbiter in e.Body.Contacts)
            {
                var other = arbiter.Body1 == e.Body ? arbiter.Body2 : arbiter.Body1;
                if (other.Tag is not BodyEntry o)
                    continue;
                var key = PairKey(e.Id, o.Id);
                if (!_contactKeys.Add(key) || _previousContactKeys.Contains(key))
                    continue;
                var begin = e.Id < o.Id ? new ContactBegin(key, e, o) : new ContactBegin(key, o, e);
                InsertSorted(_newContacts, begin);
            }
        }
    }

    private static void InsertSorted(List<ContactBegin> list, ContactBegin item)
    {
        var i = list.Count;
        while (i > 0 && list[i - 1].Key > item.Key)
            i--;
        list.Insert(i, item);
    }

    private void DispatchContacts()
    {
        for (var i = 0; i < _newContacts.Count; i++)
        {
            var (_, a, b) = _newContacts[i];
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
            if (c.IsActive)
                c.RaiseContactBegan(collision);
        }
    }

    private void CollectTriggerPairs()
    {
        (_previousPairs, _pairs) = (_pairs, _previousPairs);
        (_previousPairKeys, _pairKeys) = (_pairKeys, _previousPairKeys);
        _pairs.Clear();
        _pairKeys.Clear();
        var triggers = _triggers;
        for (var t = 0; t < triggers.Count; t++)
        {
            var trigger = triggers[t];
            if (trigger.Removed)
                continue;
            var obj = trigger.Collider.SceneObject;
            trigger.Rotation = obj.Rotation;
            trigger.Position = obj.Position + Vector3.Transform(trigger.Collider.LocalCenter, trigger.Rotation);
            var pos = PhysicsMath.ToJ(trigger.Position);
            var rot = PhysicsMath.ToJ(trigger.Rotation);
            trigger.Shape.CalculateBoundingBox(rot, pos, out var box);
            _queryHits.Clear();
            _world.DynamicTree.Query(_queryHits, box);
            for (var h = 0; h < _queryHits.Count; h++)
            {
                if (_queryHits[h] is not RigidBodyShape shape || !_byShape.TryGetValue(shape, out var other))
                    continue;
                var body = other.Body!;
                if (body.IsStatic || body == trigger.Body || other.Removed)
                    continue;
                var jb = body.Body;
                var bodyPos = jb.Position;
                var bodyRot = jb.Orientation;
                if (!NarrowPhase.Overlap(trigger.Shape, shape, rot, bodyRot, pos, bodyPos))
                    continue;
                var key = PairKey(trigger.Id, other.Id);
                if (_pairKeys.Add(key))
                    _pairs.Add(new TriggerPair(key, trigger, other));
            }
        }

        // The tree hands candidates in its own order; sort so reports come in a stable order run to run.
        _pairs.Sort(static (a, b) => a.Key.CompareTo(b.Key));
    }

    private void DispatchTriggers()
    {
        var pairs = _pairs;
        for (var i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (_previousPairKeys.Contains(p.Key))
                continue;
            Send(p, TriggerMessage.Entered);
        }

        for (var i = 0; i < pairs.Count; i++)
            Send(pairs[i], TriggerMessage.Stay);

        var previous = _previousPairs;
        for (var i = 0; i < previous.Count; i++)
        {
            var p = previous[i];
            if (_pairKeys.Contains(p.Key))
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
    private void Deliver(ColliderEntry side, Collider other, TriggerMessage message)
    {
        _targets.Clear();
        _targets.Add(side.Collider.SceneObject);
        if (side.Body is { } b && b.Owner != side.Collider.SceneObject)
            _targets.Add(b.Owner);
        for (var t = 0; t < _targets.Count; t++)
        {
            var components = _targets[t].Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (side.Removed)
                    return;
                var c = components[i];
                if (!c.IsActive)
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
        }
    }

    /// <summary>
    /// Casts a ray against solid colliders (never triggers). <paramref name="direction"/> need not be
    /// normalised; the hit distance is in metres along it.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, RayFilter filter = default)
    {
        EnsureSynced();
        hit = default;
        var len = direction.Length();
        if (!(len > 1e-6f) || !(maxDistance > 0f))
            return false;
        var dir = direction / len;
        _rayFilter = filter;
        var found = _world.DynamicTree.RayCast(PhysicsMath.ToJ(origin), PhysicsMath.ToJ(dir), maxDistance, _rayPre, null,
            out var proxy, out var normal, out var lambda);
        _rayFilter = default;
        if (!found || proxy is not RigidBodyShape shape || !_byShape.TryGetValue(shape, out var entry))
            return false;
        hit = new RaycastHit(origin + dir * lambda, PhysicsMath.ToN(normal), lambda, entry.Collider);
        return true;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !_byShape.TryGetValue(shape, out var entry) || entry.Removed)
            return false;
        if (entry.Collider.IgnoreRays)
            return false;
        var body = entry.Body!;
        var f = _rayFilter;
        if (body.IsStatic)
            return true;
        if (f.StaticOnly)
            return false;
        if (f.Ignore is { } ignore && body.RigidBody == ignore)
            return false;
        return body.Motion != MotionType.Dynamic || body.RigidBody!.Mass >= f.MinBodyMass;
    }

    public void Dispose() => _world.Dispose();

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private enum TriggerMessage
    {
        Entered,
        Stay,
        Left,
    }

    private readonly record struct TriggerPair(long Key, ColliderEntry Trigger, ColliderEntry Other);

    private readonly record struct ContactBegin(long Key, BodyEntry A, BodyEntry B);
}
