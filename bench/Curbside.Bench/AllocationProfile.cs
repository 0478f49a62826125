using Curbside.Engine.Hosting;
using Curbside.Game.Gameplay;

namespace Curbside.Bench;

/// <summary>
/// Which hooks and phases of a headless frame allocate while the autopilot drives a stage, and
/// after it completes: managed bytes counted around each one and summed per component class, over
/// the frames in which nothing was planned. A tool for finding allocations, not a figure.
/// Stage and seconds from CURBSIDE_PROFILE_STAGE and CURBSIDE_PROFILE_SECONDS (72, 40);
/// CURBSIDE_PROFILE_VIEW=1 plays it as a window would (the view's work, the sounds) and replays
/// the stage in the same runtime instead of starting a second one; CURBSIDE_PROFILE_WINDOW=1 does
/// that and draws every frame in a window too (needs a display), as the game's window loop does.
/// </summary>
internal sealed class AllocationProfile : IBenchSuite
{
    private static readonly string[] HookNames = Enum.GetNames<FrameWalk.Hook>();

    // The frames of the stage's first second load it; CURBSIDE_PROFILE_FROM sets the first frame shown.
    private static readonly int FirstPrinted = int.TryParse(Environment.GetEnvironmentVariable("CURBSIDE_PROFILE_FROM"), out var from) ? from : 60;

    public string Name => "alloc_profile";

    public void Run()
    {
        var stage = int.TryParse(Environment.GetEnvironmentVariable("CURBSIDE_PROFILE_STAGE"), out var s) ? s : 72;
        var seconds = double.TryParse(Environment.GetEnvironmentVariable("CURBSIDE_PROFILE_SECONDS"), out var sec) ? sec : 40;
        var window = Environment.GetEnvironmentVariable("CURBSIDE_PROFILE_WINDOW") == "1";
        if (window || Environment.GetEnvironmentVariable("CURBSIDE_PROFILE_VIEW") == "1")
        {
            var runtime = BenchStage.Launch(stage, view: true);
            using var draw = window ? WindowDraw.Open(runtime) : null;
            Profile(runtime, stage, seconds, print: Environment.GetEnvironmentVariable("CURBSIDE_PROFILE_WARMUP") == "1", draw);
            GamePlayScript.Instance!.BtnArgs("Replay");
            Profile(runtime, stage, seconds, print: true, draw);
            return;
        }

        Profile(BenchStage.Launch(stage), stage, seconds, print: false);
        Profile(BenchStage.Launch(stage), stage, seconds, print: true);
    }

    private static void Profile(Engine.GameRuntime runtime, int stage, double seconds, bool print, WindowDraw? draw = null)
    {
        var walk = new FrameWalk(runtime);
        var bytes = new Dictionary<(string, Type?), long>();
        var where = new Dictionary<(string, Type?), (int Frames, double First, double Last)>();
        var frameNo = 0;
        var thisFrame = new List<string>();
        void Add((string, Type?) key, long start)
        {
            var b = GC.GetAllocatedBytesForCurrentThread() - start;
            if (b == 0)
                return;
            if (print)
                thisFrame.Add($"{key.Item1}{(key.Item2 is { } kt ? ": " + kt.Name : "")} {b}");
            bytes[key] = bytes.GetValueOrDefault(key) + b;
            var t = runtime.Clock.FrameTime;
            where[key] = where.TryGetValue(key, out var w) ? (w.Frames + 1, w.First, t) : (1, t, t);
        }

        walk.CallHook = (c, hook) =>
        {
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            FrameWalk.Call(c, hook);
            Add((HookNames[(int)hook], c.GetType()), b0);
        };
        // CURBSIDE_PROFILE_TABLES=1 names the physics tables that grew in a step that allocated.
        var probeTables = print && Environment.GetEnvironmentVariable("CURBSIDE_PROFILE_TABLES") == "1";
        var tables = default(Dictionary<string, int>);
        walk.CallSystem = system =>
        {
            // Only over the frames shown: the probe's own garbage would bring collections that
            // empty the shared array pools, which then refill inside the frames measured.
            var probing = probeTables && frameNo >= FirstPrinted;
            if (probing)
                tables ??= CapacityProbe.Snapshot(system);
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            system.Step(Engine.Timing.GameClock.FixedStep);
            var grew = GC.GetAllocatedBytesForCurrentThread() - b0;
            Add(("system", system.GetType()), b0);
            if (!probing)
                return;
            var now = CapacityProbe.Snapshot(system);
            if (grew > 0)
                thisFrame.Add("grew: " + string.Join(", ", CapacityProbe.Diff(tables!, now)));
            tables = now;
        };
        walk.CallPhase = (name, phase) =>
        {
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            phase();
            Add((name, null), b0);
        };

        var frames = HeadlessHost.FramesFor(seconds);
        var autopilot = default(Engine.Vehicles.Autopilot);
        for (var f = 0; f < frames; f++, frameNo++)
        {
            thisFrame.Clear();
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            walk.Frame();
            if (draw is not null)
            {
                // As the window's loop follows the game step: input for the next frame, the world, the interface.
                walk.CallPhase("window: input", draw.Input);
                walk.CallPhase("window: scene", draw.Scene);
                walk.CallPhase("window: interface", draw.Interface);
            }

            var b = GC.GetAllocatedBytesForCurrentThread() - b0;
            autopilot = GamePlayScript.Instance?.Autopilot;
            if (print && b > 0 && f > FirstPrinted)
                Console.WriteLine($"  frame {f} t={runtime.Clock.FrameTime:F2} {b} B autopilot {autopilot?.State}: {string.Join("; ", thisFrame)}");
        }

        if (!print)
            return;
        Console.WriteLine($"stage {stage}, {frames} frames:");
        foreach (var (key, b) in bytes.OrderByDescending(kv => kv.Value))
            Console.WriteLine($"  {b,10} B in {where[key].Frames} frames ({where[key].First:F2}..{where[key].Last:F2} s)  {key.Item1}{(key.Item2 is { } type ? ": " + type.FullName : "")}");
    }
}
