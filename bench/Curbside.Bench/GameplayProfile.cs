/*
 * Launches a stage and drives it through a FrameWalk whose hook, system and phase delegates are
 * replaced by timed ones. Their times go into per-frame scratch tables, which are added to the
 * running totals only once the frame proves to be one without planning; a planning frame adds just
 * its whole time to a separate sum. At the end the totals are printed as shares of the whole
 * frame, followed by Jitter2's timings per physics step.
 */
using System.Diagnostics;
using Curbside.Engine;
using Curbside.Engine.Hosting;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes.Files;
using Curbside.Engine.Vehicles;
using Curbside.Engine.Vehicles.Planning;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;
using Curbside.Game.Menu;
using Curbside.Game.Outcome;

namespace Curbside.Bench;

/// <summary>
/// Where a headless frame of a stage goes while the autopilot drives it: every hook and phase of
/// the frame timed on its own and summed per component class, with Jitter2's own timings of its
/// step, over the frames in which nothing was planned. A tool for finding the cost, not a figure
/// with a target: each stopwatch adds about its own cost to what it times, so read the shares.
/// Stage and seconds from CURBSIDE_PROFILE_STAGE and CURBSIDE_PROFILE_SECONDS (72, 40).
/// </summary>
internal sealed class GameplayProfile : IBenchSuite
{
    /// <summary>
    /// Indexed by the hook's numeric value, which works while the enum's values run from 0 without
    /// gaps.
    /// </summary>
    private static readonly string[] HookNames = Enum.GetNames<FrameWalk.Hook>();

    public string Name => "gameplay_profile";

    public void Run()
    {
        var stage = int.TryParse(Environment.GetEnvironmentVariable("CURBSIDE_PROFILE_STAGE"), out var s) ? s : 72;
        var seconds = double.TryParse(Environment.GetEnvironmentVariable("CURBSIDE_PROFILE_SECONDS"), out var sec) ? sec : 40;
        // A full silent pass on its own runtime, so that the printed pass runs code the JIT has
        // already seen.
        Profile(stage, seconds, print: false);
        Profile(stage, seconds, print: true);
    }

