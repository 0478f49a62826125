using Curbside.Engine;
using Curbside.Engine.Scenes.Files;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;
using Curbside.Game.Menu;
using Curbside.Game.Outcome;

namespace Curbside.Bench;

/// <summary>A stage started headless as `--headless --stage CODE` does it: no view, nothing listening, fresh statics.</summary>
internal static class BenchStage
{
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>A runtime with the game's statics reset, before any content is loaded.</summary>
    public static GameRuntime NewRuntime(bool autopilot = true)
    {
        GamePlayScript.Instance = null;
        MainMenuScript.Instance = null;
        LevelFail.Instance = null;
        Parked.Ttime = Parked.HoldSeconds;
        return new GameRuntime { ContentRoot = ContentRoot, AutopilotEnabled = autopilot, HasView = false };
    }

    public static GameRuntime Launch(int code, bool autopilot = true)
    {
        var runtime = NewRuntime(autopilot);
        runtime.Ads = new HouseAds(runtime);
        ContentLibrary.Load(ContentRoot, [typeof(GamePlayScript).Assembly, typeof(GameRuntime).Assembly]).RegisterScenes(runtime.Scenes);
        StageLaunch.TryWrite(runtime.Prefs, code, out _);
        if (!runtime.Start(StageLaunch.SceneName))
            throw new InvalidOperationException($"stage {code} did not load");
        return runtime;
    }
}
