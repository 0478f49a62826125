using System.Diagnostics;
using Curbside.Engine;
using Curbside.Engine.Hosting;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Scenes.Files;
using Curbside.Engine.Timing;
using Curbside.Engine.Vehicles;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;
using Curbside.Game.Menu;
using Curbside.Game.Outcome;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Curbside.Bench;

/// <summary>
/// Our physics step on real stages while the autopilot drives them (stages 11, 51 and 72, headless),
/// against a bare Jitter2 world holding the same bodies, shapes, masses, friction, drag and gravity, with
/// the same world settings and pair table, stepped in lockstep: each step the bare world's copy of
/// every body we move ourselves (the car, moving scenery) is put where ours starts the step, with the
/// velocity ours starts it with, and the bare world steps once, before ours on even steps and after
/// ours on odd ones, so neither world always runs in the caches the other just warmed. Ours is the
/// vehicles' physics hooks (wheel rays, springs, tyres) and the world step (gravity and drag,
/// Jitter2, poses back to objects, triggers, contacts); the driver and the game's own hooks run
/// untimed. The car's hook runs first and the driver's hooks sit between it and the world step, so
/// ours is timed in two intervals, and so is the bare world.
/// The ratio is against a bare world that does the same work: its car falls under Jitter2's gravity
/// and drives on a plain raycast car of its own (<see cref="BareCar"/>: the same handling, its wheel
/// rays through Jitter2's tree query), timed as the first interval, Jitter2's step and the
/// pair-table upkeep the second; a check shows both cars end each step alike. Beside it, in drives
/// of their own, the ratio against the bodies alone: a bare world whose car only copies ours'
/// start, without gravity or wheels, timed as Jitter2's step and the pair-table upkeep.
/// Also the allocation per step and how fast the autopilot's drive of the test course runs.
/// </summary>
internal sealed class PhysicsBench : IBenchSuite
{
    private static readonly int[] Stages = [11, 51, 72];
    private const double MaxSeconds = 90;
    // Allocation counts from the end of the stage's first second: what happens once as it starts
    // (tables sized to the lot, first contacts) is not steady play.
    private const int SettleSteps = 50;
    private const int TimedDrives = 3;

    public string Name => "physics";

