/*
 * Prints ratios of frame time with the aids on to frame time with them off, first for the game
 * step alone and then, where a window can be opened, for drawn frames. Run takes one runtime from
 * StageRuntime and uses it for all the measurements, so the car's state carries on from one to the
 * next. Compare does the timing and switches the aids through SetAids; Allocations runs last and
 * counts managed bytes instead of time.
 */
using System.Diagnostics;
using Curbside.Desktop;
using Curbside.Desktop.Rendering;
using Curbside.Engine;
using Curbside.Engine.Scenes.Files;
using Curbside.Engine.Vehicles;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;
using Raylib_cs;

namespace Curbside.Bench;

/// <summary>
/// What the driving aids cost a frame on a real stage (52, the parallel park, with the truck
/// backing slowly between the parked cars): sensor rays, guide lines, bay overlay and the
/// rear-view inset, against the same frames with every aid off, alternating in one run.
/// </summary>
internal sealed class AidsBench : IBenchSuite
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Blocks = 8;
    private const int FramesPerBlock = 40;
    private const int Stage = 52;

    public string Name => "aids";

    public void Run()
    {
        var contentDir = Path.Combine(AppContext.BaseDirectory, "content");
        var runtime = StageRuntime(contentDir);
        // No renderer is passed, so only the runtime's own aid switches change. Compare returns
        // milliseconds, hence the factor 1000 for the µs printed below.
        var (on, off) = Compare(runtime, frame: () => runtime.RunFrame(1.0 / 60));
        Console.WriteLine($"stage {Stage}, game frame without drawing, best block of {Blocks}: aids on {on * 1000:F1} µs vs off {off * 1000:F1} µs");
        Console.WriteLine($"aids_logic_frame_ratio: {on / off:F3}");

        // Only Linux is tested for a display. The logic figures are already printed by now, so
        // returning here loses just the drawn ones.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("aids: no DISPLAY for the drawn figures; start Xvfb and set DISPLAY");
            return;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Flags must be set before InitWindow. Vsync is not requested: waiting for the refresh
        // would count in both timings and pull the ratio towards 1.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "Curbside aids bench");
        var renderer = new SceneRenderer(Console.Error.WriteLine);
        try
        {
            (on, off) = Compare(runtime, () =>
            {
                runtime.RunFrame(1.0 / 60);
                Raylib.BeginDrawing();
                renderer.Draw(runtime, Width, Height);
                Raylib.EndDrawing();
            }, drawn: renderer);
            Console.WriteLine($"stage {Stage}, drawn frame 1280x720, best block of {Blocks}: aids on (arcs, guide lines, bay, rear-view inset) {on:F2} ms vs off {off:F2} ms");
            Console.WriteLine($"aids_frame_ratio: {on / off:F3}");
            runtime.Aids.RearViewInset = false;
            // The off time of this comparison is dropped; the two lines printed below use the off
            // time of the comparison above.
            var (noInset, _) = Compare(runtime, () =>
            {
                runtime.RunFrame(1.0 / 60);
                Raylib.BeginDrawing();
                renderer.Draw(runtime, Width, Height);
                Raylib.EndDrawing();
            }, drawn: renderer, keepInsetOff: true);
            Console.WriteLine($"the same with the rear-view inset off: {noInset:F2} ms vs {off:F2} ms with no aids");
            Console.WriteLine($"aids_frame_ratio_without_inset: {noInset / off:F3}");
            Console.WriteLine($"aids_alloc_bytes_per_frame: {Allocations(runtime, renderer):F0}");
        }
        finally
        {
            // The renderer goes first, because closing the window ends the graphics context.
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Scenes are registered and the stage is written to the preferences before Start, which finds
    /// the scene by name. Either failure throws, so the bench never times an empty runtime.
    /// </summary>
    private static GameRuntime StageRuntime(string contentDir)
    {
        var runtime = new GameRuntime { ContentRoot = contentDir };
        runtime.Ads = new HouseAds(runtime);
        ContentLibrary.Load(contentDir, GameAssemblies.All).RegisterScenes(runtime.Scenes);
        if (!StageLaunch.TryWrite(runtime.Prefs, Stage, out var why))
            throw new InvalidOperationException(why);
        if (!runtime.Start(StageLaunch.SceneName))
            throw new InvalidOperationException("the gameplay scene did not start");
        for (var i = 0; i < 30; i++)
            runtime.RunFrame(1.0 / 60);
        // Into reverse and creeping back with the wheel turned: every aid has work to do.
        var controls = FindControls(runtime);
        // The second value is the brake pedal, which drives the car once it is in reverse. Forty
        // frames at 0.6 are two thirds of a second of game time.
        for (var i = 0; i < 40; i++)
        {
            controls.SetAutopilot(new DrivingInput(0, 0.6f, 0.6f, false));
            runtime.RunFrame(1.0 / 60);
        }

        // Drops the pedal to 0.12 for a slow creep. Nothing later in this class sets the input
        // again.
        controls.SetAutopilot(new DrivingInput(0, 0.12f, 0.6f, false));
        return runtime;
    }

    /// <summary>
    /// Needs an active scene, so it is called only after Start; the first match wins.
    /// </summary>
    private static DrivingControls FindControls(GameRuntime runtime)
    {
        foreach (var o in runtime.Scenes.Active!.AllObjects())
        {
            if (o.GetComponent<DrivingControls>() is { } c)
                return c;
        }

        throw new InvalidOperationException("no driving controls");
    }

    /// <summary>
    /// The renderer is null for frames that are not drawn. keepInsetOff matters only with on set,
    /// since off turns the inset off anyway.
    /// </summary>
    private static void SetAids(GameRuntime runtime, SceneRenderer? renderer, bool on, bool keepInsetOff = false)
    {
        var aids = runtime.Aids;
        aids.SensorDisplay = on;
        aids.SensorSound = on;
        aids.GuideLines = on;
        aids.RearViewInset = on && !keepInsetOff;
        if (renderer is not null)
            renderer.DrawAids = on;
    }

    // Blocks of the two ways alternate so drift in the machine's load hits both alike. Milliseconds per frame.
    private static (double On, double Off) Compare(GameRuntime runtime, Action frame, SceneRenderer? drawn = null, bool keepInsetOff = false)
    {
        var on = new List<double>();
        var off = new List<double>();
        for (var block = 0; block < Blocks; block++)
        {
            foreach (var aids in new[] { true, false })
            {
                SetAids(runtime, drawn, aids, keepInsetOff);
                // Eight untimed frames follow each switch, so work caused by the change itself
                // stays out of the figure.
                for (var i = 0; i < 8; i++)
                    frame();
                var watch = Stopwatch.StartNew();
                for (var i = 0; i < FramesPerBlock; i++)
                    frame();
                (aids ? on : off).Add(watch.Elapsed.TotalMilliseconds / FramesPerBlock);
            }
        }

        // Leaves every aid on for the caller, the inset included even if keepInsetOff was given.
        SetAids(runtime, drawn, true);
        // The fastest block is the one least disturbed by other load, which can only add time.
        return (on.Min(), off.Min());
    }

    private static double Allocations(GameRuntime runtime, SceneRenderer renderer)
    {
        SetAids(runtime, renderer, true);
        const int frames = 60;
        long allocated = 0;
        // Runs 120 frames and counts the last 60, so buffers that grow in the first 60 do not
        // show. The counter covers this thread only.
        for (var i = 0; i < frames * 2; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            runtime.RunFrame(1.0 / 60);
            Raylib.BeginDrawing();
            renderer.Draw(runtime, Width, Height);
            Raylib.EndDrawing();
            if (i >= frames)
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        return (double)allocated / frames;
    }
}
