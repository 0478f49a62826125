using System.Globalization;
using Curbside.Desktop.Rendering;
using Curbside.Desktop.Ui;
using Curbside.Engine;
using Curbside.Engine.Hosting;
using Curbside.Engine.Scenes.Files;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;
using Curbside.Game.Menu;
using Curbside.Game.Outcome;
using Curbside.Game.Progress;
using Raylib_cs;

namespace Curbside.Bench;

/// <summary>
/// Memory per stage load: the stages are loaded one after another (each played for half a
/// second), headless and in a window, and the heap after the last load is set against the heap
/// after the first twenty, the baseline measured in the same run. Nothing reads the screen layer
/// headless, so lists that are pruned only when read show up here.
/// </summary>
internal sealed class MemoryBench : IBenchSuite
{
    // Every stage once: a stage's file is read and kept the first time it is played, which is a
    // cache filling, not growth per load.
    private const int WarmUpLoads = 40;
    private const int HeadlessLoads = 500;
    private const int WindowLoads = 200;
    private const int FramesPerLoad = 30;

    public string Name => "memory";

    public void Run()
    {
        var (warm, end) = Loads(HeadlessLoads, window: false);
        Print("headless", HeadlessLoads, warm, end);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Console.WriteLine("memory_window: skipped (no DISPLAY)");
            return;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(1280, 720, "Curbside memory bench");
        try
        {
            (warm, end) = Loads(WindowLoads, window: true);
            Print("window", WindowLoads, warm, end);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Print(string kind, int loads, (long Heap, long Rss) warm, (long Heap, long Rss) end)
    {
        static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("F2", CultureInfo.InvariantCulture);
        Console.WriteLine($"{kind}: managed heap {Mb(warm.Heap)} MB after {WarmUpLoads} stage loads (baseline), {Mb(end.Heap)} MB after {loads}; process {Mb(warm.Rss)} MB, then {Mb(end.Rss)} MB");
        Console.WriteLine($"memory_{kind}_process_growth_mb: {Mb(end.Rss - warm.Rss)}");
        Console.WriteLine($"memory_{kind}_heap_growth_mb: {Mb(end.Heap - warm.Heap)}");
    }

    private static ((long Heap, long Rss) Warm, (long Heap, long Rss) End) Loads(int loads, bool window)
    {
        GamePlayScript.Instance = null;
        MainMenuScript.Instance = null;
        LevelFail.Instance = null;
        var root = Path.Combine(AppContext.BaseDirectory, "content");
        using var runtime = new GameRuntime { ContentRoot = root };
        runtime.Ads = new HouseAds(runtime);
        ContentLibrary.Load(root, [typeof(GamePlayScript).Assembly, typeof(GameRuntime).Assembly]).RegisterScenes(runtime.Scenes);
        var host = new HeadlessHost(runtime);
        using var renderer = window ? new SceneRenderer(Console.Error.WriteLine) : null;
        using var fonts = window ? new FontCache(Console.Error.WriteLine) : null;
        var ui = fonts is null ? null : new UiRenderer(fonts);
        var scale = UiScale.For(1280, 720);
        var stages = Roster.Stages;
        (long, long) warm = default;
        for (var i = 0; i < loads; i++)
        {
            StageLaunch.TryWrite(runtime.Prefs, stages[i % stages.Count].Code, out _);
            if (i == 0)
                runtime.Start(StageLaunch.SceneName);
            else
                runtime.Scenes.LoadScene(StageLaunch.SceneName);
            for (var f = 0; f < FramesPerLoad; f++)
            {
                host.Step();
                if (renderer is null)
                    continue;
                Raylib.BeginDrawing();
                renderer.Draw(runtime, 1280, 720);
                ui!.Draw(runtime, scale);
                Raylib.EndDrawing();
            }

            if (i + 1 == WarmUpLoads)
                warm = Measure();
            // CURBSIDE_MEMORY_TRACE=1 prints the figures every 40 loads, to tell a plateau from growth.
            if (Environment.GetEnvironmentVariable("CURBSIDE_MEMORY_TRACE") is not null && (i + 1) % 40 == 0)
            {
                var (h, r) = Measure();
                Console.Error.WriteLine($"{i + 1}: heap {h / 1048576.0:F2} MB, process {r / 1048576.0:F2} MB");
            }
        }

        return (warm, Measure());
    }

    private static (long Heap, long Rss) Measure()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return (heap, self.WorkingSet64);
    }
}
