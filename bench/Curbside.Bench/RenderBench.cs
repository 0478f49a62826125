using System.Diagnostics;
using System.Numerics;
using Curbside.Desktop;
using Curbside.Desktop.Rendering;
using Curbside.Desktop.Ui;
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
    private const int Width = 1280;
    private const int Height = 720;
    private const int Blocks = 8;
    private const int FramesPerBlock = 40;
    private const int StartupRuns = 9;
    private const int HeaviestStage = 72;

    public string Name => "render";

    public void Run()
    {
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
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "Curbside render bench");
        var renderer = new SceneRenderer(Console.Error.WriteLine);
        try
        {
            var library = ContentLibrary.Load(contentDir, GameAssemblies.All);
            var dressed = MostDressedStage(contentDir, library);
            foreach (var (code, name) in new[] { (HeaviestStage, "stage72"), (dressed, "dressed") })
            {
                var runtime = StageRuntime(contentDir, library, code);
                var (ours, baseline, calls) = Compare(runtime, renderer);
                Console.WriteLine($"stage {code}, best block of {Blocks}: ours {ours:F2} ms/frame ({calls.Ours} draw calls) vs one call per object with per-object frustum culling {baseline:F2} ms/frame ({calls.Baseline} draw calls), same shaders and shadows");
                Console.WriteLine($"render_fps_{name}_1280x720: {1000 / ours:F1}");
                Console.WriteLine($"render_frame_ratio_{name}: {ours / baseline:F3} (stage {code}; baseline: raylib drawing the same meshes one call per object, culled per object; target 0.7 on stage 72)");
                if (code != HeaviestStage)
                    continue;
                Console.WriteLine($"render_alloc_bytes_per_frame: {DrawAllocations(runtime, renderer):F0}");
                // What each shadow setting costs against the soft shadows, in blocks that alternate.
                var times = new Dictionary<Curbside.Game.Settings.ShadowQuality, List<double>>();
                for (var block = 0; block < Blocks; block++)
                {
                    foreach (var q in new[] { Curbside.Game.Settings.ShadowQuality.High, Curbside.Game.Settings.ShadowQuality.Low, Curbside.Game.Settings.ShadowQuality.Off })
                    {
                        renderer.Shadows = q;
                        Frames(runtime, renderer, 8);
                        (times.TryGetValue(q, out var list) ? list : times[q] = []).Add(Frames(runtime, renderer, FramesPerBlock) / FramesPerBlock);
                    }
                }

                renderer.Shadows = Curbside.Game.Settings.ShadowQuality.High;
                var high = Best(times[Curbside.Game.Settings.ShadowQuality.High]);
                Console.WriteLine($"render_shadows_low_vs_high: {Best(times[Curbside.Game.Settings.ShadowQuality.Low]) / high:F3} (stage {code}, the sun's view at half the size against full size)");
                Console.WriteLine($"render_shadows_off_vs_high: {Best(times[Curbside.Game.Settings.ShadowQuality.Off]) / high:F3} (stage {code}, no shadow pass against the soft shadows)");
            }

            Console.WriteLine($"static batch rebuilds over both stages: {renderer.BatchRebuilds}");
        }
        finally
        {
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    // Blocks of the two ways alternate so drift in the machine's load hits both alike.
    private static (double Ours, double Baseline, (int Ours, int Baseline) Calls) Compare(GameRuntime runtime, SceneRenderer renderer)
    {
        var ours = new List<double>();
        var baseline = new List<double>();
        int oursCalls = 0, baselineCalls = 0;
        for (var block = 0; block < Blocks; block++)
        {
            foreach (var perObject in new[] { false, true })
            {
                renderer.PerObjectStatics = perObject;
                Frames(runtime, renderer, 8);
                var ms = Frames(runtime, renderer, FramesPerBlock) / FramesPerBlock;
                (perObject ? baseline : ours).Add(ms);
                if (perObject)
                    baselineCalls = renderer.DrawCalls;
                else
                    oursCalls = renderer.DrawCalls;
            }
        }

        renderer.PerObjectStatics = false;
        return (Best(ours), Best(baseline), (oursCalls, baselineCalls));
    }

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
        for (var i = 0; i < frames * 2; i++)
        {
            runtime.RunFrame(1.0 / 60);
            var before = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            renderer.Draw(runtime, Width, Height);
            ui.Draw(runtime, scale);
            Raylib.EndDrawing();
            if (i >= frames)
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        return (double)allocated / frames;
    }

    // The stage with the most drawn things once it has run a few frames (stages switch theirs on).
    private static int MostDressedStage(string contentDir, ContentLibrary library)
    {
        var best = (Code: HeaviestStage, Count: -1);
        foreach (var code in Curbside.Game.Progress.StageCodes.All)
        {
            using var runtime = StageRuntime(contentDir, library, code);
            var count = runtime.Scenes.Active?.AllObjects()
                .Where(o => o.ActiveInHierarchy)
                .Sum(o => o.Components.Count(c => c is ShapeRenderer or BayMarking or RoadMarking or BoomBarrier or Curbside.Engine.Vehicles.CarModel)) ?? 0;
            if (count > best.Count)
                best = (code, count);
        }

        Console.WriteLine($"most dressed stage: {best.Code} ({best.Count} drawn components)");
        return best.Code;
    }

    private static GameRuntime StageRuntime(string contentDir, ContentLibrary library, int code)
    {
        Curbside.Game.Gameplay.GamePlayScript.Instance = null;
        Curbside.Game.Menu.MainMenuScript.Instance = null;
        Curbside.Game.Outcome.LevelFail.Instance = null;
        var runtime = new GameRuntime { ContentRoot = contentDir };
        runtime.Ads = new HouseAds(runtime);
        library.RegisterScenes(runtime.Scenes);
        Curbside.Game.Gameplay.StageLaunch.TryWrite(runtime.Prefs, code, out _);
        if (!runtime.Start(Curbside.Game.Gameplay.StageLaunch.SceneName))
            throw new InvalidOperationException($"stage {code} did not start");
        // A second of play: the stage's objects switched on, the camera settled behind the car.
        for (var i = 0; i < 60; i++)
            runtime.RunFrame(1.0 / 60);
        return runtime;
    }

    // The machine is shared: the fastest block is the one least disturbed by other work.
    private static double Best(List<double> values) => values.Min();
}
