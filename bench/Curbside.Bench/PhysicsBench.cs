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
/// ours is timed in two intervals; the bare world is timed in two as well (Jitter2's step, then the
/// pair-table upkeep that ours also does), so both carry the same clock reads.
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
        var allocWorst = 0.0;
        var bareAllocWorst = 0.0;
        // Drives of every stage until the JIT has optimised what they run, ours and Jitter2's alike.
        var (rounds, lastCompiled) = BenchWarmup.Run(() => Stages.Sum(stage => Drive(stage).BareUs));
        Console.WriteLine($"warm-up: {rounds} rounds of driving stages {string.Join(", ", Stages)} until the bare world's step stopped getting faster; the JIT compiled {lastCompiled} methods in the last (stage loading, planning)");
        foreach (var stage in Stages)
        {
            var drives = Enumerable.Range(0, TimedDrives).Select(_ => Drive(stage)).OrderBy(d => d.Ratio).ToList();
            var d = drives[TimedDrives / 2];
            Console.WriteLine($"stage {stage}: {d.Bodies}; {d.Steps} steps driving to the bay; ours {d.OursUs:F2} us, bare Jitter2 {d.BareUs:F2} us per step; ratios of {TimedDrives} drives {string.Join(", ", drives.Select(x => x.Ratio.ToString("F3")))}");
            Console.WriteLine($"physics_step_ratio_stage{stage}: {d.Ratio:F3} (baseline: a bare Jitter2 world with the same bodies, shapes, friction, gravity, drag (as Jitter2 damping), settings and pair table, in lockstep, stepping before ours on even steps and after it on odd ones, both timed in two intervals a step)");
            worst = Math.Max(worst, d.Ratio);
            allocWorst = Math.Max(allocWorst, drives.Max(x => x.AllocPerStep));
            bareAllocWorst = Math.Max(bareAllocWorst, drives.Max(x => x.BareAllocPerStep));
        }

        var read = TimerReadNanos();
        Console.WriteLine($"timer: one Stopwatch.GetTimestamp costs {read:F0} ns here; each timed interval carries about one (both worlds are timed in two a step: ours the vehicles' hooks and the world step, the bare world Jitter2's step and the pair-table upkeep), and Jitter2's step reads the clock 19 times for its own debug timings, in both worlds alike");
        var (speed, frameMicros) = SimSpeed();
        Console.WriteLine($"headless autopilot drive of the test course: {frameMicros:F1} us per frame of 1/60 s (median of 5 drives)");
        Console.WriteLine($"physics_step_ratio: {worst:F3} (the worst of stages {string.Join(", ", Stages)}; target 1.2)");
        Console.WriteLine($"physics_step_alloc_bytes: {allocWorst:F1} (managed bytes per step of ours after each stage's first second, the worst drive; the bare world's own Jitter2 step allocated {bareAllocWorst:F1} on the same steps)");
        Console.WriteLine($"physics_sim_speed: {speed:F0} (game seconds per wall second, the test course's drive)");
    }

    internal readonly record struct DriveResult(double OursUs, double BareUs, long Steps, double AllocPerStep, double BareAllocPerStep, string Bodies)
    {
        public double Ratio => OursUs / BareUs;
    }

    private static GameRuntime Stage(int code) => BenchStage.Launch(code);

    internal static DriveResult Drive(int code)
    {
        using var runtime = Stage(code);
        var walk = new FrameWalk(runtime);
        // The first frame attaches the autopilot and brings every body into the world.
        walk.Frame();
        var autopilot = GamePlayScript.Instance?.Autopilot ?? throw new InvalidOperationException($"stage {code} has no autopilot");
        using var bare = new BareWorld(runtime.Physics);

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
            steps++;
        };

        var frames = HeadlessHost.FramesFor(MaxSeconds);
        for (var f = 1; f < frames && autopilot.State is not (AutopilotState.Arrived or AutopilotState.Stuck or AutopilotState.NoPath); f++)
            walk.Frame();
        if (autopilot.State != AutopilotState.Arrived)
            throw new InvalidOperationException($"stage {code} was not parked within {MaxSeconds} s ({autopilot.State})");
        double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency / steps;
        var settled = Math.Max(1, steps - SettleSteps);
        return new DriveResult(Us(ours), Us(baseline), steps, allocated / (double)settled, bareAllocated / (double)settled,
            $"{bare.Description}; of ours the vehicles' hooks {Us(hooks):F2} us, Jitter2's step {oursJitter * 1e3 / steps:F2} us (bare {bareJitter * 1e3 / steps:F2} us)");
    }

    /// <summary>A Jitter2 world with the same bodies, shapes, poses, masses, friction, drag and settings, and nothing of ours.</summary>
    private sealed class BareWorld : IDisposable
    {
        private readonly World _world;
        private readonly List<(BodyEntry Ours, Jitter2.Dynamics.RigidBody Bare)> _followed = [];
        private readonly List<(Curbside.Engine.Physics.RigidBody Ours, Jitter2.Dynamics.RigidBody Bare)> _props = [];
        private JVector[] _position = [];
        private JQuaternion[] _orientation = [];
        private JVector[] _velocity = [];
        private JVector[] _angularVelocity = [];
        private bool[] _active = [];
        private readonly int _pairFloor;

        public BareWorld(PhysicsWorld ours)
        {
            // Built as ours is (pair table, tree upkeep, sleeping, solver), so only our own code differs.
            _world = WorldSizing.Create();
            var jitter = ours.Jitter;
            _world.Gravity = PhysicsMath.ToJ(ours.Gravity);
            _world.AllowDeactivation = jitter.AllowDeactivation;
            _world.SubstepCount = jitter.SubstepCount;
            _world.SolverIterations = jitter.SolverIterations;
            int statics = 0, dynamics = 0, kinematics = 0;
            foreach (var entry in ours.Bodies)
            {
                var body = _world.CreateRigidBody();
                foreach (var collider in entry.Colliders)
                    body.AddShape(PhysicsWorld.PlaceShape(collider.Collider, entry), MassInertiaUpdateMode.Preserve);
                body.Damping = (0f, 0f);
                body.Friction = entry.Body.Friction;
                body.Restitution = entry.Body.Restitution;
                body.MotionType = entry.Motion;
                body.Position = entry.Body.Position;
                body.Orientation = entry.Body.Orientation;
                if (entry.Motion == MotionType.Dynamic && body.Shapes.Count > 0)
                    body.SetMassInertia(entry.Body.Mass);
                switch (entry.Motion)
                {
                    case MotionType.Static:
                        statics++;
                        break;
                    case MotionType.Kinematic:
                        kinematics++;
                        _followed.Add((entry, body));
                        break;
                    default:
                        dynamics++;
                        // The bodies our code drives (cars, trailers) follow ours; props fall and roll by themselves.
                        if (entry.Owner.GetComponent<RaycastCar>() is not null || entry.Owner.GetComponent<Trailer>() is not null)
                        {
                            body.AffectedByGravity = false;
                            _followed.Add((entry, body));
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
        }

        /// <summary>One step, in clock ticks: two intervals, as ours is timed.</summary>
        public long Step()
        {
            var t0 = Stopwatch.GetTimestamp();
            _world.Step(GameClock.FixedStep, false);
            var spent = Stopwatch.GetTimestamp() - t0;
            t0 = Stopwatch.GetTimestamp();
            WorldSizing.FitPairTable(_world, _pairFloor);
            return spent + Stopwatch.GetTimestamp() - t0;
        }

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
