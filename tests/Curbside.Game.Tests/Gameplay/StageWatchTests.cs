/*
 * Runs the game on a temporary copy of the content and rewrites stage22.json while it plays.
 * StageLaunch.Watch notices the save and starts the scene again, which the test sees as a new
 * active scene object. Library, runtime and watch all use the same copied folder. The constructor
 * makes the copy, and Dispose resets the shared statics and deletes it.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Hosting;
using Curbside.Engine.Platform;
using Curbside.Engine.Scenes.Files;
using Curbside.Game.Gameplay;
using Curbside.Game.Tests.TestKit;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>The editing loop: a stage whose file is saved starts again, in the running game.</summary>
public sealed class StageWatchTests : IDisposable
{
    /// <summary>
    /// The random suffix gives each test instance its own folder, so runs at the same time cannot
    /// edit each other's stage.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "curbside-watch-" + Guid.NewGuid().ToString("N"));

    public StageWatchTests()
    {
        ContentCopy.Files(ContentCopy.RealContent, _root);
    }

    private string StageFile => Path.Combine(_root, "stages", "stage22.json");

    /// <summary>
    /// Kept between saves so that the stamps keep rising: the third save is stamped six seconds
    /// after this value.
    /// </summary>
    private DateTime _saves = DateTime.UtcNow;

    private void Save(string text)
    {
        File.WriteAllText(StageFile, text);
        // Saves in one test come faster than some file systems tell times apart.
        _saves = _saves.AddSeconds(2);
        File.SetLastWriteTimeUtc(StageFile, _saves);
    }

    [Fact]
    public void SavedStage_StartsAgainWithinASecond_WithTheCarAtTheStart()
    {
        GameplayHarness.ResetStatics(menuStarted: false);
        var platform = new NullPlatform();
        var runtime = new GameRuntime(platform) { ContentRoot = _root };
        var library = ContentLibrary.Load(_root, [typeof(GamePlayScript).Assembly, typeof(GameRuntime).Assembly]);
        library.RegisterScenes(runtime.Scenes);
        Assert.True(StageLaunch.TryWrite(runtime.Prefs, 22, out _));
        // Disposed when the test method ends, which is before Dispose deletes the folder being
        // watched.
        using var watch = StageLaunch.Watch(runtime, library, 22);
        var host = new HeadlessHost(runtime);
        Assert.True(runtime.Start(StageLaunch.SceneName));
        host.Step();
        // Code 22 means car 2, stage 2, so both the stage and the car are child 1.
        var stage = GamePlayScript.Instance!.Car2Stages!.GetChild(1);
        var start = stage.Position;
        var car = GamePlayScript.Instance.Vehicles!.GetChild(1);
        // The car is moved off its start, so finding it there later proves a real restart.
        car.Position = start + new Vector3(0, 0, -12);
        var first = runtime.Scenes.Active;
        var original = File.ReadAllText(StageFile);

        // With no save, two seconds of play must leave the scene alone; otherwise the later change
        // could not be credited to the save.
        host.Run(2);
        Assert.Same(first, runtime.Scenes.Active);

        Save(original.Replace("\"pieces\": [", "\"pieces\": [\n    {\"piece\": \"cone\", \"at\": [-6, 4]},", StringComparison.Ordinal));
        host.Run(1);

        Assert.NotSame(first, runtime.Scenes.Active);
        var again = GamePlayScript.Instance!.Car2Stages!.GetChild(1);
        Assert.NotNull(again.FindChild("Cone"));
        Assert.Equal(start, GamePlayScript.Instance.Vehicles!.GetChild(1).Position);

        // A broken save keeps the last good stage running, with one message naming the place.
        var good = runtime.Scenes.Active;
        // This text is built from the original, so the file no longer holds the cone either. The
        // running scene must still stay the one from the last good save.
        Save(original.Replace("{\"piece\": \"ground\"}", "{\"piece\": \"grund\"}", StringComparison.Ordinal));
        host.Run(1);
        Assert.Same(good, runtime.Scenes.Active);
        Assert.True(platform.LogLines.Exists(l => l.Contains("stages/stage22.json: line 8: piece 1 \"grund\": unknown piece", StringComparison.Ordinal)), string.Join("\n", platform.LogLines));

        // A good save after a broken one must be picked up, so the error may not stop the watch.
        Save(original);
        host.Run(1);
        Assert.NotSame(good, runtime.Scenes.Active);
        Assert.Null(GamePlayScript.Instance!.Car2Stages!.GetChild(1).FindChild("Cone"));
    }

    public void Dispose()
    {
        GameplayHarness.ResetStatics();
        Directory.Delete(_root, recursive: true);
    }
}