    public void Run()
    {
        var worst = 0.0;
        var bodiesWorst = 0.0;
        var allocWorst = 0.0;
        var bareAllocWorst = 0.0;
        // Drives of every stage until the JIT has optimised what they run, ours and Jitter2's alike.
        var (rounds, lastCompiled) = BenchWarmup.Run(() => Stages.Sum(stage => Drive(stage, sameWork: true).BareUs + Drive(stage, sameWork: false).BareUs));
        Console.WriteLine($"warm-up: {rounds} rounds of driving stages {string.Join(", ", Stages)} (against both bare worlds) until the bare worlds' steps stopped getting faster; the JIT compiled {lastCompiled} methods in the last (stage loading, planning)");
        foreach (var stage in Stages)
        {
            // The two kinds of drive taken in turn, so a busy spell on the machine falls on both.
            var same = new List<DriveResult>();
            var bodies = new List<DriveResult>();
            for (var i = 0; i < TimedDrives; i++)
            {
                same.Add(Drive(stage, sameWork: true));
                bodies.Add(Drive(stage, sameWork: false));
            }

            same.Sort((a, b) => a.Ratio.CompareTo(b.Ratio));
            bodies.Sort((a, b) => a.Ratio.CompareTo(b.Ratio));
            var d = same[TimedDrives / 2];
            var o = bodies[TimedDrives / 2];
            Console.WriteLine($"stage {stage}: {d.Bodies}; {d.Steps} steps driving to the bay; ours {d.OursUs:F2} us, the same-work bare world {d.BareUs:F2} us per step (its car's wheels {d.BareWheelsUs:F2} us, the rest {d.BareUs - d.BareWheelsUs:F2} us against ours' {d.OursUs - d.HooksUs:F2} us besides the hooks); ratios of {TimedDrives} drives {string.Join(", ", same.Select(x => x.Ratio.ToString("F3")))}");
            Console.WriteLine($"stage {stage} same work: {d.Check}");
            Console.WriteLine($"stage {stage} bodies only: ours {o.OursUs:F2} us, the bodies-only bare world {o.BareUs:F2} us per step; ratios of {TimedDrives} drives {string.Join(", ", bodies.Select(x => x.Ratio.ToString("F3")))}");
            Console.WriteLine($"physics_step_ratio_stage{stage}: {d.Ratio:F3} (baseline: {SameWorkBaseline}; target 1.2)");
            Console.WriteLine($"physics_step_ratio_bodies_only_stage{stage}: {o.Ratio:F3} (baseline: {BodiesOnlyBaseline}; no target)");
            worst = Math.Max(worst, d.Ratio);
            bodiesWorst = Math.Max(bodiesWorst, o.Ratio);
            allocWorst = Math.Max(allocWorst, same.Concat(bodies).Max(x => x.AllocPerStep));
            bareAllocWorst = Math.Max(bareAllocWorst, same.Concat(bodies).Max(x => x.BareAllocPerStep));
        }

        var read = TimerReadNanos();
        Console.WriteLine($"timer: one Stopwatch.GetTimestamp costs {read:F0} ns here; each timed interval carries about one (every world is timed in two a step: ours the vehicles' hooks and the world step, the same-work bare world its car's wheels and Jitter2's step with the pair-table upkeep, the bodies-only one Jitter2's step and the pair-table upkeep), and Jitter2's step reads the clock 19 times for its own debug timings, in every world alike");
        var (speed, frameMicros) = SimSpeed();
        Console.WriteLine($"headless autopilot drive of the test course: {frameMicros:F1} us per frame of 1/60 s (median of 5 drives)");
        Console.WriteLine($"physics_step_ratio: {worst:F3} (the worst of stages {string.Join(", ", Stages)}; baseline: {SameWorkBaseline}; target 1.2)");
        Console.WriteLine($"physics_step_ratio_bodies_only: {bodiesWorst:F3} (the worst of stages {string.Join(", ", Stages)}; baseline: {BodiesOnlyBaseline}; no target)");
        Console.WriteLine($"physics_step_alloc_bytes: {allocWorst:F1} (managed bytes per step of ours after each stage's first second, the worst drive; the bare worlds' own steps allocated {bareAllocWorst:F1} on the same steps)");
        Console.WriteLine($"physics_sim_speed: {speed:F0} (game seconds per wall second, the test course's drive)");
    }

    private const string SameWorkBaseline =
        "a bare Jitter2 world doing the same work: the same bodies, shapes, friction, gravity, drag (as Jitter2 damping), settings and pair table, " +
        "its car under Jitter2's gravity on a plain raycast car of the same handling (four rays through Jitter2's tree query, the same springs and tyres, Jitter2's impulse calls), " +
        "in lockstep from ours' start each step, stepping before ours on even steps and after it on odd ones, both timed in two intervals a step";

    private const string BodiesOnlyBaseline =
        "a bare Jitter2 world with the same bodies, shapes, friction, gravity, drag (as Jitter2 damping), settings and pair table, its car only copying ours' start (no gravity, no wheels), " +
        "in lockstep, stepping before ours on even steps and after it on odd ones, both timed in two intervals a step";

    internal readonly record struct DriveResult(double OursUs, double HooksUs, double BareUs, double BareWheelsUs, long Steps, double AllocPerStep, double BareAllocPerStep, string Bodies, string Check)
    {
        public double Ratio => OursUs / BareUs;
    }

    private static GameRuntime Stage(int code) => BenchStage.Launch(code);

