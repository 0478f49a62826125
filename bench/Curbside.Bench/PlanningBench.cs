using System.Diagnostics;
using Curbside.Engine;
using Curbside.Engine.Hosting;
using Curbside.Engine.Scenes.Files;
using Curbside.Engine.Vehicles;
using Curbside.Engine.Vehicles.Planning;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;
using Curbside.Game.Menu;
using Curbside.Game.Outcome;
using Curbside.Game.Progress;

namespace Curbside.Bench;

/// <summary>
/// The planning autopilot on every stage: how long a plan into the bay takes from the start, next
/// to a plain A* over the same cells without headings or turning circles (the baseline, measured
/// on the same obstacles in the same run); the longest frame while the hardest stage plans with
/// the plan made on a worker as the window makes it, against the same start planned inline; and
/// how fast a whole planned run of the heaviest stage goes headless, planning included, in seconds
/// of game time per second of wall time.
/// </summary>
internal sealed class PlanningBench : IBenchSuite
{
    private const int HeaviestStage = 72;
    private const int Rounds = 5;

    public string Name => "planning";

    public void Run()
    {
        var plans = new List<double>();
        var hardest = (Code: 0, Ms: 0.0);
        var grids = new List<double>();
        var failed = new List<int>();
        foreach (var code in StageCodes.All)
        {
            var (plan, grid, ok) = MeasureStage(code);
            Console.WriteLine($"planning_ms_stage{code}: {plan:F2} (grid A*: {grid:F3}; poses looked at: {GamePlayScript.Instance?.Autopilot?.Planner.Expanded})");
            plans.Add(plan);
            if (ok && plan > hardest.Ms)
                hardest = (code, plan);
            grids.Add(grid);
            if (!ok)
                failed.Add(code);
        }

        Run(HeaviestStage, 1);
        var inlineFrame = LongestFrame(hardest.Code, held: false);
        var heldFrame = LongestFrame(hardest.Code, held: true);
        var speed = Run(HeaviestStage, 150);
        var hardestSpeed = Run(hardest.Code, 150);
        plans.Sort();
        grids.Sort();
        Console.WriteLine($"planning_stages: {plans.Count} (baseline: plain 8-way A* over the same 0.5 m cells, no headings)");
        Console.WriteLine($"planning_stages_without_plan: {failed.Count}{(failed.Count > 0 ? " (" + string.Join(",", failed) + ")" : "")}");
        Console.WriteLine($"planning_median_ms: {Median(plans):F2}");
        Console.WriteLine($"planning_worst_ms: {plans[^1]:F2}");
        Console.WriteLine($"planning_baseline_grid_astar_median_ms: {Median(grids):F3}");
        Console.WriteLine($"planning_baseline_grid_astar_worst_ms: {grids[^1]:F3}");
        Console.WriteLine($"planning_median_vs_baseline_ratio: {Median(plans) / Median(grids):F1}");
        Console.WriteLine($"planning_worst_vs_baseline_worst_ratio: {plans[^1] / grids[^1]:F1}");
        Console.WriteLine($"planning_longest_frame_ms_stage{hardest.Code}: {heldFrame.Ms:F2} (the first 3 s of game time with the plan made on a worker while the game holds, {heldFrame.Held} frames drawn meanwhile; baseline: the same start planned inline on the main thread, longest frame {inlineFrame.Ms:F1} ms)");
        Console.WriteLine($"planning_longest_frame_vs_inline_ratio: {heldFrame.Ms / inlineFrame.Ms:F4}");
        Console.WriteLine($"planned_run_stage{HeaviestStage}_sim_speed: {speed:F0} (game seconds per wall second, from the start to the stage complete; target 300)");
        Console.WriteLine($"planned_run_hardest_to_plan_stage{hardest.Code}_sim_speed: {hardestSpeed:F0} (the same, on the stage whose plan took longest)");
    }

    private static double Median(List<double> sorted) => sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;

    private static GameRuntime Launch(int code, bool autopilot) => BenchStage.Launch(code, autopilot);

    // Best of a few rounds of each, so a stray pause on a shared machine does not count.
    private static (double PlanMs, double GridMs, bool Found) MeasureStage(int code)
    {
        var runtime = Launch(code, autopilot: false);
        var host = new HeadlessHost(runtime);
        // A few steps: a towed trailer hitches itself on its first.
        host.Run(0.1);
        var autopilot = GamePlayScript.Instance?.Autopilot;
        if (autopilot?.DrivenCar is null && autopilot is not null)
            autopilot.PlanNow();
        if (autopilot?.DrivenCar is not { } car)
            return (double.NaN, double.NaN, false);
        var plan = double.MaxValue;
        var found = false;
        for (var r = 0; r < Rounds; r++)
        {
            var watch = Stopwatch.StartNew();
            found = autopilot.PlanNow();
            plan = Math.Min(plan, watch.Elapsed.TotalMilliseconds);
        }

        var shape = autopilot.Shape;
        var grid = new HolonomicGrid();
        var from = shape.AxleFromCentre(Pose2.Of(car.SceneObject)).Position;
        var to = autopilot.Goal is { } goal ? shape.AxleFromCentre(Pose2.Of(goal)).Position : autopilot.Path.End.Position;
        var best = double.MaxValue;
        for (var r = 0; r < Rounds; r++)
        {
            var watch = Stopwatch.StartNew();
            grid.Build(autopilot.Map, 0.5f, shape.Width * 0.45f);
            grid.ShortestRoute(from, to, out _);
            best = Math.Min(best, watch.Elapsed.TotalMilliseconds);
        }

        return (plan, best, found);
    }

    // The longest call of the frame loop from the start until 3 s of game time, as a window makes
    // them: with held work the plan runs on a worker and the frames meanwhile only draw.
    private static (double Ms, int Held) LongestFrame(int code, bool held)
    {
        var runtime = Launch(code, autopilot: true);
        if (held)
            runtime.Held.Runner = work => Task.Run(work);
        var longest = 0.0;
        var heldFrames = 0;
        while (runtime.Clock.FrameTime < 3.0)
        {
            var busy = runtime.Held.Busy;
            var watch = Stopwatch.StartNew();
            runtime.RunFrame(HeadlessHost.FrameSeconds);
            longest = Math.Max(longest, watch.Elapsed.TotalMilliseconds);
            if (busy)
            {
                heldFrames++;
                // A window's frame lasts a while; drawing is not the loop's to measure.
                Thread.Sleep(1);
            }
        }

        return (longest, heldFrames);
    }

    private static double Run(int code, double maxSeconds)
    {
        var runtime = Launch(code, autopilot: true);
        var host = new HeadlessHost(runtime);
        var complete = false;
        runtime.Events.Emitted += (type, _) => complete |= type == "complete";
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (!complete && runtime.Clock.FrameTime < maxSeconds)
        {
            host.Step();
            frames++;
        }

        watch.Stop();
        return runtime.Clock.FrameTime / watch.Elapsed.TotalSeconds;
    }
}
