using System.Numerics;
using System.Runtime.CompilerServices;
using Curbside.Engine.Scenes;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Curbside.Engine.Physics;

// Bodies and colliders joining and leaving the Jitter2 world, and code moving their objects.
public sealed partial class PhysicsWorld
{
    private readonly HashSet<Collider> _dirtyColliders = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<RigidBody> _dirtyBodies = new(ReferenceEqualityComparer.Instance);
    private readonly List<Collider> _dirtyBuffer = [];
    private readonly List<RigidBody> _dirtyBodyBuffer = [];
    private readonly Dictionary<SceneObject, BodyEntry> _staticBodies = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RigidBodyShape, ColliderEntry> _byShape = new(ReferenceEqualityComparer.Instance);
    private readonly Action<SceneObject> _staticMoved;
    private int _nextId = 1;
    private bool _dirty;

    private void StaticMoved(SceneObject owner)
    {
        if (_staticBodies.TryGetValue(owner, out var body) && !body.MovePending)
        {
            body.MovePending = true;
            _movedStatics.Add(body);
        }
    }

    /// <summary>Changes whenever colliders or bodies joined or left the world; gathered shape lists are stale then.</summary>
    internal int StructureVersion { get; private set; }

    /// <summary>Changes whenever code moved a static body; poses kept from static colliders are stale then.</summary>
    internal int StaticPoseVersion { get; private set; }

    /// <summary>True while colliders or bodies wait to join or leave (some gathered entry may be removed already).</summary>
    internal bool SyncPending => _dirty;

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
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void EnsureSynced()
    {
        if (_dirty)
            Sync();
    }

    // Reused by every sync: a gate or a barrier switched while driving syncs too.
    private readonly List<Collider> _syncColliders = [];

