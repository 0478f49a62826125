using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.Scenes.Files;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;
using Curbside.Game.Menu;
using Curbside.Game.Outcome;
using Curbside.Game.Sound;

namespace Curbside.Bench;

/// <summary>A stage started headless as `--headless --stage CODE` does it: no view, nothing listening, fresh statics.</summary>
internal static class BenchStage
{
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>A runtime with the game's statics reset, before any content is loaded.</summary>
    public static GameRuntime NewRuntime(bool autopilot = true, bool view = false)
    {
        GamePlayScript.Instance = null;
        MainMenuScript.Instance = null;
        LevelFail.Instance = null;
        Parked.Ttime = Parked.HoldSeconds;
        return new GameRuntime { ContentRoot = ContentRoot, AutopilotEnabled = autopilot, HasView = view };
    }

    /// <summary>
    /// The stage started; with <paramref name="view"/> as a window plays it, the view's work and the
    /// sounds included (into a backend that discards them).
    /// </summary>
    public static GameRuntime Launch(int code, bool autopilot = true, bool view = false)
    {
        var runtime = NewRuntime(autopilot, view);
        runtime.Ads = new HouseAds(runtime);
        if (view)
        {
            runtime.Audio.Backend = new DiscardingAudioBackend();
            GameSounds.Attach(runtime);
        }

        ContentLibrary.Load(ContentRoot, [typeof(GamePlayScript).Assembly, typeof(GameRuntime).Assembly]).RegisterScenes(runtime.Scenes);
        StageLaunch.TryWrite(runtime.Prefs, code, out _);
        if (!runtime.Start(StageLaunch.SceneName))
            throw new InvalidOperationException($"stage {code} did not load");
        return runtime;
    }
}
