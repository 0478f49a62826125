/*
 * Tests when a running game saves its store: at intervals while values change, when a scene
 * starts, when the game quits, and again after a failure. PrefsRuntime joins a runtime, a store
 * and a CountingPersistence that records the time and values of each attempt. The tests move time
 * on through the host, by seconds with Run or by frames with Step, and then look at the recorded
 * attempts. The last test puts a real file in place of the counter.
 */
using Curbside.Engine.Preferences;

namespace Curbside.Engine.Tests.Preferences;

public class PreferencesStoreSavingTests
{
    private const double Frame = 1.0 / 60.0;

    [Fact]
    public void Runtime_SavesChangesAboutOnceASecond_WhileTheyChangeEveryFrame()
    {
        var game = new PrefsRuntime(root => root.AddComponent<CoinEveryFrame>());

        game.Host.Run(5.0);

        // The first save comes in the first frame and the others about a second apart, so five
        // seconds hold five, or six if the last one just fits.
        Assert.InRange(game.Saves, 5, 6);
        var times = game.Persistence.Saves.Select(s => s.RealTime).ToArray();
        Assert.Equal(Frame, times[0], 9);
        // Saves happen on frames, so a gap may run over the interval by up to two frames; 1e-9
        // allows for rounding.
        for (var i = 1; i < times.Length; i++)
            Assert.InRange(times[i] - times[i - 1], PreferencesStore.SaveInterval - 1e-9, PreferencesStore.SaveInterval + (2 * Frame));

        game.Runtime.RequestQuit();
        // Five seconds at 60 frames each earn 300 coins, so the save at quit must include those
        // earned since the last timed save.
        Assert.Equal(300, game.Persistence.Saves[^1].Values["Coins"]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Runtime_SavesWhenTheNextSceneStarts_WithWritesMadeAfterTheLoadWasAsked(bool async)
    {
        var game = new PrefsRuntime();
        game.Store.SetInt("Coins", 10);
        game.Host.Step(1);
        Assert.Equal(1, game.Saves);

        // As a stage button does: ask for the load, then write what the next scene reads.
        if (async)
            game.Runtime.Scenes.LoadSceneAsync("Two");
        else
            game.Runtime.Scenes.LoadScene("Two");
        game.Store.SetInt("CarNumStageNum", 23);
        var startedAt = -1.0;
        game.Runtime.Scenes.SceneStarted += _ => startedAt = game.Runtime.Clock.RealTime;
        // The half-second limit is shorter than the save interval, so the second save counted
        // below cannot be a timed one.
        Assert.True(game.Host.RunUntil(() => game.Runtime.Scenes.Active?.Name == "Two", 0.5));

        Assert.Equal(2, game.Saves);
        var (time, values) = game.Persistence.Saves[1];
        Assert.Equal(startedAt, time);
        Assert.Equal(23, values["CarNumStageNum"]);

        // The scene-start save counts for the interval like any other.
        game.Store.SetInt("Coins", 11);
        // Counted from the scene-start save, 0.9 seconds is still inside the interval and 1.1
        // seconds is past it.
        game.Host.Run(0.9);
        Assert.Equal(2, game.Saves);
        game.Host.Run(0.2);
        Assert.Equal(3, game.Saves);
    }

    [Fact]
    public void RequestQuit_SavesOnceAtOnce_WithinTheThrottleInterval()
    {
        var game = new PrefsRuntime();
        game.Store.SetInt("Coins", 10);
        game.Host.Step(2);
        game.Store.SetInt("Coins", 11);

        game.Runtime.RequestQuit();
        game.Runtime.RequestQuit();
        // Two more seconds of frames would bring out a late timed save if quitting had left one
        // due.
        game.Host.Step(120);

        Assert.Equal(2, game.Saves);
        Assert.Equal(11, game.Persistence.Saves[1].Values["Coins"]);
    }

    [Fact]
    public void Runtime_NeverSaves_WhenNothingChanged()
    {
        // The stored Car is already 1, so writing 1 each frame never makes the store dirty, and
        // neither scene changes nor quitting find anything to save.
        var game = new PrefsRuntime(root => root.AddComponent<SameValueEveryFrame>(), stored: new Dictionary<string, int> { ["Car"] = 1 });

        game.Host.Run(2.0);
        game.Runtime.Scenes.LoadScene("Two");
        game.Host.Run(2.0);
        game.Runtime.Scenes.LoadSceneAsync("One");
        game.Host.Run(2.0);
        game.Runtime.RequestQuit();

        Assert.Equal("One", game.Runtime.Scenes.Active?.Name);
        Assert.Equal(0, game.Saves);
    }

    [Fact]
    public void Runtime_RetriesAFailedSaveAboutOnceASecond_AndStopsOnceItWorks()
    {
        var game = new PrefsRuntime();
        game.Persistence.Failing = true;
        game.Store.SetInt("Coins", 10);

        game.Host.Run(3.0);
        // Failed attempts are counted too, and they keep to the same pace as good ones.
        Assert.InRange(game.Saves, 3, 4);
        Assert.True(game.Store.IsDirty);

        game.Persistence.Failing = false;
        game.Store.SetInt("CarLock2", 1);
        // Longer than one interval, so at least one attempt falls after the persistence works
        // again.
        game.Host.Run(1.1);
        var attempts = game.Saves;
        game.Host.Run(3.0);

        Assert.Equal(attempts, game.Saves);
        Assert.False(game.Store.IsDirty);
        Assert.Equal(PrefsFolder.Values("Coins=10,CarLock2=1"), game.Persistence.Saves[^1].Values);
    }

    [Fact]
    public void Runtime_PlaysOnInMemoryAndReportsOnce_WhenTheFileCannotBeWritten()
    {
        using var folder = new PrefsFolder();
        File.WriteAllText(Path.Combine(folder.Root, "curbside"), "a file where the folder should be");
        var file = folder.Open(Path.Combine(folder.Root, "curbside", "preferences.json"));
        var game = new PrefsRuntime(root => root.AddComponent<CoinEveryFrame>(), persistence: file);

        game.Host.Run(5.0);
        game.Runtime.Scenes.LoadScene("Two");
        game.Host.Step(2);
        game.Runtime.RequestQuit();

        // Both scenes hold the component and it earns one coin a frame, so a match with the frame
        // count shows that nothing was lost in the scene change.
        Assert.Equal(game.Runtime.Clock.Frame, game.Store.GetInt("Coins"));
        Assert.Single(folder.Reports);
        Assert.Contains("cannot save", folder.Reports[0], StringComparison.Ordinal);
    }
}
