using System.Numerics;
using Curbside.Engine.Timing;
using Jitter2;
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
/// <remarks>
/// Split by concern: the step, gravity and drag here; bodies and colliders joining and leaving in
/// <c>PhysicsWorld.Membership.cs</c>; joints in <c>PhysicsWorld.Joints.cs</c>; rays in
/// <c>PhysicsWorld.Rays.cs</c>; contact counting in <see cref="ContactTracker"/>; trigger pairs in
/// <see cref="TriggerTracker"/>.
/// </remarks>
public sealed partial class PhysicsWorld : IFixedStepSystem, IDisposable
{
    private readonly World _world;
    private readonly List<BodyEntry> _bodies = [];
    private readonly ContactTracker _contacts = new();
    private readonly TriggerTracker _triggers;

    private const int SleeperChecksPerStep = 4;

    private readonly List<BodyEntry> _moving = [];
    // Static bodies whose objects code moved since the last step.
    private readonly List<BodyEntry> _movedStatics = [];
    private int _movingCursor;
    private readonly List<BodyEntry> _kinematic = [];
    private bool _stepping;
    // Pairs the broad phase's table keeps room for, from the shapes in the world (set on every sync).
    private int _pairFloor;

    public PhysicsWorld()
    {
        // Gravity and drag are applied by us before each step (see Step), so Jitter2's own gravity stays unused.
        _world = WorldSizing.Create(out var sized);
        PairTableSized = sized;
        _world.AllowDeactivation = true;
        _rayPre = RayPreFilter;
        _staticMoved = StaticMoved;
        _triggers = new TriggerTracker(_world, _byShape);
    }

    /// <summary>
    /// The work that makes the Jitter2 world of the process's first <see cref="PhysicsWorld"/>
    /// (a dozen milliseconds, mostly Jitter2 setting up its types), to run once on another thread
    /// while the program starts; that first world waits for it and takes it. Ask for it only where
    /// that first world is made anyway: Jitter2 numbers bodies process-wide.
    /// </summary>
    public static Action MakeFirstWorldAhead() => WorldSizing.MakeFirstAhead();

    /// <summary>
    /// False when Jitter2's broad-phase pair table could not be sized for our scenes (its internals
    /// changed): physics stays correct but each step is slower. The launcher says so at start-up.
    /// </summary>
    public bool PairTableSized { get; }

    /// <summary>Slots of the pair table when it is sized.</summary>
    public const int PairTableSlots = WorldSizing.PairSlots;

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
            return _triggers.Triggers.Count;
        }
    }

    /// <summary>True while some kinematic body (moving scenery) is in the world.</summary>
    internal bool HasKinematicBodies => _kinematic.Count > 0;

    /// <summary>Trigger pairs that overlapped at the last step.</summary>
    public int OverlapCount => _triggers.OverlapCount;

    /// <summary>One physics step: gravity and drag, the Jitter2 step, poses back to objects, then contact and trigger reports.</summary>
    public void Step(float dt)
    {
        EnsureSynced();
        // A scene with nothing physical (the menu, the boot splash) costs nothing to step.
        if (_bodies.Count == 0 && _triggers.Triggers.Count == 0)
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
            // Most looks find nothing moved and no new drag: say so from our own objects before
            // reaching into Jitter2's body data, which is cold by now.
            if (e.Motion != MotionType.Dynamic ||
                (e.Owner.PoseVersion == e.PoseVersion && e.RigidBody!.LinearDrag == e.LastDrag) || e.Body.IsActive)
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

        WorldSizing.FitPairTable(_world, _pairFloor);

        active = _world.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is not BodyEntry e || e.Motion != MotionType.Dynamic)
                continue;
            ref var data = ref e.Body.Data;
            var rotation = PhysicsMath.ToN(data.Orientation);
            e.Owner.SetPoseFromPhysics(e.BodyToObject(PhysicsMath.ToN(data.Position), rotation), rotation);
            e.PoseVersion = e.Owner.PoseVersion;
        }

        _triggers.Collect();
        _contacts.Dispatch();
        _triggers.Dispatch();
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

    public void Dispose()
    {
        if (!_world.IsDisposed)
            _world.Dispose();
    }

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
