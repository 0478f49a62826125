/*
 * Times drawing in a real raylib window, with the renderer merging its draws and with the same
 * renderer set to one call per object. FrameFigures opens one window and one renderer, loads the
 * content once, picks a second stage by triangle count and then hands started runtimes from
 * StageRuntime to Compare and DrawAllocations. The renderer is shared by these measurements, so
 * its PerObjectStatics and Shadows settings carry over from one to the next and are put back after
 * use. Window first, renderer second, and the reverse on the way out, is the order the code
 * depends on.
 */
using System.Diagnostics;
using System.Numerics;
using Curbside.Desktop;
using Curbside.Desktop.Rendering;
using Curbside.Desktop.Ui;
using Curbside.Desktop.Window;
using Curbside.Engine;
using Curbside.Engine.Rendering;
using Curbside.Engine.Scenes;
using Curbside.Engine.Scenes.Files;
using Curbside.Game.Ads;
using Curbside.Game.Props;
using Raylib_cs;

namespace Curbside.Bench;

/// <summary>
/// Rendering under the real window: our merged frame against one draw call per object with the
/// same shader, in one run.
/// </summary>
internal sealed class RenderBench : IBenchSuite
{
    /// <summary>
    /// Used for the window, the viewport of each draw and the interface scale. The render_fps line
    /// spells 1280x720 out in its name, so a new size needs that label changed too.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;
    // Many short blocks: on a shared machine the best of them is the least disturbed.
    private const int Blocks = 16;
    /// <summary>
    /// Timed frames in a block, divided out again to give ms per frame; 16 blocks make 320 timed
    /// frames for each way.
    /// </summary>
    private const int FramesPerBlock = 20;
    private const int StartupRuns = 9;
    private const int HeaviestStage = 72;

    public string Name => "render";

    public void Run()
    {
        // Without an X display the window cannot open on Linux. Returning instead of throwing
        // keeps the exit code at 0, so a run of several suites goes on to the next.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("render: no DISPLAY; start Xvfb (e.g. Xvfb :91 -screen 0 1280x720x24) and set DISPLAY");
            return;
        }

