using System.Diagnostics;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Hosting;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Scenes.Files;
using Curbside.Engine.Timing;
using Curbside.Engine.Vehicles;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Curbside.Bench;

/// <summary>
/// The physics step of the test course, filled up to 150 static boxes, 30 dynamic props and 5
/// triggers with the car driving circles through three of them, against a bare Jitter2 world
/// holding the same bodies, measured in the same run. Also the allocation per step and how fast
/// the autopilot's drive of the course runs headless.
/// </summary>
internal sealed class PhysicsBench : IBenchSuite
{
    private const int StaticBoxes = 150;
    private const int DynamicProps = 30;
    private const int Triggers = 5;
    private const int WarmupSteps = 300;
    private const int StepsPerRound = 200;
    private const int Rounds = 101;
    private const float CircleSpeed = 4f;
    private const float CircleRadius = 7.5f;

    public string Name => "physics";

    public void Run()
    {
        // Both worlds of a comparison are built alike: first with Jitter2's default pair table, then
        // with the one our runtime uses (sized for our scenes), so only our own code differs.
        // One unmeasured pass first lets the JIT finish optimising our code and Jitter2's: the
        // first seconds of a process run slower code and would measure that instead.
        Compare(sizedPairTable: true, quiet: true);
        var (defaultOurs, defaultBare, _, _) = Compare(sizedPairTable: false);
        var (ours, bare, perStep, reports) = Compare(sizedPairTable: true);
        Console.WriteLine($"step, Jitter2 default pair table (16384 slots) in both: ours {defaultOurs * 1e6:F1} us, bare Jitter2 {defaultBare * 1e6:F1} us, ratio {defaultOurs / defaultBare:F3}");
        Console.WriteLine($"step, pair table of {WorldSizing.PairSlots} slots in both: ours {ours * 1e6:F1} us, bare Jitter2 {bare * 1e6:F1} us (bare: median of {Rounds} rounds of {StepsPerRound} steps; ours: that times the median ratio of each round to the bare round before it); trigger stays per step {reports:F2}");
        var (speed, frameMicros) = SimSpeed();
        Console.WriteLine($"headless autopilot drive of the course: {frameMicros:F1} us per frame of 1/60 s (median of 5 drives)");
        Console.WriteLine($"physics_step_ratio_default_table: {defaultOurs / defaultBare:F3}");
        Console.WriteLine($"physics_step_ratio: {ours / bare:F3}");
        Console.WriteLine($"physics_step_alloc_bytes: {perStep:F1}");
        Console.WriteLine($"physics_sim_speed: {speed:F0}");
    }

    private static (double Ours, double Bare, double AllocPerStep, double Reports) Compare(bool sizedPairTable, bool quiet = false)
    {
        WorldSizing.SizePairTable = sizedPairTable;
        var output = Console.Out;
        try
        {
            if (quiet)
                Console.SetOut(TextWriter.Null);
            return CompareWithCurrentSettings();
        }
        finally
        {
            WorldSizing.SizePairTable = true;
            Console.SetOut(output);
        }
    }

    private static (double Ours, double Bare, double AllocPerStep, double Reports) CompareWithCurrentSettings()
    {
        var (runtime, controls) = BuildCourse();
        var bodies = runtime.Physics.Bodies;
        Console.WriteLine($"bodies: {bodies.Count(b => b.IsStatic)} static, {bodies.Count(b => !b.IsStatic)} dynamic, {runtime.Physics.TriggerCount} triggers");

        var car = runtime.Scenes.Active!.Find("/Car")!.GetComponent<RaycastCar>()!;
        var steppers = PhysicsSteppers(runtime);

        // Exactly what a frame runs per physics step: the components' physics hooks (the car, the
        // route), then the world step with its trigger and contact reports.
        void OurStep()
        {
            var gas = Math.Clamp(0.25f + 0.5f * (CircleSpeed - car.ForwardSpeed), 0f, 1f);
            controls.SetAutopilot(new DrivingInput(gas, 0f, 0.6f, false));
            runtime.Clock.EnterPhysicsStep();
            foreach (var c in steppers)
                c.RunPhysicsStep();
            runtime.Physics.Step(GameClock.FixedStep);
            runtime.Clock.LeavePhysicsStep();
        }

        for (var i = 0; i < WarmupSteps; i++)
            OurStep();
        var (bare, bareCar) = BareReplica(runtime.Physics, car.Body!);

        // The bare world's car box goes round a circle like ours: its velocity follows its heading.
        void BareStep()
        {
            var forward = JVector.Transform(-JVector.UnitZ, bareCar.Orientation);
            bareCar.Velocity = forward * CircleSpeed;
            bareCar.AngularVelocity = new JVector(0, -CircleSpeed / CircleRadius, 0);
            bare.Step(GameClock.FixedStep, false);
        }

        for (var i = 0; i < WarmupSteps; i++)
            BareStep();

        var ours = new List<double>();
        var baseline = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            baseline.Add(Time(BareStep));
            ours.Add(Time(OurStep));
        }

