using System.Diagnostics;
using Curbside.Engine;
using Curbside.Engine.Hosting;
using Curbside.Engine.Scenes;
using Curbside.Engine.Scenes.Files;
using Curbside.Engine.Vehicles;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;
using Curbside.Game.Menu;
using Curbside.Game.Outcome;

namespace Curbside.Bench;

/// <summary>
/// Headless speed of the heaviest designed stage under the autopilot, in seconds of game time per
/// second of wall time, over the driving only: from the stage's start until the car stands parked,
/// after warm-up drives until the JIT has optimised them, built as <c>--headless</c> builds it (no view, no event log, no
/// sound). Next to it: the same frames without the ones the autopilot planned in (planning is
/// the planner's own figure, in the planning suite), and an empty scene stepped the same way.
/// </summary>
internal sealed class GameplayBench : IBenchSuite
{
    // Stage 72: the biggest lot, the longest drive and the most colliders of the designed stages.
    private const int HeaviestStage = 72;
    private const int UntimedStage = 11;
    private const double MaxSeconds = 120;
    private const int TimedDrives = 5;

    public string Name => "gameplay";

    public void Run()
    {
        // Drives until the JIT has optimised what they run and they stop getting faster.
        var (rounds, _) = BenchWarmup.Run(() =>
        {
            var drive = Drive();
            Empty(drive.GameSeconds);
            return 1.0 / drive.DriveSpeed;
        });

        var drives = new List<DriveTimes>();
        var empties = new List<double>();
        for (var i = 0; i < TimedDrives; i++)
        {
            drives.Add(Drive());
            empties.Add(Empty(drives[^1].GameSeconds));
        }

        var median = drives.OrderBy(d => d.DriveSpeed).ElementAt(TimedDrives / 2);
        var empty = empties.Order().ElementAt(TimedDrives / 2);
        Console.WriteLine($"stage {HeaviestStage}: {median.GameSeconds:F1} s of driving to parked, {median.Plans} plans in {median.PlanMs:F1} ms (median of {TimedDrives} drives after {rounds} warm-up drives, until they stopped getting faster)");
        Console.WriteLine($"gameplay_empty_scene_sim_speed: {empty:F0} (baseline: a scene of one empty object stepped as many frames)");
        Console.WriteLine($"gameplay_stage_vs_empty_ratio: {median.DriveSpeed / empty:F3} (driving frames without planning, against the empty scene)");
        Console.WriteLine($"gameplay_plan_ms: {median.PlanMs:F1} (wall time of the frames the autopilot planned in)");
        Console.WriteLine($"gameplay_sim_speed: {drives.Select(d => d.Speed).Order().ElementAt(TimedDrives / 2):F0} (game seconds per wall second, start to parked, planning included)");
        Console.WriteLine($"gameplay_drive_sim_speed: {median.DriveSpeed:F0} (the same frames less the ones that planned; target 3000)");
        var untimed = Drive(UntimedStage);
        Console.WriteLine($"gameplay_alloc_bytes_per_frame: {drives.Max(d => d.BytesDriving):F1} driving, {drives.Max(d => d.BytesAfter):F1} after completion on stage {HeaviestStage} (timed); {untimed.BytesDriving:F1} driving, {untimed.BytesAfter:F1} after completion on stage {UntimedStage} (untimed); planning frames left out");
    }

    private readonly record struct DriveTimes(double GameSeconds, double WallSeconds, double PlanSeconds, double PlanGameSeconds, int Plans, double BytesDriving, double BytesAfter)
    {
        public double Speed => GameSeconds / WallSeconds;

        public double DriveSpeed => (GameSeconds - PlanGameSeconds) / (WallSeconds - PlanSeconds);

        public double PlanMs => PlanSeconds * 1e3;
    }

    // As --headless builds it without --events: nothing looks or listens.
    private static GameRuntime NewRuntime() => BenchStage.NewRuntime();

    private static DriveTimes Drive(int code = HeaviestStage)
    {
        var runtime = NewRuntime();
        runtime.Ads = new HouseAds(runtime);
        var library = ContentLibrary.Load(runtime.ContentRoot, [typeof(GamePlayScript).Assembly, typeof(GameRuntime).Assembly]);
        library.RegisterScenes(runtime.Scenes);
        StageLaunch.TryWrite(runtime.Prefs, code, out _);
        runtime.Start(StageLaunch.SceneName);
        var host = new HeadlessHost(runtime);
        var start = runtime.Clock.FrameTime;
        // The stage's first frame attaches the autopilot; it plans on the first physics step after.
        var t = Stopwatch.GetTimestamp();
        host.Step();
        double wall = Stopwatch.GetElapsedTime(t).TotalSeconds, planWall = 0, planGame = 0;
        var autopilot = GamePlayScript.Instance?.Autopilot ?? throw new InvalidOperationException($"stage {HeaviestStage} has no autopilot");

        // A plan swaps the autopilot's path or, failing, leaves a new count of poses looked at.
        var path = autopilot.Path;
        var expanded = autopilot.Planner.Expanded;
        var plans = 0;
        long bytes = 0, bytesFrames = 0;
        var frames = HeadlessHost.FramesFor(MaxSeconds);
        for (var f = 1; f < frames && autopilot.State != AutopilotState.Arrived; f++)
        {
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            host.Step();
            var spent = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            var b = GC.GetAllocatedBytesForCurrentThread() - b0;
            wall += spent;
            if (ReferenceEquals(path, autopilot.Path) && expanded == autopilot.Planner.Expanded && f > 60)
            {
                bytes += b;
                bytesFrames++;
            }

            if (!ReferenceEquals(path, autopilot.Path) || expanded != autopilot.Planner.Expanded)
            {
                path = autopilot.Path;
                expanded = autopilot.Planner.Expanded;
                plans++;
                planWall += spent;
                planGame += HeadlessHost.FrameSeconds;
            }
        }

        if (autopilot.State != AutopilotState.Arrived)
            throw new InvalidOperationException($"stage {HeaviestStage} was not parked within {MaxSeconds} s ({autopilot.State})");
        var game = runtime.Clock.FrameTime - start;
        // Then the stage stands complete, its result on screen: steady frames too.
        host.Step(HeadlessHost.FramesFor(5));
        var after = GC.GetAllocatedBytesForCurrentThread();
        const int afterFrames = 1200;
        host.Step(afterFrames);
        var bytesAfter = (GC.GetAllocatedBytesForCurrentThread() - after) / (double)afterFrames;
        runtime.Dispose();
        return new DriveTimes(game, wall, planWall, planGame, plans, bytes / (double)Math.Max(1, bytesFrames), bytesAfter);
    }

    private static double Empty(double seconds)
    {
        var runtime = NewRuntime();
        runtime.Scenes.Register("Empty", s => s.AddRoot(new SceneObject("Nothing")));
        runtime.Start("Empty");
        var host = new HeadlessHost(runtime);
        var frames = HeadlessHost.FramesFor(seconds);
        var watch = Stopwatch.StartNew();
        host.Step(frames);
        watch.Stop();
        return runtime.Clock.FrameTime / watch.Elapsed.TotalSeconds;
    }
}
