using System.Diagnostics;
using Curbside.Engine;
using Curbside.Engine.Hosting;
using Curbside.Engine.Scenes;
using Curbside.Engine.Timing;

namespace Curbside.Bench;

/// <summary>
/// A steady frame of a busy scene: 1,000 objects, 500 every-frame components, 200 pending delayed
/// calls and 100 timed routines. Measures the managed bytes a frame allocates after warm-up, and
/// the frame's cost against a plain loop that calls the same 500 every-frame methods through delegates.
/// </summary>
internal sealed class EngineFrameBench : IBenchSuite
{
    private const int Roots = 100;
    private const int ChildrenPerRoot = 9;
    private const int Updaters = 500;
    private const int DelayedCalls = 200;
    private const int RoutineCount = 100;
    private const int FramesPerSample = 2_000;
    private const int Samples = 15;

    public string Name => "engine";

    public void Run()
    {
        var (runtime, updaters) = BuildScene();
        var host = new HeadlessHost(runtime);

        // Warm-up: every path taken, queues and lists at their steady size, hot code recompiled.
        host.Run(10);
        Check(runtime);

        const int allocFrames = 10_000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(allocFrames);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Check(runtime);

        var calls = new Action[updaters.Count];
        for (var i = 0; i < calls.Length; i++)
            calls[i] = updaters[i].Tick;

        var engineBest = double.MaxValue;
        var loopBest = double.MaxValue;
        for (var s = 0; s < Samples; s++)
        {
            // Interleaved, so drift in the machine's speed hits both alike.
            engineBest = Math.Min(engineBest, TimeFrames(host));
            loopBest = Math.Min(loopBest, TimeLoop(calls));
        }

        Console.WriteLine($"engine_frame_ns: {engineBest:F0}");
        Console.WriteLine($"engine_delegate_loop_ns: {loopBest:F0}");
        Console.WriteLine($"engine_frame_alloc_bytes: {(double)allocated / allocFrames:F2}");
        Console.WriteLine($"engine_dispatch_ratio: {engineBest / loopBest:F2}");
    }

    private static double TimeFrames(HeadlessHost host)
    {
        var start = Stopwatch.GetTimestamp();
        host.Step(FramesPerSample);
        return Stopwatch.GetElapsedTime(start).TotalNanoseconds / FramesPerSample;
    }

    private static double TimeLoop(Action[] calls)
    {
        var start = Stopwatch.GetTimestamp();
        for (var f = 0; f < FramesPerSample; f++)
        {
            for (var i = 0; i < calls.Length; i++)
                calls[i]();
        }

        return Stopwatch.GetElapsedTime(start).TotalNanoseconds / FramesPerSample;
    }

    private static (GameRuntime Runtime, List<BenchUpdater> Updaters) BuildScene()
    {
        var runtime = new GameRuntime();
        var updaters = new List<BenchUpdater>(Updaters);
        runtime.Scenes.Register("Bench", scene =>
        {
            var objects = new List<SceneObject>(Roots * (ChildrenPerRoot + 1));
            for (var r = 0; r < Roots; r++)
            {
                var root = new SceneObject("Root" + r);
                objects.Add(root);
                for (var c = 0; c < ChildrenPerRoot; c++)
                {
                    var child = new SceneObject("Child" + c);
                    root.AddChild(child);
                    objects.Add(child);
                }

                scene.AddRoot(root);
            }

            for (var i = 0; i < Updaters; i++)
                updaters.Add(objects[i].AddComponent<BenchUpdater>());
            for (var i = 0; i < DelayedCalls; i++)
                objects[Updaters + i].AddComponent<BenchPinger>().Delay = 0.5f + i * 0.01f;
            for (var i = 0; i < RoutineCount; i++)
                objects[Updaters + DelayedCalls + i].AddComponent<BenchRoutine>().Period = 0.05f * (1 + i % 20);
        });
        if (!runtime.Start())
            throw new InvalidOperationException("the benchmark scene did not start");
        return (runtime, updaters);
    }

    private static void Check(GameRuntime runtime)
    {
        if (runtime.DelayedCalls.PendingCount != DelayedCalls || runtime.Routines.RunningCount != RoutineCount)
            throw new InvalidOperationException(
                $"scene is not steady: {runtime.DelayedCalls.PendingCount} delayed calls, {runtime.Routines.RunningCount} routines");
    }
}

/// <summary>An every-frame component with a small body.</summary>
internal sealed class BenchUpdater : Component
{
    public int Ticks;
    public float Sum;

    public void Tick()
    {
        Ticks++;
        Sum += Ticks & 7;
    }

    protected override void OnUpdate() => Tick();
}

/// <summary>Keeps one delayed call pending by scheduling the next each time one runs.</summary>
internal sealed class BenchPinger : Component
{
    public float Delay = 1f;
    public int Pings;

    protected override void OnCreated() => Invoke(nameof(Ping), Delay);

    private void Ping()
    {
        Pings++;
        Invoke(nameof(Ping), Delay);
    }
}

/// <summary>A routine that wakes up every period of game time, forever.</summary>
internal sealed class BenchRoutine : Component
{
    public float Period = 0.1f;
    public int Wakes;

    protected override void OnFirstFrame() => StartRoutine(Loop());

    private IEnumerator<Wait> Loop()
    {
        while (true)
        {
            Wakes++;
            yield return Wait.Seconds(Period);
        }
    }
}