    private static void Profile(int stage, double seconds, bool print)
    {
        var runtime = BenchStage.Launch(stage);

        var walk = new FrameWalk(runtime);
        // Keyed by what was timed and the class, so timing builds no strings.
        var frame = new Dictionary<(string, Type?), long>();
        var costs = new Dictionary<(string, Type?), long>();
        // Sums repeated calls under one key, so a class with many components gets one entry per
        // hook. The old sum is looked up before the clock is read, so that lookup is part of the
        // measured time.
        void Add((string, Type?) key, long start) => frame[key] = frame.GetValueOrDefault(key) + (Stopwatch.GetTimestamp() - start);
        (string, Type?) wholeFrame = ("(whole frame)", null);
        // Goes to the static Call, since calling through walk.CallHook would re-enter this
        // delegate.
        walk.CallHook = (c, hook) =>
        {
            var t0 = Stopwatch.GetTimestamp();
            FrameWalk.Call(c, hook);
            Add((HookNames[(int)hook], c.GetType()), t0);
        };
        // Last serves as the number of timings and is not itself a slot.
        var jitter = new double[(int)Jitter2.World.Timings.Last];
        var tree = new double[(int)Jitter2.Collision.DynamicTree.Timings.Last];
        var frameJitter = new double[jitter.Length];
        var frameTree = new double[tree.Length];
        walk.CallSystem = system =>
        {
            var t0 = Stopwatch.GetTimestamp();
            system.Step(Engine.Timing.GameClock.FixedStep);
            Add(("system", system.GetType()), t0);
            if (system is PhysicsWorld world)
            {
                // Read straight after the step and added up, because one frame may run several
                // physics steps or none.
                var j = world.Jitter.DebugTimings;
                for (var k = 0; k < frameJitter.Length; k++)
                    frameJitter[k] += j[k];
                var d = world.Jitter.DynamicTree.DebugTimings;
                for (var k = 0; k < frameTree.Length; k++)
                    frameTree[k] += d[k];
            }
        };
        walk.CallPhase = (name, phase) =>
        {
            var t0 = Stopwatch.GetTimestamp();
            phase();
            Add((name, null), t0);
        };

        Autopilot? autopilot = null;
        PlannedPath? path = null;
        // Differs from a count of poses, so the first frame with an autopilot is put down as
        // planning.
        var expanded = -1;
        var frames = HeadlessHost.FramesFor(seconds);
        long counted = 0, planning = 0, steps = 0;
        for (var f = 0; f < frames; f++)
        {
            // Clear keeps the dictionary's capacity, so it stops allocating once the usual keys
            // have been seen.
            frame.Clear();
            Array.Clear(frameJitter);
            Array.Clear(frameTree);
            var physicsBefore = runtime.Clock.PhysicsTime;
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            walk.Frame();
            // Spans the other entries, so this one is the 100 % and the rest are parts of it.
            Add(wholeFrame, t0);
            var allocatedNow = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (print && allocatedNow > 0 && Environment.GetEnvironmentVariable("CURBSIDE_PROFILE_ALLOC") is not null)
                Console.WriteLine($"  frame {f} (t={runtime.Clock.FrameTime:F2} s): {allocatedNow} bytes");
            autopilot ??= GamePlayScript.Instance?.Autopilot;
            // A new path object or a changed count of expanded poses marks a frame that planned.
            // Skipping the rest of the loop keeps its hooks, Jitter2 timings and steps out of the
            // totals together, so the averages share the same set of frames. Frames before the
            // autopilot exists are counted as ordinary ones.
            if (autopilot is not null && (!ReferenceEquals(path, autopilot.Path) || expanded != autopilot.Planner.Expanded))
            {
                path = autopilot.Path;
                expanded = autopilot.Planner.Expanded;
                planning += frame[wholeFrame];
                continue;
            }

            counted++;
            // Steps are worked out from how far the physics clock moved: an advance of two fixed
            // steps gives about 2, and rounding removes the floating-point error.
            steps += (long)Math.Round((runtime.Clock.PhysicsTime - physicsBefore) / Engine.Timing.GameClock.FixedStep);
            foreach (var (key, ticks) in frame)
                costs[key] = costs.GetValueOrDefault(key) + ticks;
            for (var k = 0; k < jitter.Length; k++)
                jitter[k] += frameJitter[k];
            for (var k = 0; k < tree.Length; k++)
                tree[k] += frameTree[k];
        }

        if (!print)
            return;
        var whole = costs[wholeFrame];
        double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
        // Counted frames over 60 are game seconds: 2,400 frames are 40 s, and if they took 0.02 s
        // of wall time the speed reads 2000x.
        Console.WriteLine($"stage {stage}: {counted} frames without planning ({steps} physics steps) at {counted / 60.0 / (Us(whole) * 1e-6):F0}x real time with the stopwatches; planning frames took {Us(planning) / 1e3:F1} ms");
        // Divided by frames, not calls, so a class with ten components shows the cost of all ten.
        foreach (var (key, ticks) in costs.OrderByDescending(kv => kv.Value))
            Console.WriteLine($"  {100.0 * ticks / whole,6:F2} %  {Us(ticks) / counted,8:F2} us/frame  {key.Item1}{(key.Item2 is { } type ? ": " + type.Name : "")}");
        var pairs = runtime.Physics.Jitter.DynamicTree.HashSetInfo;
        Console.WriteLine($"Jitter2, per physics step (pair table {pairs.Item1} slots, {pairs.Item2} pairs at the end):");
        // The sums are taken as milliseconds and shown as microseconds per step: 120 ms over 2,400
        // steps prints 50.00.
        for (var k = 0; k < jitter.Length; k++)
            Console.WriteLine($"  {jitter[k] * 1e3 / steps,8:F2} us  world {(Jitter2.World.Timings)k}");
        for (var k = 0; k < tree.Length; k++)
            Console.WriteLine($"  {tree[k] * 1e3 / steps,8:F2} us  tree {(Jitter2.Collision.DynamicTree.Timings)k}");
    }
}