    internal static DriveResult Drive(int code, bool sameWork = true)
    {
        using var runtime = Stage(code);
        var walk = new FrameWalk(runtime);
        // The first frame attaches the autopilot and brings every body into the world.
        walk.Frame();
        var autopilot = GamePlayScript.Instance?.Autopilot ?? throw new InvalidOperationException($"stage {code} has no autopilot");
        using var bare = new BareWorld(runtime.Physics, sameWork);

        long ours = 0, hooks = 0, baseline = 0, steps = 0, allocated = 0, bareAllocated = 0;
        double oursJitter = 0, bareJitter = 0;
        walk.CallHook = (c, hook) =>
        {
            if (hook != FrameWalk.Hook.Physics || c is not (RaycastCar or Trailer))
            {
                FrameWalk.Call(c, hook);
                return;
            }

            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            c.RunPhysicsStep();
            var spent = Stopwatch.GetTimestamp() - t0;
            ours += spent;
            hooks += spent;
            if (steps >= SettleSteps)
                allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (c is RaycastCar car)
                bare.OursWheeled(car);
        };
        walk.CallSystem = system =>
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            system.Step(GameClock.FixedStep);
            ours += Stopwatch.GetTimestamp() - t0;
            if (steps >= SettleSteps)
                allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            oursJitter += Total(runtime.Physics.Jitter.DebugTimings);
        };
        void StepBare()
        {
            bare.Follow();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            baseline += bare.Step();
            if (steps >= SettleSteps)
                bareAllocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            bareJitter += Total(bare.Jitter.DebugTimings);
        }

        walk.BeforePhysicsStep = () =>
        {
            bare.TakeStart();
            if ((steps & 1) == 0)
                StepBare();
        };
        walk.AfterPhysicsStep = () =>
        {
            if ((steps & 1) == 1)
                StepBare();
            bare.Compare();
            steps++;
        };