        FrameFigures();
    }

    private static void FrameFigures()
    {
        var contentDir = Path.Combine(AppContext.BaseDirectory, "content");
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Edge smoothing as the game sets it by default (auto: off on a software renderer), for ours and the baseline alike.
        var smoothing = Environment.GetEnvironmentVariable("CURBSIDE_RENDER_MSAA") switch
        {
            "on" => true,
            "off" => false,
            _ => !WindowHost.SoftwareRendering(),
        };
        // raylib reads this hint when it creates the window, so setting it after InitWindow would
        // have no effect on the multisampling.
        if (smoothing)
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "Curbside render bench");
        Console.WriteLine($"window {Width}x{Height}, edge smoothing (4x multisampling) {(smoothing ? "on" : "off")} for both ways (the settings' auto on this machine; CURBSIDE_RENDER_MSAA=on|off to choose), shadows high unless said");
        // Made only once the window is open, because raylib needs the window's graphics context to
        // create GPU resources.
        var renderer = new SceneRenderer(Console.Error.WriteLine);
        try
        {
            var library = ContentLibrary.Load(contentDir, GameAssemblies.All);
            // Starts each stage once to count triangles, and finishes before the first timed
            // block.
            var dressed = MostDressedStage(contentDir, library);
            foreach (var (code, name) in new[] { (HeaviestStage, "stage72"), (dressed, "dressed") })
            {
                var runtime = StageRuntime(contentDir, library, code);
                // Reset after the stage has started and before Compare, so the printed count
                // belongs to this stage and not to the one measured before it.
                renderer.ShadowRedraws.Reset();
                var (ours, baseline, ratio, calls) = Compare(runtime, renderer);
                Console.WriteLine($"stage {code}, best block of {Blocks}: ours {ours:F2} ms/frame ({calls.Ours} draw calls) vs one call per object with per-object frustum culling {baseline:F2} ms/frame ({calls.Baseline} draw calls), same shaders, shadows and window; ratio of the best blocks {ours / baseline:F3}");
                Console.WriteLine($"stage {code}, the car standing: our frames drew the sun's map {renderer.ShadowRedraws}; the baseline draws it whole every frame");
                // Frames per second from the best block, not an average: 4 ms a frame prints 250.
                Console.WriteLine($"render_fps_{name}_1280x720: {1000 / ours:F1}");
                Console.WriteLine($"render_frame_ratio_{name}: {ratio:F3} (stage {code}, the car standing; median over {Blocks} pairs of neighbouring blocks of ours against the baseline: raylib drawing the same meshes one call per object, standing cars and props included, each culled against the view, the sun's map drawn whole every frame; target 0.7 on stage 72)");
                if (code != HeaviestStage)
                    continue;
                // The same while the autopilot drives: the camera and the car move every frame,
                // so our frames redraw the part of the sun's map the car crosses, and all of it
                // whenever the map moves on with the camera.
                using (var driving = StageRuntime(contentDir, library, code, autopilot: true))
                {
                    renderer.ShadowRedraws.Reset();
                    var (dOurs, dBaseline, dRatio, _) = Compare(driving, renderer);
                    Console.WriteLine($"stage {code}, the autopilot driving, best block of {Blocks}: ours {dOurs:F2} ms/frame vs the baseline {dBaseline:F2} ms/frame; our frames drew the sun's map {renderer.ShadowRedraws}");
                    Console.WriteLine($"render_frame_ratio_{name}_driving: {dRatio:F3} (stage {code} with the autopilot driving, physics and autopilot in both; median over {Blocks} pairs of neighbouring blocks of ours against the same baseline)");
                    Console.WriteLine($"render_alloc_bytes_per_frame_driving: {DrawAllocations(driving, renderer):F0} (managed bytes per frame of drawing the world and the interface while the autopilot drives stage {code}; the game's own frame is counted by the steady-frame tests)");
                }

                // Back to the runtime with the standing car. Compare has left the renderer on
                // merged drawing, so that is the path counted here.
                Console.WriteLine($"render_alloc_bytes_per_frame: {DrawAllocations(runtime, renderer):F0}");
                // What each shadow setting costs against the soft shadows, in blocks that alternate.
                var times = new Dictionary<Curbside.Game.Settings.ShadowQuality, List<double>>();
                // Each pass adds one time to each of the three lists, so equal indexes come from
                // the same block and can be paired below.
                for (var block = 0; block < Blocks; block++)
                {
                    foreach (var q in new[] { Curbside.Game.Settings.ShadowQuality.High, Curbside.Game.Settings.ShadowQuality.Low, Curbside.Game.Settings.ShadowQuality.Off })
                    {
                        renderer.Shadows = q;
                        // Four frames whose time is thrown away, so the cost of switching the
                        // setting stays out of the timed block.
                        Frames(runtime, renderer, 4);
                        (times.TryGetValue(q, out var list) ? list : times[q] = []).Add(Frames(runtime, renderer, FramesPerBlock) / FramesPerBlock);
                    }
                }

                // The renderer lives on after this stage, and the other figures are stated for
                // high shadows.
                renderer.Shadows = Curbside.Game.Settings.ShadowQuality.High;
                var high = times[Curbside.Game.Settings.ShadowQuality.High];
                // Pairs each block with the high block of the same pass and takes the median
                // quotient: 3 ms against 4 ms gives 0.75, so below 1 means cheaper than high.
                double Against(Curbside.Game.Settings.ShadowQuality q) => Median(times[q].Zip(high, (t, h) => t / h).ToList());
                Console.WriteLine($"render_shadows_low_vs_high: {Against(Curbside.Game.Settings.ShadowQuality.Low):F3} (stage {code}, the sun's view at half the size against full size; median of neighbouring blocks)");
                Console.WriteLine($"render_shadows_off_vs_high: {Against(Curbside.Game.Settings.ShadowQuality.Off):F3} (stage {code}, no shadow pass against the soft shadows; median of neighbouring blocks)");
            }

            Console.WriteLine($"static batch rebuilds over both stages: {renderer.BatchRebuilds}");
        }
        finally
        {
            // The renderer goes first, since its GPU resources can be released only while the
            // window's context still exists.
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    // Blocks of the two ways alternate so drift in the machine's load hits both alike; the ratio is
    // taken within each pair of neighbouring blocks, and the median of those is the figure.
    private static (double Ours, double Baseline, double Ratio, (int Ours, int Baseline) Calls) Compare(GameRuntime runtime, SceneRenderer renderer)
    {
        var ours = new List<double>();
        var baseline = new List<double>();
        int oursCalls = 0, baselineCalls = 0;
        for (var block = 0; block < Blocks; block++)
        {
            // Ours runs first and the baseline straight after, so ours[i] and baseline[i] are
            // neighbours in time.
            foreach (var perObject in new[] { false, true })
            {
                renderer.PerObjectStatics = perObject;
                // Untimed, so that work caused by flipping the flag is not charged to either way.
                Frames(runtime, renderer, 4);
                var ms = Frames(runtime, renderer, FramesPerBlock) / FramesPerBlock;
                (perObject ? baseline : ours).Add(ms);
                // Read before the flag flips, as the next block's frames would replace the count;
                // the last block's value is the one returned.
                if (perObject)
                    baselineCalls = renderer.DrawCalls;
                else
                    oursCalls = renderer.DrawCalls;
            }
        }

        // Callers go on measuring with this renderer and expect merged drawing.
        renderer.PerObjectStatics = false;
        // Can differ from the quotient of the two bests, which may come from different blocks.
        // With ours 4 and 6 ms against 10 and 10, the bests give 0.4 while the pairs give 0.4 and
        // 0.6, median 0.5.
        var ratios = ours.Zip(baseline, (o, b) => o / b).ToList();
        return (Best(ours), Best(baseline), Median(ratios), (oursCalls, baselineCalls));
    }

    /// <summary>
    /// Returns the total for all frames, so callers divide. The game's own step is inside the
    /// timing for both ways, which pulls their ratio towards 1 compared with drawing alone. Game
    /// time moves 1/60 s a frame whatever the wall clock does, and no target frame rate is set
    /// here, as that would make EndDrawing wait.
    /// </summary>
    private static double Frames(GameRuntime runtime, SceneRenderer renderer, int count)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < count; i++)
        {
            runtime.RunFrame(1.0 / 60);
            Raylib.BeginDrawing();
            renderer.Draw(runtime, Width, Height);
            Raylib.EndDrawing();
        }

        return watch.Elapsed.TotalMilliseconds;
    }

    // Managed bytes allocated by drawing the world and the UI, per frame, once everything is cached.
    private static double DrawAllocations(GameRuntime runtime, SceneRenderer renderer)
    {
        using var fonts = new FontCache(Console.Error.WriteLine);
        var ui = new UiRenderer(fonts);
        var scale = UiScale.For(Width, Height);
        const int frames = 60;
        long allocated = 0;
        // Runs 120 frames: the first 60 only fill caches, the last 60 are counted.
        for (var i = 0; i < frames * 2; i++)
        {
            runtime.RunFrame(1.0 / 60);
            // Taken after RunFrame, so the game's own allocations stay out; the counter covers
            // this thread alone.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            renderer.Draw(runtime, Width, Height);
            ui.Draw(runtime, scale);
            Raylib.EndDrawing();
            if (i >= frames)
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The cast keeps the fraction that dividing two integers would drop: 90 bytes over 60
        // frames is 1.5.
        return (double)allocated / frames;
    }

    // The stage with the most triangles to draw once it has run a second (stages switch theirs on):
    // buildings, trees, lamps and parked cars all count by what they cost the rasterizer.
    private static int MostDressedStage(string contentDir, ContentLibrary library)
    {
        var stages = new List<(int Code, int Components, int Triangles)>();
        // Triangles per car spec, kept across stages so that each body is built once however many
        // cars use it.
        var cars = new Dictionary<string, int>(StringComparer.Ordinal);
        var scratch = new Curbside.Desktop.Rendering.Meshes.MeshData();
        foreach (var code in Curbside.Game.Progress.StageCodes.All)
        {
            using var runtime = StageRuntime(contentDir, library, code);
            int components = 0, triangles = 0;
            // Objects switched off in the hierarchy are left out of both counts.
            foreach (var c in runtime.Scenes.Active!.AllObjects().Where(o => o.ActiveInHierarchy).SelectMany(o => o.Components))
            {
                scratch.Clear();
                switch (c)
                {
                    // Only the triangle count is wanted, so the identity matrix does for the
                    // placement.
                    case ShapeRenderer or BayMarking or RoadMarking:
                        Curbside.Desktop.Rendering.Meshes.ShapeMeshes.Of(scratch, c, Matrix4x4.Identity);
                        break;
                    // Post and arm are both appended to the same scratch mesh, so the barrier
                    // counts as one component with the triangles of the two.
                    case BoomBarrier b:
                        Curbside.Desktop.Rendering.Meshes.ShapeMeshes.BarrierPost(scratch, b, Matrix4x4.Identity);
                        Curbside.Desktop.Rendering.Meshes.ShapeMeshes.BarrierArm(scratch, b, Matrix4x4.Identity);
                        break;
                    case Curbside.Engine.Vehicles.CarModel car:
                        if (!cars.TryGetValue(car.Spec, out var carTriangles))
                        {
                            var m = Curbside.Desktop.Rendering.Meshes.CarBodyBuilder.Build(Curbside.Engine.Vehicles.CarSpecs.Load(contentDir, car.Spec));
                            // The wheel mesh is built once but counted four times: a body of 2000,
                            // a wheel of 300 and three lamp meshes of 50 make 3350.
                            cars[car.Spec] = carTriangles = m.Body.TriangleCount + 4 * m.Wheel.TriangleCount
                                + m.HeadLamps.TriangleCount + m.TailLamps.TriangleCount + m.ReverseLamps.TriangleCount;
                        }

                        components++;
                        triangles += carTriangles;
                        // Skips the shared addition below, because a car's triangles never go
                        // through the scratch mesh, which is empty here.
                        continue;
                    default:
                        continue;
                }

                components++;
                triangles += scratch.TriangleCount;
            }

            stages.Add((code, components, triangles));
        }

        // The sort is stable, so on a tie the stage that comes earlier in StageCodes.All wins.
        var top = stages.OrderByDescending(s => s.Triangles).ToList();
        Console.WriteLine("most drawn triangles: " + string.Join(", ", top.Take(4).Select(s => $"stage {s.Code} {s.Triangles} ({s.Components} components)"))
                          + $"; most components: stage {stages.MaxBy(s => s.Components).Code}");
        return top[0].Code;
    }

    private static GameRuntime StageRuntime(string contentDir, ContentLibrary library, int code, bool autopilot = false)
    {
        // These statics belong to the process, not to a runtime, so values from the stage before
        // would otherwise reach the new one.
        Curbside.Game.Gameplay.GamePlayScript.Instance = null;
        Curbside.Game.Menu.MainMenuScript.Instance = null;
        Curbside.Game.Outcome.LevelFail.Instance = null;
        Curbside.Game.Outcome.Parked.Ttime = Curbside.Game.Outcome.Parked.HoldSeconds;
        var runtime = new GameRuntime { ContentRoot = contentDir, AutopilotEnabled = autopilot };
        runtime.Ads = new HouseAds(runtime);
        library.RegisterScenes(runtime.Scenes);
        // Has to come before Start, which is given only the scene's name; the stage code travels
        // through the preferences.
        Curbside.Game.Gameplay.StageLaunch.TryWrite(runtime.Prefs, code, out _);
        if (!runtime.Start(Curbside.Game.Gameplay.StageLaunch.SceneName))
            throw new InvalidOperationException($"stage {code} did not start");
        // A second of play: the stage's objects switched on, the camera settled behind the car (and
        // the autopilot's route planned, when it drives).
        for (var i = 0; i < 60; i++)
            runtime.RunFrame(1.0 / 60);
        return runtime;
    }

    // The machine is shared: the fastest block is the one least disturbed by other work.
    private static double Best(List<double> values) => values.Min();

    /// <summary>
    /// Sorts a copy and leaves the caller's order alone. An even count takes the mean of the middle
    /// two, so 16 blocks use sorted[7] and sorted[8]; an empty list throws.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