    private void Sync()
    {
        _dirty = false;
        StructureVersion++;

        _dirtyBodyBuffer.Clear();
        _dirtyBodyBuffer.AddRange(_dirtyBodies);
        _dirtyBodies.Clear();
        _dirtyBuffer.Clear();
        _dirtyBuffer.AddRange(_dirtyColliders);
        _dirtyColliders.Clear();

        var colliders = _syncColliders;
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
                if (b.Owner.PoseWritten == _staticMoved)
                    b.Owner.PoseWritten = null;
                b.Removed = true;
                _world.Remove(b.Body);
                _contacts.Recount(b, removed: true);
                _bodies.RemoveAt(i);
            }
        }

        _dirtyBuffer.Clear();
        _dirtyBodyBuffer.Clear();
        colliders.Clear();
        if (_joints.Count > 0)
            SyncJoints();
        // Sized while the scene loads, so driving past things later finds the room already there.
        _pairFloor = WorldSizing.FloorPairs(_world.DynamicTree.Proxies.Count);
        WorldSizing.ReserveSleepingIslands(_world, _bodies.Count);
        if (!_stepping)
            WorldSizing.FitPairTable(_world, _pairFloor);
    }

    private void AddBody(RigidBody rb)
    {
        var body = _world.CreateRigidBody();
        var entry = new BodyEntry(_nextId++, rb.SceneObject, rb, body);
        body.Tag = entry;
        _contacts.Watch(body);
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
        _moving.Add(entry);
        if (entry.Motion == MotionType.Kinematic)
            _kinematic.Add(entry);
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
        var triggers = _triggers.Triggers;
        for (var i = triggers.Count - 1; i >= 0; i--)
        {
            if (triggers[i].Body == entry)
            {
                triggers[i].Removed = true;
                if (triggers[i].Collider.Entry == triggers[i])
                    triggers[i].Collider.Entry = null;
                if (!_dirtyBuffer.Contains(triggers[i].Collider))
                    _dirtyBuffer.Add(triggers[i].Collider);
                triggers.RemoveAt(i);
            }
        }

        _world.Remove(entry.Body);
        _contacts.Recount(entry, removed: true);
        _bodies.Remove(entry);
        _moving.Remove(entry);
        _kinematic.Remove(entry);
    }

    private static Vector3? HalfExtentsOf(Collider c) =>
        c is BoxCollider b ? new Vector3(PhysicsMath.Positive(b.Size.X), PhysicsMath.Positive(b.Size.Y), PhysicsMath.Positive(b.Size.Z)) / 2f : null;

    private void AddCollider(Collider c)
    {
        var owner = FindOwnerBody(c.SceneObject);
        if (c.IsTrigger)
        {
            var entry = new ColliderEntry(_nextId++, c, owner?.Entry, c.CreateShape(), isTrigger: true)
            {
                HalfExtents = HalfExtentsOf(c),
            };
            c.Entry = entry;
            _triggers.Triggers.Add(entry);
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
            c.SceneObject.PoseWritten = _staticMoved;
        }

        var placed = PlaceShape(c, body);
        var ce = new ColliderEntry(_nextId++, c, body, placed, isTrigger: false)
        {
            CenterInBody = body.Owner.InverseTransformPoint(c.SceneObject.TransformPoint(c.LocalCenter)) - body.CenterOfMass,
            RotationInBody = Quaternion.Inverse(body.Owner.Rotation) * c.SceneObject.Rotation,
            HalfExtents = HalfExtentsOf(c),
        };
        body.Body.AddShape(placed, MassInertiaUpdateMode.Preserve);
        body.Body.Friction = c.Friction;
        body.Colliders.Add(ce);
        body.ShapesChanged = true;
        body.IgnoresRays |= c.IgnoreRays;
        _byShape[placed] = ce;
        c.Entry = ce;
    }

    // The shape sits in the body's frame: offset by the collider's centre and by where its object is on the body.
    internal static RigidBodyShape PlaceShape(Collider c, BodyEntry body)
    {
        var shape = c.CreateShape();
        var relPos = body.Owner.InverseTransformPoint(c.SceneObject.TransformPoint(c.LocalCenter)) - body.CenterOfMass;
        var relRot = Quaternion.Inverse(body.Owner.Rotation) * c.SceneObject.Rotation;
        var rotated = MathF.Abs(relRot.W) < 0.99999f;
        if (!rotated && relPos.LengthSquared() <= 1e-10f)
            return shape;
        return rotated
            ? new TransformedShape(shape, PhysicsMath.ToJ(relPos), PhysicsMath.ToMatrix(relRot))
            : new TransformedShape(shape, PhysicsMath.ToJ(relPos));
    }

    /// <summary>The world's bodies, for benchmarks that rebuild the same world in bare Jitter2.</summary>
    internal IReadOnlyList<BodyEntry> Bodies
    {
        get
        {
            EnsureSynced();
            return _bodies;
        }
    }

    private void RemoveCollider(Collider c)
    {
        if (c.Entry is not { } entry)
            return;
        c.Entry = null;
        entry.Removed = true;
        if (entry.IsTrigger)
        {
            _triggers.Triggers.Remove(entry);
            return;
        }

        var body = entry.Body!;
        body.Colliders.Remove(entry);
        _byShape.Remove(entry.Shape);
        if (!body.Removed)
        {
            body.Body.RemoveShape(entry.Shape, MassInertiaUpdateMode.Preserve);
            body.ShapesChanged = true;
            _contacts.Recount(body, removed: false);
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
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void FollowObject(BodyEntry e)
    {
        // Called for every awake body each step: the common case (not moved) stays inline.
        if (e.Owner.PoseVersion != e.PoseVersion)
            Teleport(e);
    }

    private void Teleport(BodyEntry e)
    {
        var version = e.Owner.PoseVersion;
        if (e.Removed || _stepping)
            return;
        e.PoseVersion = version;
        if (e.Motion == MotionType.Kinematic)
            return; // kinematic bodies chase their object with velocity, in the step
        if (e.Motion == MotionType.Static)
            StaticPoseVersion++;
        e.Body.Position = PhysicsMath.ToJ(e.ObjectToBody(e.Owner.Position, e.Owner.Rotation));
        e.Body.Orientation = PhysicsMath.ToJ(e.Owner.Rotation);
        if (e.Motion == MotionType.Dynamic)
        {
            e.Body.Velocity = JVector.Zero;
            e.Body.AngularVelocity = JVector.Zero;
            e.Body.SetActivationState(true);
            // A body asleep before the move would fall asleep again in the same step and keep the
            // trigger pairs of where it was; a few awake steps let them be found anew.
            e.WakeSteps = Math.Max(e.WakeSteps, 3);
        }
    }
}
