using System.Diagnostics;
using Curbside.Engine;
using Curbside.Engine.Hosting;
using Curbside.Engine.Scenes;
using Curbside.Engine.Timing;

namespace Curbside.Bench;

/// <summary>
/// A steady frame of a busy scene: 1,000 objects, 500 every-frame components, 200 pending delayed
/// calls and 100 timed routines.
/// </summary>
/// <remarks>
/// Figures: the managed bytes one frame allocates after warm-up; the frame's time; the same scene's
/// frame with the 500 components left without an every-frame hook; and a plain loop that calls the
/// same 500 methods through delegates. The dispatch ratio is what the 500 hooks add to the frame
/// over that loop; the frame ratio puts the whole frame (delayed calls, routines and the frame's
/// own bookkeeping included) against the same loop.
/// </remarks>
internal sealed class EngineFrameBench : IBenchSuite
{
    private const int Roots = 100;
    private const int ChildrenPerRoot = 9;
    private const int Updaters = 500;
    private const int DelayedCalls = 200;
    private const int RoutineCount = 100;
    private const int FramesPerSample = 2_000;
    private const int Samples = 30;

    public string Name => "engine";

    public void Run()
    {
        var (runtime, updaters) = BuildScene(withHooks: true);
        var (idleRuntime, _) = BuildScene(withHooks: false);
        var host = new HeadlessHost(runtime);
        var idleHost = new HeadlessHost(idleRuntime);
        var calls = new Action[updaters.Count];
        for (var i = 0; i < calls.Length; i++)
            calls[i] = updaters[i].Tick;

        // Warm-up: every path taken, queues and lists at their steady size, and (after about a
        // second of wall time) hot code recompiled at full optimisation.
        var warm = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warm).TotalSeconds < 2)
        {
            host.Step(500);
            idleHost.Step(500);
            TimeLoop(calls);
        }

        Check(runtime);
        const int allocFrames = 10_000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(allocFrames);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Check(runtime);

        var frame = double.MaxValue;
        var idleFrame = double.MaxValue;
        var loop = double.MaxValue;
        for (var s = 0; s < Samples; s++)
        {
            // Interleaved, so drift in the machine's speed hits all three alike; the best sample
            // of each is the one least disturbed by other work on the machine.
            frame = Math.Min(frame, TimeFrames(host));
            idleFrame = Math.Min(idleFrame, TimeFrames(idleHost));
            loop = Math.Min(loop, TimeLoop(calls));
        }

        Check(runtime);
        Check(idleRuntime);
        Console.WriteLine($"engine_frame_ns: {frame:F0}");
        Console.WriteLine($"engine_frame_without_hooks_ns: {idleFrame:F0}");
        Console.WriteLine($"engine_delegate_loop_ns: {loop:F0}");
        Console.WriteLine($"engine_frame_ratio: {frame / loop:F2}");
        Console.WriteLine($"engine_frame_alloc_bytes: {(double)allocated / allocFrames:F2}");
        Console.WriteLine($"engine_dispatch_ratio: {(frame - idleFrame) / loop:F2}");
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

    private static (GameRuntime Runtime, List<BenchUpdater> Updaters) BuildScene(bool withHooks)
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
            {
                if (withHooks)
                    updaters.Add(objects[i].AddComponent<BenchUpdater>());
                else
                    objects[i].AddComponent<BenchIdle>();
            }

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
