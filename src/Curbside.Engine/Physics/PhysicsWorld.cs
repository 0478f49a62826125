using System.Numerics;
using System.Runtime.CompilerServices;
using Curbside.Engine.Scenes;
using Curbside.Engine.Timing;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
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

    private const int SleeperChecksPerStep = 4;

    private PairSet _pairs = new();
    private PairSet _previousPairs = new();

    private readonly Dictionary<long, int> _touching = new(64);
    private readonly List<long> _staleKeys = [];
    private readonly List<ContactBegin> _dispatching = new(8);
    private readonly List<BodyEntry> _moving = [];
    // Static bodies whose objects code moved since the last step.
    private readonly List<BodyEntry> _movedStatics = [];
    private readonly Action<SceneObject> _staticMoved;
    private int _movingCursor;
    private readonly List<BodyEntry> _kinematic = [];
    private readonly List<ContactBegin> _newContacts = new(8);

    private readonly List<BallJoint> _joints = [];
    private readonly HashSet<long> _jointPairs = [];
    private readonly List<Arbiter> _arbiterBuffer = [];
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private RayFilter _rayFilter;
    private int _nextId = 1;
    private bool _dirty;
    private bool _stepping;

    public PhysicsWorld()
    {
        // Gravity and drag are applied by us before each step (see Step), so Jitter2's own gravity stays unused.
        _world = WorldSizing.Create();
        _world.AllowDeactivation = true;
        _rayPre = RayPreFilter;
        _staticMoved = StaticMoved;
    }

    private void StaticMoved(SceneObject owner)
    {
        if (_staticBodies.TryGetValue(owner, out var body) && !body.MovePending)
        {
            body.MovePending = true;
            _movedStatics.Add(body);
        }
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

    /// <summary>Changes whenever colliders or bodies joined or left the world; gathered shape lists are stale then.</summary>
    internal int StructureVersion { get; private set; }

    /// <summary>True while some kinematic body (moving scenery) is in the world.</summary>
    internal bool HasKinematicBodies => _kinematic.Count > 0;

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
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void EnsureSynced()
    {
        if (_dirty)
            Sync();
    }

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
                if (b.Owner.PoseWritten == _staticMoved)
                    b.Owner.PoseWritten = null;
                b.Removed = true;
                _world.Remove(b.Body);
                RecountContacts(b, removed: true);
                _bodies.RemoveAt(i);
            }
        }

        _dirtyBuffer.Clear();
        _dirtyBodyBuffer.Clear();
        if (_joints.Count > 0)
            SyncJoints();
    }

    /// <summary>Joins two bodies at a point of A's (in A's frame) with a cone limit; see <see cref="BallJoint"/>.</summary>
    internal BallJoint AddBallJoint(RigidBody a, RigidBody b, Vector3 anchorA, Vector3 axisA, Vector3 axisB, float maxAngle)
    {
        var joint = new BallJoint(a, b, anchorA, axisA, axisB, Math.Clamp(maxAngle, 0.01f, MathF.PI - 0.01f));
        _joints.Add(joint);
        // The pair stops colliding from the first step: no contact report between a truck and its trailer.
        if (_world.BroadPhaseFilter is null)
        {
            var filter = new JointPairFilter(_jointPairs);
            _world.BroadPhaseFilter = filter;
            // Pairs found before the joint existed reach the narrow phase; they are dropped there.
            _world.NarrowPhaseFilter = filter;
        }
        _dirty = true;
        return joint;
    }

    internal void RemoveJoint(BallJoint joint)
    {
        if (!_joints.Remove(joint))
            return;
        joint.Removed = true;
        DropConstraints(joint);
        _dirty = true;
    }

    private void SyncJoints()
    {
        _jointPairs.Clear();
        foreach (var joint in _joints)
        {
            var a = joint.A.IsActive ? joint.A.Entry : null;
            var b = joint.B.IsActive ? joint.B.Entry : null;
            if (a is not null && b is not null)
                _jointPairs.Add(PairKey(a.Id, b.Id));
            if (a == joint.BuiltA && b == joint.BuiltB && (joint.Socket is not null || a is null || b is null))
                continue;
            DropConstraints(joint);
            if (a is null || b is null || a == b || a.Motion != MotionType.Dynamic && b.Motion != MotionType.Dynamic)
                continue;
            FollowObject(a);
            FollowObject(b);
            var objA = joint.A.SceneObject;
            var anchor = PhysicsMath.ToJ(objA.TransformPoint(joint.AnchorA));
            var socket = _world.CreateConstraint<BallSocket>(a.Body, b.Body);
            socket.Initialize(anchor);
            var cone = _world.CreateConstraint<ConeLimit>(a.Body, b.Body);
            cone.Initialize(PhysicsMath.ToJ(objA.TransformDirection(joint.AxisA)), PhysicsMath.ToJ(joint.B.SceneObject.TransformDirection(joint.AxisB)),
                new AngularLimit(JAngle.FromRadian(0f), JAngle.FromRadian(joint.MaxAngle)));
            // Jitter2's default angular softness is far softer than a heavy trailer's inertia: tyres would push through it.
            cone.Softness = 1e-6f;
            joint.Socket = socket;
            joint.Cone = cone;
            joint.BuiltA = a;
            joint.BuiltB = b;
            DropContactsBetween(a, b);
        }
    }

    private void DropConstraints(BallJoint joint)
    {
        // A body that left the world took its constraints with it.
        if (joint.Socket is not null && joint.BuiltA is { Removed: false } && joint.BuiltB is { Removed: false })
        {
            _world.Remove(joint.Socket);
            _world.Remove(joint.Cone!);
        }

        joint.Socket = null;
        joint.Cone = null;
        joint.BuiltA = null;
        joint.BuiltB = null;
    }

    // Bodies that touched before they were joined keep their arbiter: drop it, and its count.
    private void DropContactsBetween(BodyEntry a, BodyEntry b)
    {
        _arbiterBuffer.Clear();
        foreach (var arbiter in a.Body.Contacts)
        {
            if (arbiter.Body1 == b.Body || arbiter.Body2 == b.Body)
                _arbiterBuffer.Add(arbiter);
        }

        foreach (var arbiter in _arbiterBuffer)
            _world.Remove(arbiter);
        _touching.Remove(PairKey(a.Id, b.Id));
    }

    private void AddBody(RigidBody rb)
    {
        var body = _world.CreateRigidBody();
        var entry = new BodyEntry(_nextId++, rb.SceneObject, rb, body);
        body.Tag = entry;
        Watch(body);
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
        RecountContacts(entry, removed: true);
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
            Watch(jb);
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
            RecountContacts(body, removed: false);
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

    /// <summary>One physics step: gravity and drag, the Jitter2 step, poses back to objects, then contact and trigger reports.</summary>
    public void Step(float dt)
    {
        EnsureSynced();
        // A scene with nothing physical (the menu, the boot splash) costs nothing to step.
        if (_bodies.Count == 0 && _triggers.Count == 0)
            return;
        var g = Gravity * dt;
        // Static colliders rarely move: the objects code moved since the last step say so themselves.
        // Moving scenery takes a kinematic body.
        var movedStatics = _movedStatics;
        for (var i = 0; i < movedStatics.Count; i++)
        {
            var e = movedStatics[i];
            e.MovePending = false;
            if (!e.Removed)
                FollowObject(e);
        }

        movedStatics.Clear();

        // Kinematic bodies chase their objects every step; sleeping dynamic bodies are looked at a few
        // per step (a teleport or a new drag), awake ones every step below.
        var kinematic = _kinematic;
        for (var i = 0; i < kinematic.Count; i++)
        {
            FollowObject(kinematic[i]);
            DriveKinematic(kinematic[i], dt);
        }

        var moving = _moving;
        var sleeperChecks = Math.Min(moving.Count, SleeperChecksPerStep);
        for (var i = 0; i < sleeperChecks; i++)
        {
            if (_movingCursor >= moving.Count)
                _movingCursor = 0;
            var e = moving[_movingCursor++];
            if (e.Motion != MotionType.Dynamic || e.Body.IsActive)
                continue;
            FollowObject(e);
            if (e.RigidBody!.LinearDrag != e.LastDrag)
            {
                // A body held up by drag alone may have fallen asleep; a new drag lets it move on.
                e.LastDrag = e.RigidBody.LinearDrag;
                e.WakeSteps = 3;
                ApplyGravityAndDrag(e, g, dt);
            }
        }

        var active = _world.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is not BodyEntry e || e.Motion != MotionType.Dynamic)
                continue;
            FollowObject(e);
            if (e.RigidBody!.LinearDrag != e.LastDrag)
            {
                e.LastDrag = e.RigidBody.LinearDrag;
                e.WakeSteps = 3;
            }

            ApplyGravityAndDrag(e, g, dt);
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

        active = _world.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is not BodyEntry e || e.Motion != MotionType.Dynamic)
                continue;
            var rotation = PhysicsMath.ToN(e.Body.Orientation);
            e.Owner.SetPoseFromPhysics(e.BodyToObject(PhysicsMath.ToN(e.Body.Position), rotation), rotation);
            e.PoseVersion = e.Owner.PoseVersion;
        }

        CollectTriggerPairs();
        DispatchContacts();
        DispatchTriggers();
    }

    private static void ApplyGravityAndDrag(BodyEntry e, Vector3 g, float dt)
    {
        var rb = e.RigidBody!;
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

    // Jitter2 raises begin and end per shape pair on both bodies; we count shape pairs per body pair
    // and report when the first one begins. A pair of sleeping bodies keeps its count, so it is
    // never reported twice.
    private void OnBeginCollide(Jitter2.Dynamics.RigidBody self, Arbiter arbiter)
    {
        if (arbiter.Body1 != self || arbiter.Body1.Tag is not BodyEntry a || arbiter.Body2.Tag is not BodyEntry b)
            return;
        var key = PairKey(a.Id, b.Id);
        _touching.TryGetValue(key, out var n);
        _touching[key] = n + 1;
        if (n == 0)
            InsertSorted(_newContacts, a.Id < b.Id ? new ContactBegin(key, a, b) : new ContactBegin(key, b, a));
    }

    private void OnEndCollide(Jitter2.Dynamics.RigidBody self, Arbiter arbiter)
    {
        if (arbiter.Body1 != self || arbiter.Body1.Tag is not BodyEntry a || arbiter.Body2.Tag is not BodyEntry b)
            return;
        var key = PairKey(a.Id, b.Id);
        if (!_touching.TryGetValue(key, out var n))
            return;
        if (n <= 1)
            _touching.Remove(key);
        else
            _touching[key] = n - 1;
    }

    // Removing a shape or a body drops its contacts without end events: count that body's pairs afresh.
    private void RecountContacts(BodyEntry entry, bool removed)
    {
        _staleKeys.Clear();
        foreach (var key in _touching.Keys)
        {
            if ((int)(key >> 32) == entry.Id || (int)key == entry.Id)
                _staleKeys.Add(key);
        }

        foreach (var key in _staleKeys)
            _touching.Remove(key);
        if (removed)
            return;
        foreach (var arbiter in entry.Body.Contacts)
        {
            if (arbiter.Body1.Tag is BodyEntry a && arbiter.Body2.Tag is BodyEntry b)
            {
                var key = PairKey(a.Id, b.Id);
                _touching.TryGetValue(key, out var n);
                _touching[key] = n + 1;
            }
        }
    }

    private void Watch(Jitter2.Dynamics.RigidBody body)
    {
        body.BeginCollide += arbiter => OnBeginCollide(body, arbiter);
        body.EndCollide += arbiter => OnEndCollide(body, arbiter);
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

    // Each step: triggers that moved (or are new) query the tree for every body, sleeping ones
    // included; awake bodies test their shapes against every trigger; a pair whose body sleeps under
    // a trigger that stood still is carried over unchanged. So a parked car keeps its stays at no cost.
    private void CollectTriggerPairs()
    {
        (_previousPairs, _pairs) = (_pairs, _previousPairs);
        _pairs.Clear();
        var triggers = _triggers;
        if (triggers.Count == 0)
            return;
        var moved = 0;
        for (var t = 0; t < triggers.Count; t++)
        {
            var trigger = triggers[t];
            if (trigger.Removed)
                continue;
            var obj = trigger.Collider.SceneObject;
            if (trigger.Placed && obj.Parent is null && obj.PoseVersion == trigger.PoseVersion)
                continue;
            trigger.PoseVersion = obj.PoseVersion;
            var rotation = obj.Rotation;
            var position = obj.Position + Vector3.Transform(trigger.Collider.LocalCenter, rotation);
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
        var key = PairKey(trigger.Id, other.Id);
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

    private void DispatchTriggers()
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

    /// <summary>
    /// Collects the solid colliders inside a box that rays with <paramref name="filter"/> may hit, so
    /// several short rays (a car's wheels) walk the tree once. Pair with <see cref="RaycastAmong"/>.
    /// </summary>
    internal void GatherRayCandidates(Vector3 min, Vector3 max, RayFilter filter, List<ColliderEntry> into)
    {
        EnsureSynced();
        into.Clear();
        _queryHits.Clear();
        var box = new JBoundingBox(PhysicsMath.ToJ(min), PhysicsMath.ToJ(max));
        _world.DynamicTree.Query(_queryHits, box);
        _rayFilter = filter;
        for (var i = 0; i < _queryHits.Count; i++)
        {
            if (RayPreFilter(_queryHits[i]) && _byShape.TryGetValue((RigidBodyShape)_queryHits[i], out var entry))
                into.Add(entry);
        }

        _rayFilter = default;
    }

    /// <summary>The nearest hit of a ray among gathered colliders; <paramref name="direction"/> must be normalised.</summary>
    internal static bool RaycastAmong(List<ColliderEntry> candidates, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var found = false;
        RaycastAmong(candidates, new ReadOnlySpan<Vector3>(in origin), direction, maxDistance, new Span<RaycastHit>(ref hit), new Span<bool>(ref found));
        return found;
    }

    /// <summary>
    /// Parallel rays (a car's wheels) among gathered colliders at once: each candidate's pose is read and
    /// turned once for all of them. <paramref name="found"/> says which rays hit; <paramref name="direction"/>
    /// must be normalised.
    /// </summary>
    internal static void RaycastAmong(List<ColliderEntry> candidates, ReadOnlySpan<Vector3> origins, Vector3 direction, float maxDistance,
        Span<RaycastHit> hits, Span<bool> found)
    {
        var count = origins.Length;
        for (var r = 0; r < count; r++)
            found[r] = false;
        for (var i = 0; i < candidates.Count; i++)
        {
            var entry = candidates[i];
            if (entry.Removed)
                continue;
            if (entry.HalfExtents is { } half)
            {
                // Boxes (ground, kerbs, walls) take an exact slab test: far cheaper than Jitter2's general ray cast.
                RayBoxPose(entry, out var center, out var rot);
                var aligned = rot.IsIdentity;
                var undo = Quaternion.Conjugate(rot);
                var d = aligned ? direction : Vector3.Transform(direction, undo);
                for (var r = 0; r < count; r++)
                {
                    var o = aligned ? origins[r] - center : Vector3.Transform(origins[r] - center, undo);
                    if (!RayBoxLocal(o, d, half, out var local, out var lambda) ||
                        !(lambda >= 0f && lambda < (found[r] ? hits[r].Distance : maxDistance)))
                        continue;
                    var normal = aligned ? local : Vector3.Transform(local, rot);
                    hits[r] = new RaycastHit(origins[r] + direction * lambda, normal, lambda, entry.Collider);
                    found[r] = true;
                }
            }
            else
            {
                for (var r = 0; r < count; r++)
                {
                    if (!entry.Shape.RayCast(PhysicsMath.ToJ(origins[r]), PhysicsMath.ToJ(direction), out var n, out var lambda) ||
                        !(lambda >= 0f && lambda < (found[r] ? hits[r].Distance : maxDistance)))
                        continue;
                    hits[r] = new RaycastHit(origins[r] + direction * lambda, PhysicsMath.ToN(n), lambda, entry.Collider);
                    found[r] = true;
                }
            }
        }
    }

    private static void RayBoxPose(ColliderEntry entry, out Vector3 center, out Quaternion rot)
    {
        var body = entry.Body!;
        if (body.IsStatic && entry.RayPoseStamp == body.PoseVersion)
        {
            // A static box stays put until code moves its object: its pose is kept from the last ray.
            center = entry.RayCenter;
            rot = entry.RayRotation;
            return;
        }

        var jb = body.Body;
        var bodyRot = PhysicsMath.ToN(jb.Orientation);
        rot = bodyRot * entry.RotationInBody;
        center = PhysicsMath.ToN(jb.Position) + Vector3.Transform(entry.CenterInBody, bodyRot);
        if (body.IsStatic)
        {
            entry.RayCenter = center;
            entry.RayRotation = rot;
            entry.RayPoseStamp = body.PoseVersion;
        }
    }

    // A ray in the box's own frame; the normal comes back in that frame too. Like Jitter2's ray cast,
    // a ray starting inside the box hits at distance zero with no normal.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool RayBoxLocal(Vector3 o, Vector3 d, Vector3 half, out Vector3 normal, out float lambda)
    {
        normal = default;
        lambda = 0f;
        var tNear = float.NegativeInfinity;
        var tFar = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        if (!Slab(0, o.X, d.X, half.X, ref tNear, ref tFar, ref axis, ref sign) ||
            !Slab(1, o.Y, d.Y, half.Y, ref tNear, ref tFar, ref axis, ref sign) ||
            !Slab(2, o.Z, d.Z, half.Z, ref tNear, ref tFar, ref axis, ref sign))
            return false;

        if (tFar < 0f)
            return false;
        if (axis < 0 || tNear < 0f)
        {
            // Starting inside: a hit at distance zero without a normal.
            return true;
        }

        normal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        lambda = tNear;
        return true;
    }

    // One axis of the slab test; false once the ray misses the box.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slab(int a, float oa, float da, float ha, ref float tNear, ref float tFar, ref int axis, ref float sign)
    {
        if (MathF.Abs(da) < 1e-9f)
            return !(oa < -ha || oa > ha);
        var t1 = (-ha - oa) / da;
        var t2 = (ha - oa) / da;
        var s = -1f;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
            s = 1f;
        }

        if (t1 > tNear)
        {
            tNear = t1;
            axis = a;
            sign = s;
        }

        tFar = MathF.Min(tFar, t2);
        return !(tNear > tFar);
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || shape.RigidBody?.Tag is not BodyEntry body || body.Removed)
            return false;
        var f = _rayFilter;
        if (!body.IsStatic)
        {
            if (f.StaticOnly)
                return false;
            if ((f.Ignore is { } ignore && body.RigidBody == ignore) || (f.AlsoIgnore is { } also && body.RigidBody == also))
                return false;
            if (body.Motion == MotionType.Dynamic && body.RigidBody!.Mass < f.MinBodyMass)
                return false;
        }

        return !body.IgnoresRays || (_byShape.TryGetValue(shape, out var entry) && !entry.Collider.IgnoreRays);
    }

    public void Dispose()
    {
        if (!_world.IsDisposed)
            _world.Dispose();
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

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

    private readonly record struct ContactBegin(long Key, BodyEntry A, BodyEntry B);
}