        var reports = CountReports(OurStep, runtime);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < StepsPerRound; i++)
            OurStep();
        var perStep = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)StepsPerRound;
        Console.WriteLine($"world settings (both): pair table {bare.DynamicTree.HashSetInfo.Item1} and {runtime.Physics.Jitter.DynamicTree.HashSetInfo.Item1} slots, substeps {bare.SubstepCount}, solver iterations {bare.SolverIterations}");
        bare.Dispose();
        runtime.Dispose();
        // The ratio is the median of each round against the bare round just before it: a noisy
        // neighbour slows both of a pair alike.
        var ratio = Median(ours.Zip(baseline, (o, b) => o / b).ToList());
        return (Median(baseline) * ratio, Median(baseline), perStep, reports);
    }

    private static double Time(Action step)
    {
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < StepsPerRound; i++)
            step();
        return sw.Elapsed.TotalSeconds / StepsPerRound;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static GameRuntime NewRuntime(bool autopilot)
    {
        var runtime = new GameRuntime { AutopilotEnabled = autopilot };
        ContentLibrary.Load(runtime.ContentRoot, [typeof(RaycastCar).Assembly]).RegisterScenes(runtime.Scenes);
        if (!runtime.Start("TestCourse"))
            throw new InvalidOperationException("the test course did not load");
        return runtime;
    }

    private static (GameRuntime Runtime, DrivingControls Controls) BuildCourse()
    {
        var runtime = NewRuntime(autopilot: false);
        var scene = runtime.Scenes.Active!;
        runtime.RunFrame(GameClock.FixedStep);
        var physics = runtime.Physics;

        var statics = physics.Bodies.Count(b => b.IsStatic);
        for (var i = 0; statics < StaticBoxes; i++, statics++)
        {
            // Bollards in rows along the west side, clear of the car's circle.
            var bollard = new SceneObject($"Bollard{i}") { LocalPosition = new Vector3(-18 + i % 6 * 1.5f, 0.5f, -30 + i / 6 * 2.5f) };
            bollard.AddComponent(new BoxCollider { Size = new Vector3(0.3f, 1f, 0.3f) });
            scene.AddRoot(bollard);
        }

        var dynamics = physics.Bodies.Count(b => !b.IsStatic);
        for (var i = 0; dynamics < DynamicProps + 1; i++, dynamics++)
        {
            var crate = new SceneObject($"Crate{i}") { LocalPosition = new Vector3(10 + i % 5 * 1.6f, 0.4f, -30 + i / 5 * 1.6f) };
            crate.AddComponent(new Curbside.Engine.Physics.RigidBody { Mass = 20 });
            crate.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 0.8f, 0.8f) });
            scene.AddRoot(crate);
        }

        var triggers = physics.TriggerCount;
        for (var i = 0; triggers < Triggers; i++, triggers++)
        {
            // Gates on the circle the car drives.
            var angle = i * 2.1f;
            var gate = new SceneObject($"Gate{i}") { LocalPosition = new Vector3(7.5f - 7.5f * MathF.Cos(angle), 1, 20 - 7.5f * MathF.Sin(angle)) };
            gate.AddComponent(new BoxCollider { Size = new Vector3(3, 2, 3), IsTrigger = true });
            scene.AddRoot(gate);
        }

        var car = scene.Find("/Car")!.GetComponent<RaycastCar>()!;
        var controls = car.ControlsInUse!;
        car.SceneObject.AddComponent(new StayCounter());
        return (runtime, controls);
    }

    private static double CountReports(Action step, GameRuntime runtime)
    {
        var counter = runtime.Scenes.Active!.Find("/Car")!.GetComponent<StayCounter>()!;
        var before = counter.Stays;
        const int steps = 2000;
        for (var i = 0; i < steps; i++)
            step();
        return (counter.Stays - before) / (double)steps;
    }

    /// <summary>A Jitter2 world with the same bodies, shapes, poses, masses and settings, and nothing of ours.</summary>
    private static (World World, Jitter2.Dynamics.RigidBody Car) BareReplica(PhysicsWorld ours, Curbside.Engine.Physics.RigidBody ourCar)
    {
        // Built like ours (pair table sized alike, same solver settings), so only our own code differs.
        var world = WorldSizing.Create();
        world.Gravity = new JVector(0, -9.81f, 0);
        Jitter2.Dynamics.RigidBody? car = null;
        foreach (var entry in ours.Bodies)
        {
            var body = world.CreateRigidBody();
            foreach (var collider in entry.Colliders)
                body.AddShape(PhysicsWorld.PlaceShape(collider.Collider, entry), MassInertiaUpdateMode.Preserve);
            body.Damping = (0f, 0f);
            body.MotionType = entry.Motion;
            body.Position = entry.Body.Position;
            body.Orientation = entry.Body.Orientation;
            if (entry.Motion == MotionType.Dynamic && body.Shapes.Count > 0)
                body.SetMassInertia(entry.Body.Mass);
            if (entry.RigidBody == ourCar)
            {
                car = body;
                body.AffectedByGravity = false;
            }
        }

        return (world, car!);
    }

    private static List<Component> PhysicsSteppers(GameRuntime runtime)
    {
        var all = new List<Component>();
        foreach (var root in runtime.Scenes.Active!.Roots)
            root.GetComponentsInChildren(all);
        return all.Where(c => c.IsActive && (HookTable.For(c.GetType()) & HookTable.Hooks.PhysicsStep) != 0).ToList();
    }

    /// <summary>How many seconds of game time the autopilot's drive of the course runs per second of wall time, and the wall time per frame.</summary>
    private static (double Speed, double FrameMicros) SimSpeed()
    {
        var speeds = new List<double>();
        // The first drive only warms the code up; the five after it are timed, and the median taken.
        for (var run = -1; run < 5; run++)
        {
            using var runtime = NewRuntime(autopilot: true);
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

    private sealed class StayCounter : Component
    {
        public int Stays { get; private set; }

        protected override void OnTriggerStay(Collider other) => Stays++;
    }
}
