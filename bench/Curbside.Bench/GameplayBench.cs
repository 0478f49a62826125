using System.Diagnostics;
using Curbside.Engine;
using Curbside.Engine.Hosting;
using Curbside.Engine.Scenes;
using Curbside.Engine.Scenes.Files;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;
using Curbside.Game.Menu;
using Curbside.Game.Outcome;

namespace Curbside.Bench;

/// <summary>
/// Headless speed of the heaviest designed stage under the autopilot, in seconds of game time per
/// second of wall time, next to an empty scene stepped the same way in the same run.
/// </summary>
internal sealed class GameplayBench : IBenchSuite
{
    // Stage 72: the biggest lot, the longest drive and the most colliders of the designed stages.
    private const int HeaviestStage = 72;
    private const double GameSeconds = 60;

    public string Name => "gameplay";

    public void Run()
    {
        // Warm up with full runs so the measured ones see fully optimised code and parsed content.
        Measure(empty: false, seconds: GameSeconds);
        Measure(empty: true, seconds: GameSeconds);
        var baseline = Measure(empty: true, seconds: GameSeconds);
        var stage = Measure(empty: false, seconds: GameSeconds);
        Console.WriteLine($"gameplay_empty_scene_sim_speed: {baseline:F0}");
        Console.WriteLine($"gameplay_stage_vs_empty_ratio: {stage / baseline:F3}");
        Console.WriteLine($"gameplay_sim_speed: {stage:F0}");
    }

    private static double Measure(bool empty, double seconds)
    {
        GamePlayScript.Instance = null;
        MainMenuScript.Instance = null;
        LevelFail.Instance = null;
        var root = Path.Combine(AppContext.BaseDirectory, "content");
        var runtime = new GameRuntime { ContentRoot = root, AutopilotEnabled = true };
        runtime.Ads = new HouseAds(runtime);
        if (empty)
        {
            runtime.Scenes.Register("Empty", s => s.AddRoot(new SceneObject("Nothing")));
            runtime.Start("Empty");
        }
        else
        {
            var library = ContentLibrary.Load(root, [typeof(GamePlayScript).Assembly, typeof(GameRuntime).Assembly]);
            library.RegisterScenes(runtime.Scenes);
            StageLaunch.TryWrite(runtime.Prefs, HeaviestStage, out _);
            runtime.Start(StageLaunch.SceneName);
        }

        var host = new HeadlessHost(runtime);
        var frames = (int)Math.Round(seconds / HeadlessHost.FrameSeconds);
        var watch = Stopwatch.StartNew();
        host.Step(frames);
        watch.Stop();
        return runtime.Clock.FrameTime / watch.Elapsed.TotalSeconds;
    }
}