        var frames = HeadlessHost.FramesFor(MaxSeconds);
        for (var f = 1; f < frames && autopilot.State is not (AutopilotState.Arrived or AutopilotState.Stuck or AutopilotState.NoPath); f++)
            walk.Frame();
        if (autopilot.State != AutopilotState.Arrived)
            throw new InvalidOperationException($"stage {code} was not parked within {MaxSeconds} s ({autopilot.State})");
        double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency / steps;
        var settled = Math.Max(1, steps - SettleSteps);
        return new DriveResult(Us(ours), Us(hooks), Us(baseline), Us(bare.WheelTicks), steps, allocated / (double)settled, bareAllocated / (double)settled,
            $"{bare.Description}; of ours the vehicles' hooks {Us(hooks):F2} us, Jitter2's step {oursJitter * 1e3 / steps:F2} us (bare {bareJitter * 1e3 / steps:F2} us)",
            bare.Check);
    }

    /// <summary>
    /// A Jitter2 world with the same bodies, shapes, poses, masses, friction, drag and settings, and
    /// nothing of ours. Doing the same work, its cars drive themselves on a <see cref="BareCar"/>;
    /// otherwise they only copy ours. A trailer only copies ours either way (no stage timed here tows one).
    /// </summary>
    private sealed class BareWorld : IDisposable
    {
        private readonly World _world;
        private readonly bool _sameWork;
        private readonly List<(BodyEntry Ours, Jitter2.Dynamics.RigidBody Bare)> _followed = [];
        // Bodies that take ours' drag as Jitter2 damping: props, and cars that drive themselves.
        private readonly List<(Curbside.Engine.Physics.RigidBody Ours, Jitter2.Dynamics.RigidBody Bare)> _props = [];
        private readonly List<BareCar> _cars = [];
        private readonly List<SameWorkCheck> _checks = [];
        // Our shapes' copies here, for comparing what the wheel rays hit; shapes that let rays through.
        private readonly Dictionary<RigidBodyShape, RigidBodyShape> _shapes = new(ReferenceEqualityComparer.Instance);
        private readonly HashSet<RigidBodyShape> _rayless = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<Curbside.Engine.Physics.RigidBody, Jitter2.Dynamics.RigidBody> _bareOf = new(ReferenceEqualityComparer.Instance);
        private JVector[] _position = [];
        private JQuaternion[] _orientation = [];
        private JVector[] _velocity = [];
        private JVector[] _angularVelocity = [];
        private bool[] _active = [];
        private int _pairFloor;
        private readonly PhysicsWorld _ours;
        // Our static bodies, which the game adds, removes and moves (a barrier that opens, a gate).
        private readonly Dictionary<BodyEntry, Jitter2.Dynamics.RigidBody> _statics = new(ReferenceEqualityComparer.Instance);
        private readonly List<BodyEntry> _gone = [];
        private int _structure;
        private int _staticPoses;

        public BareWorld(PhysicsWorld ours, bool sameWork)
        {
            _sameWork = sameWork;
            // Built as ours is (pair table, tree upkeep, sleeping, solver), so only our own code differs.
            _world = WorldSizing.Create();
            var jitter = ours.Jitter;
            _world.Gravity = PhysicsMath.ToJ(ours.Gravity);
            _world.AllowDeactivation = jitter.AllowDeactivation;
            _world.SubstepCount = jitter.SubstepCount;
            _world.SolverIterations = jitter.SolverIterations;
            _ours = ours;
            _structure = ours.StructureVersion;
            _staticPoses = ours.StaticPoseVersion;
            int statics = 0, dynamics = 0, kinematics = 0;
            foreach (var entry in ours.Bodies)
            {
                var body = Create(entry);
                switch (entry.Motion)
                {
                    case MotionType.Static:
                        statics++;
                        _statics.Add(entry, body);
                        break;
                    case MotionType.Kinematic:
                        kinematics++;
                        _followed.Add((entry, body));
                        break;
                    default:
                        dynamics++;
                        // The bodies our code drives (cars, trailers) start each step as ours; props fall and roll by themselves.
                        if (entry.Owner.GetComponent<RaycastCar>() is not null || entry.Owner.GetComponent<Trailer>() is not null)
                        {
                            _followed.Add((entry, body));
                            if (sameWork && entry.Owner.GetComponent<RaycastCar>() is { } car && entry.RigidBody is { } carBody)
                            {
                                body.AffectedByGravity = carBody.UseGravity;
                                _props.Add((carBody, body));
                                SetDamping(carBody, body);
                                var bareCar = new BareCar(_world, body, car, PhysicsMath.ToJ(entry.CenterOfMass), _rayless);
                                _cars.Add(bareCar);
                                _checks.Add(new SameWorkCheck(bareCar, _shapes));
                            }
                            else
                            {
                                body.AffectedByGravity = false;
                            }
                        }
                        else if (entry.RigidBody is { } rb)
                        {
                            // With our gravity and drag done by Jitter2's own, so the props slow and stop
                            // as ours do instead of drifting apart.
                            body.AffectedByGravity = rb.UseGravity;
                            _props.Add((rb, body));
                            SetDamping(rb, body);
                        }

                        break;
                }
            }

            // The same room in the pair table as ours keeps for these shapes.
            _pairFloor = WorldSizing.FloorPairs(_world.DynamicTree.Proxies.Count);
            WorldSizing.FitPairTable(_world, _pairFloor);
            WorldSizing.ReserveSleepingIslands(_world, statics + dynamics + kinematics);
            _position = new JVector[_followed.Count];
            _orientation = new JQuaternion[_followed.Count];
            _velocity = new JVector[_followed.Count];
            _angularVelocity = new JVector[_followed.Count];
            _active = new bool[_followed.Count];
            Description = $"{statics} static, {dynamics} dynamic, {kinematics} kinematic bodies, {ours.TriggerCount} triggers";
        }

        public string Description { get; }

        private Jitter2.Dynamics.RigidBody Create(BodyEntry entry)
        {
            var body = _world.CreateRigidBody();
            foreach (var collider in entry.Colliders)
            {
                var shape = PhysicsWorld.PlaceShape(collider.Collider, entry);
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                _shapes[collider.Shape] = shape;
                if (collider.Collider.IgnoreRays)
                    _rayless.Add(shape);
            }

            if (entry.RigidBody is { } rb)
                _bareOf[rb] = body;
            body.Damping = (0f, 0f);
            body.Friction = entry.Body.Friction;
            body.Restitution = entry.Body.Restitution;
            body.MotionType = entry.Motion;
            body.Position = entry.Body.Position;
            body.Orientation = entry.Body.Orientation;
            if (entry.Motion == MotionType.Dynamic && body.Shapes.Count > 0)
                body.SetMassInertia(entry.Body.Mass);
            return body;
        }

        // Static bodies come, go and move with ours, a step later: a barrier the game opened is not
        // left standing in the bare world for its car to drive into.
        private void MirrorStatics()
        {
            if (_ours.StructureVersion != _structure)
            {
                _structure = _ours.StructureVersion;
                _gone.Clear();
                foreach (var (entry, body) in _statics)
                {
                    // A static body whose colliders changed is built afresh.
                    if (entry.Removed || body.Shapes.Count != entry.Colliders.Count)
                    {
                        _world.Remove(body);
                        _gone.Add(entry);
                    }
                }

                foreach (var entry in _gone)
                    _statics.Remove(entry);
                foreach (var entry in _ours.Bodies)
                {
                    if (entry.IsStatic && !entry.Removed && !_statics.ContainsKey(entry) && entry.Colliders.Count > 0)
                        _statics.Add(entry, Create(entry));
                }

                _pairFloor = WorldSizing.FloorPairs(_world.DynamicTree.Proxies.Count);
            }

            if (_ours.StaticPoseVersion != _staticPoses)
            {
                _staticPoses = _ours.StaticPoseVersion;
                foreach (var (entry, body) in _statics)
                {
                    if (body.Position != entry.Body.Position)
                        body.Position = entry.Body.Position;
                    if (body.Orientation != entry.Body.Orientation)
                        body.Orientation = entry.Body.Orientation;
                }
            }
        }

        public World Jitter => _world;

        /// <summary>
        /// How the followed bodies of ours start the step, taken before either world steps, so the
        /// bare world gets the same start whichever of the two steps first.
        /// </summary>
        public void TakeStart()
        {
            for (var i = 0; i < _followed.Count; i++)
            {
                var body = _followed[i].Ours.Body;
                _position[i] = body.Position;
                _orientation[i] = body.Orientation;
                _velocity[i] = body.Velocity;
                _angularVelocity[i] = body.AngularVelocity;
                _active[i] = body.IsActive;
            }

            for (var i = 0; i < _cars.Count; i++)
            {
                var towing = _cars[i].Ours.Towing;
                _cars[i].TakeInput(towing is null ? null : _bareOf.GetValueOrDefault(towing));
                _checks[i].Start();
            }
        }

        // Our drag scales velocity by 1 - drag * dt a step; Jitter2's damping by 1 - factor.
        private static void SetDamping(Curbside.Engine.Physics.RigidBody ours, Jitter2.Dynamics.RigidBody bare)
        {
            var damping = (Math.Clamp(ours.LinearDrag * GameClock.FixedStep, 0f, 1f), Math.Clamp(ours.AngularDrag * GameClock.FixedStep, 0f, 1f));
            if (bare.Damping != damping)
                bare.Damping = damping;
        }

        /// <summary>The followed bodies start where and as ours started; props take the drag ours have now.</summary>
        public void Follow()
        {
            MirrorStatics();
            foreach (var (ours, bare) in _props)
                SetDamping(ours, bare);

            for (var i = 0; i < _followed.Count; i++)
            {
                var bare = _followed[i].Bare;
                if (bare.IsActive != _active[i])
                    bare.SetActivationState(_active[i]);
                // Into the body's data, as our world writes it: the property setters would drop its contacts.
                ref var data = ref bare.Data;
                data.Position = _position[i];
                data.Orientation = _orientation[i];
                data.Velocity = _velocity[i];
                data.AngularVelocity = _angularVelocity[i];
            }

            for (var i = 0; i < _checks.Count; i++)
                _checks[i].Followed();
        }

        /// <summary>Clock ticks the cars' own wheels took, of all steps so far.</summary>
        public long WheelTicks { get; private set; }

        /// <summary>One step, in clock ticks: two intervals, as ours is timed.</summary>
        public long Step()
        {
            if (!_sameWork)
            {
                var t0 = Stopwatch.GetTimestamp();
                _world.Step(GameClock.FixedStep, false);
                var spent = Stopwatch.GetTimestamp() - t0;
                t0 = Stopwatch.GetTimestamp();
                WorldSizing.FitPairTable(_world, _pairFloor);
                return spent + Stopwatch.GetTimestamp() - t0;
            }

            // As ours: the cars' wheels, then the world step with its pair-table upkeep.
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < _cars.Count; i++)
                _cars[i].Step();
            var wheels = Stopwatch.GetTimestamp() - start;
            WheelTicks += wheels;
            for (var i = 0; i < _checks.Count; i++)
                _checks[i].BareWheeled();
            start = Stopwatch.GetTimestamp();
            _world.Step(GameClock.FixedStep, false);
            WorldSizing.FitPairTable(_world, _pairFloor);
            var stepped = Stopwatch.GetTimestamp() - start;
            for (var i = 0; i < _checks.Count; i++)
                _checks[i].BareStepped();
            return wheels + stepped;
        }

        /// <summary>Our car's hook has run this step.</summary>
        public void OursWheeled(RaycastCar car)
        {
            for (var i = 0; i < _checks.Count; i++)
            {
                if (_checks[i].Ours == car)
                    _checks[i].OursWheeled();
            }
        }

        /// <summary>Both worlds have stepped.</summary>
        public void Compare()
        {
            for (var i = 0; i < _checks.Count; i++)
                _checks[i].Compare();
        }

        public string Check => !_sameWork ? "bodies only, nothing compared"
            : _checks.Count == 0 ? "no car of ours to compare"
            : string.Join("; ", _checks.Select(c => $"car '{c.Ours.SceneObject.Name}': {c.Describe()}"));

        public void Dispose() => _world.Dispose();
    }

    // The median of a few runs of back-to-back reads, so a busy machine's hiccups do not count.
    private static double TimerReadNanos()
    {
        const int Reads = 100_000;
        var runs = new List<double>();
        for (var run = 0; run < 5; run++)
        {
            var start = Stopwatch.GetTimestamp();
            long sink = 0;
            for (var i = 0; i < Reads; i++)
                sink += Stopwatch.GetTimestamp();
            var end = Stopwatch.GetTimestamp();
            GC.KeepAlive(sink);
            runs.Add((end - start) * 1e9 / Stopwatch.Frequency / Reads);
        }

        return Median(runs);
    }

    private static double Total(ReadOnlySpan<double> timings)
    {
        var sum = 0.0;
        foreach (var t in timings)
            sum += t;
        return sum;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static GameRuntime TestCourse()
    {
        var runtime = new GameRuntime { AutopilotEnabled = true, HasView = false };
        ContentLibrary.Load(runtime.ContentRoot, [typeof(RaycastCar).Assembly]).RegisterScenes(runtime.Scenes);
        if (!runtime.Start("TestCourse"))
            throw new InvalidOperationException("the test course did not load");
        return runtime;
    }

    /// <summary>How many seconds of game time the autopilot's drive of the course runs per second of wall time, and the wall time per frame.</summary>
    private static (double Speed, double FrameMicros) SimSpeed()
    {
        var speeds = new List<double>();
        // The first drive only warms the code up; the five after it are timed, and the median taken.
        for (var run = -1; run < 5; run++)
        {
            using var runtime = TestCourse();
            var host = new HeadlessHost(runtime);
            var start = runtime.Clock.FrameTime;
            var sw = Stopwatch.StartNew();
            host.RunToEnd(120);
            if (run >= 0)
                speeds.Add((runtime.Clock.FrameTime - start) / sw.Elapsed.TotalSeconds);
        }

        var speed = Median(speeds);
        return (speed, 1e6 / 60 / speed);
    }
}
