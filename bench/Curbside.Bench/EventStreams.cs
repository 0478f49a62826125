using Curbside.Engine;
using Curbside.Engine.Hosting;
using Curbside.Engine.Scenes.Files;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;
using Curbside.Game.Menu;
using Curbside.Game.Outcome;
using Curbside.Game.Progress;

namespace Curbside.Bench;

/// <summary>
/// No timing: every stage driven by the autopilot headless, printing its whole event stream (each
/// event with its game time) and where the car ended, to the last bit. Run it before and after a
/// change meant to leave gameplay alone and compare the two outputs: any difference in the physics
/// or the driving shows as a moved event or a car a bit elsewhere.
/// </summary>
internal sealed class EventStreams : IBenchSuite
{
    private const double MaxSeconds = 150;

    public string Name => "events";

    public void Run()
    {
        var library = ContentLibrary.Load(BenchStage.ContentRoot, [typeof(GamePlayScript).Assembly, typeof(GameRuntime).Assembly]);
        foreach (var code in StageCodes.All)
        {
            GamePlayScript.Instance = null;
            MainMenuScript.Instance = null;
            LevelFail.Instance = null;
            Parked.Ttime = Parked.HoldSeconds;
            var events = new EventLog(record: true);
            using var runtime = new GameRuntime(events: events) { ContentRoot = BenchStage.ContentRoot, AutopilotEnabled = true, HasView = false };
            runtime.Ads = new HouseAds(runtime);
            library.RegisterScenes(runtime.Scenes);
            StageLaunch.TryWrite(runtime.Prefs, code, out _);
            runtime.Start(StageLaunch.SceneName);
            var host = new HeadlessHost(runtime);
            host.RunUntil(() => events.Recorded.Any(l => l.Contains("\"complete\"", StringComparison.Ordinal) || l.Contains("\"fail\"", StringComparison.Ordinal)), MaxSeconds);
            // A couple of seconds more: the result panel's own events.
            host.Step(120);
            foreach (var line in events.Recorded)
                Console.WriteLine($"{code} {line}");
            var car = GamePlayScript.Instance?.Vehicles?.Children.FirstOrDefault(c => c.ActiveInHierarchy);
            if (car is not null)
                Console.WriteLine($"{code} car at {car.Position.X:R} {car.Position.Y:R} {car.Position.Z:R} turned {car.Rotation.X:R} {car.Rotation.Y:R} {car.Rotation.Z:R} {car.Rotation.W:R}");
        }
    }
}
