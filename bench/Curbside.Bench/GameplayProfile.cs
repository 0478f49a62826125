using System.Diagnostics;
using System.Reflection;
using Curbside.Engine;
using Curbside.Engine.Hosting;
using Curbside.Engine.Scenes;
using Curbside.Engine.Scenes.Files;
using Curbside.Engine.Timing;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;
using Curbside.Game.Menu;
using Curbside.Game.Outcome;

namespace Curbside.Bench;

/// <summary>
/// Where a headless frame of a stage goes: the frame of <see cref="GameRuntime.RunFrame"/> walked
/// here hook by hook with a stopwatch round each component's hook and each phase, summed per
/// component class. A tool for finding the cost, not a figure with a target: the stopwatches add
/// their own time, so read the shares, not the total.
/// </summary>
internal sealed class GameplayProfile : IBenchSuite
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    public string Name => "gameplay_profile";

    public void Run()
    {
        var stage = int.TryParse(Environment.GetEnvironmentVariable("CURBSIDE_PROFILE_STAGE"), out var s) ? s : 72;
        var seconds = double.TryParse(Environment.GetEnvironmentVariable("CURBSIDE_PROFILE_SECONDS"), out var sec) ? sec : 40;
        Profile(stage, seconds, print: false);
        Profile(stage, seconds, print: true);
    }

    private static void Profile(int stage, double seconds, bool print)
    {
        GamePlayScript.Instance = null;
        MainMenuScript.Instance = null;
        LevelFail.Instance = null;
        var root = Path.Combine(AppContext.BaseDirectory, "content");
        var runtime = new GameRuntime(events: new EventLog(record: Environment.GetEnvironmentVariable("CURBSIDE_PROFILE_DETAIL") is not null)) { ContentRoot = root, AutopilotEnabled = true, HasView = false };
        runtime.Ads = new HouseAds(runtime);
        var library = ContentLibrary.Load(root, [typeof(GamePlayScript).Assembly, typeof(GameRuntime).Assembly]);
        library.RegisterScenes(runtime.Scenes);
        StageLaunch.TryWrite(runtime.Prefs, stage, out _);
        runtime.Start(StageLaunch.SceneName);

        var t = typeof(GameRuntime);
        var jw = runtime.Physics.Jitter;
        if (Environment.GetEnvironmentVariable("CURBSIDE_NO_OPT") is not null)
            jw.DynamicTree.EnableAutomaticOptimization = false;
        Console.WriteLine($"tree: {jw.DynamicTree.HashSetInfo} opt budget {jw.DynamicTree.AutomaticOptimizationBudget}, proxies {jw.DynamicTree.Proxies.Count}, substeps {jw.SubstepCount} iterations {jw.SolverIterations}");
        var updaters = Items(t.GetField("_updaters", Private)!.GetValue(runtime)!);
        var steppers = Items(t.GetField("_physicsSteppers", Private)!.GetValue(runtime)!);
        var late = Items(t.GetField("_lateUpdaters", Private)!.GetValue(runtime)!);
        var systems = (List<IFixedStepSystem>)t.GetField("_fixedStepSystems", Private)!.GetValue(runtime)!;
        var firstFrame = t.GetMethod("RunFirstFrameHooks", Private)!.CreateDelegate<Action>(runtime);
        var endFrame = t.GetMethod("EndFrame", Private)!.CreateDelegate<Action>(runtime);

        var costs = new Dictionary<string, long>();
        var sw = new Stopwatch();
        void Time(string key, long start) => costs[key] = costs.GetValueOrDefault(key) + (Stopwatch.GetTimestamp() - start);

        var frames = HeadlessHost.FramesFor(seconds);
        var frameTicks = new long[frames];
        var jt = new double[32];
        var tt = new double[32];
        var total = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++)
        {
            var clock = runtime.Clock;
            var t0 = Stopwatch.GetTimestamp();
            clock.BeginFrame(HeadlessHost.FrameSeconds);
            runtime.Input.BeginFrame();
            runtime.Ui.ProcessInput();
            runtime.Scenes.SwitchIfDue(atFrameStart: true);
            firstFrame();
            Time("frame: input, switch, first frame", t0);

            var steps = 0;
            while (clock.PhysicsAccumulator + 1e-6 >= GameClock.FixedStep && steps < GameClock.MaxStepsPerFrame)
            {
                clock.PhysicsAccumulator -= GameClock.FixedStep;
                steps++;
                clock.EnterPhysicsStep();
                foreach (var c in steppers.ToArray())
                {
                    if (!c.Live)
                        continue;
                    var c0 = Stopwatch.GetTimestamp();
                    c.RunPhysicsStep();
                    Time("physics hook: " + c.GetType().Name, c0);
                }

                foreach (var system in systems)
                {
                    if (system is Curbside.Engine.Physics.PhysicsWorld pw0)
                    {
                        var p0 = Stopwatch.GetTimestamp();
                        system.Step(GameClock.FixedStep);
                        Time("system: PhysicsWorld", p0);
                        var dt0 = pw0.Jitter.DebugTimings;
                        for (var k = 0; k < dt0.Length; k++)
                            jt[k] += dt0[k];
                        var dt1 = pw0.Jitter.DynamicTree.DebugTimings;
                        for (var k = 0; k < dt1.Length; k++)
                            tt[k] += dt1[k];
                        continue;
                    }

                    var s0 = Stopwatch.GetTimestamp();
                    system.Step(GameClock.FixedStep);
                    Time("system: " + system.GetType().Name, s0);
                }

                clock.LeavePhysicsStep();
            }

            var d0 = Stopwatch.GetTimestamp();
            runtime.DelayedCalls.RunDue();
            Time("frame: delayed calls", d0);
            foreach (var c in updaters.ToArray())
            {
                if (!c.Live)
                    continue;
                var c0 = Stopwatch.GetTimestamp();
                c.RunUpdate();
                Time("update: " + c.GetType().Name, c0);
            }

            var r0 = Stopwatch.GetTimestamp();
            runtime.Routines.RunDue();
            runtime.Tweens.Update();
            Time("frame: routines, tweens", r0);
            foreach (var c in late.ToArray())
            {
                if (!c.Live)
                    continue;
                var c0 = Stopwatch.GetTimestamp();
                c.RunLateUpdate();
                Time("late: " + c.GetType().Name, c0);
            }

            var a0 = Stopwatch.GetTimestamp();
            runtime.Audio.EndFrame(runtime);
            Time("frame: audio", a0);
            var e0 = Stopwatch.GetTimestamp();
            endFrame();
            Time("frame: end", e0);
            Time("(whole frame)", t0);
            frameTicks[f] = Stopwatch.GetTimestamp() - t0;
        }

        total.Stop();
        Console.WriteLine($"tree at end: {jw.DynamicTree.HashSetInfo}, proxies {jw.DynamicTree.Proxies.Count}, bodies {jw.RigidBodies.Count} active {jw.RigidBodies.Active.Length}");
        if (!print)
            return;
        var whole = costs["(whole frame)"];
        var steps = runtime.Clock.PhysicsTime / GameClock.FixedStep;
        for (var k = 0; k < (int)Jitter2.World.Timings.Last; k++)
            Console.WriteLine($"  jitter {(Jitter2.World.Timings)k}: {jt[k] * 1000 / steps:F2} us/step");
        for (var k = 0; k < (int)Jitter2.Collision.DynamicTree.Timings.Last; k++)
            Console.WriteLine($"  tree {(Jitter2.Collision.DynamicTree.Timings)k}: {tt[k] * 1000 / steps:F2} us/step");

        Console.WriteLine($"stage {stage}, {seconds:F0} s of game time, {runtime.Clock.FrameTime / total.Elapsed.TotalSeconds:F0}x real time with the stopwatches");
        foreach (var (key, ticks) in costs.OrderByDescending(kv => kv.Value))
            Console.WriteLine($"  {100.0 * ticks / whole,6:F2} %  {ticks * 1e6 / Stopwatch.Frequency / frames,8:F2} us/frame  {key}");
        if (Environment.GetEnvironmentVariable("CURBSIDE_PROFILE_DETAIL") is null)
            return;
        foreach (var e in runtime.Events.Recorded)
            Console.WriteLine("  event " + e);
        foreach (var i in Enumerable.Range(0, frames).OrderByDescending(i => frameTicks[i]).Take(12))
            Console.WriteLine($"  slow frame {i} (t={i / 60.0:F2} s): {frameTicks[i] * 1e6 / Stopwatch.Frequency:F0} us");
        for (var w = 0; w < frames; w += 300)
            Console.WriteLine($"  window {w / 60.0:F0}-{(w + 300) / 60.0:F0} s: {frameTicks.Skip(w).Take(300).Sum() * 1e6 / Stopwatch.Frequency / 300:F1} us/frame");
    }

    private static List<Component> Items(object list) =>
        (List<Component>)list.GetType().GetField("_items", Private)!.GetValue(list)!;
}
