/*
 * Checks when a requested scene replaces the running one, what survives the switch and what a
 * failed load leaves behind. Scenes are registered by name on a TestGame, requests go through
 * LoadScene or LoadSceneAsync, and Step carries them out. LoadScene switches before the next
 * frame's hooks, while LoadSceneAsync lets the old scene run one more whole frame. Timing is read
 * from a HookLog by frame number, and outcomes from the active scene, the log lines and the
 * "scene" events.
 */
using Curbside.Engine.Scenes;
using Curbside.Engine.Tests.TestKit;
using Curbside.Engine.Timing;

namespace Curbside.Engine.Tests.Scenes;

public class SceneManagerTests
{
    /// <summary>
    /// Static, so it belongs to no scene; it shows that plain static state set by an old scene can
    /// be read by the new one.
    /// </summary>
    private static int _staticSurvivesLoads;

    [Fact]
    public void LoadScene_SwitchesOnceTheFrameThatAskedForItIsOver_BeforeTheNextBegins()
    {
        var log = new HookLog();
        var game = new TestGame()
            .Scene("One", () =>
            [
                Make.Obj("Asker", new Probe { Label = "asker", Log = log, Update = p => { if (p.UpdateCount == 2) p.SceneManager.LoadScene("Two"); } }),
                Make.Obj("After", new Probe { Label = "after", Log = log }),
            ])
            .Scene("Two", () => [Make.Obj("New", new Probe { Label = "new", Log = log })])
            .Start("One");

        // The request is made in the second update, and that frame still runs to its end, late
        // hooks included.
        game.Step(2);

        // The host draws the old scene after the frame that asked, never the new one before its first frame.
        Assert.Equal("One", game.Active.Name);
        Assert.Equal(["asker.update", "after.update", "asker.late", "after.late"], log.InFrame(2));
        // This Step makes the switch first and then runs frame 3 in the new scene.
        game.Step();
        Assert.Equal("Two", game.Active.Name);
        // Created still on the clock of the frame that asked, as at its end.
        Assert.Equal(["asker.update", "after.update", "asker.late", "after.late", "new.created"], log.InFrame(2));
        Assert.Equal(["new.first", "new.update", "new.late"], log.InFrame(3));
    }

    [Fact]
    public void LoadSceneAsync_SwitchesOnALaterFrame_WithTheHandlersLaterWritesInPlace()
    {
        var log = new HookLog();
        // Starts at -1 so that a created hook that did not run cannot be mistaken for one that
        // read 0.
        var seenOnCreate = -1;
        var seenStatic = -1;
        Probe? old = null;
        var game = new TestGame()
            .Scene("Menu", () =>
            [
                Make.Obj("Button", old = new Probe
                {
                    Label = "old",
                    Log = log,
                    Created = p => p.StartRoutine(p.Steps("real", Wait.RealSeconds(0f))),
                    Update = p =>
                    {
                        // Asks in the first update alone; the old scene gets a second update,
                        // which would otherwise ask again.
                        if (p.UpdateCount != 1)
                            return;
                        p.SceneManager.LoadSceneAsync("Play");
                        // Written after the load was started, as a stage button does.
                        p.Runtime.Prefs.SetInt("CarNumStageNum", 23);
                        _staticSurvivesLoads = 7;
                    },
                }),
            ])
            .Scene("Play", () =>
            [
                Make.Obj("Setup", new Probe
                {
                    Label = "new",
                    Log = log,
                    Created = p =>
                    {
                        seenOnCreate = p.Runtime.Prefs.GetInt("CarNumStageNum");
                        seenStatic = _staticSurvivesLoads;
                    },
                }),
            ])
            .Start("Menu");

        // Frame 1 asks, frame 2 still belongs to Menu, and the third Step switches before running
        // its own frame.
        game.Step();
        Assert.Equal("Menu", game.Active.Name);
        game.Step();
        Assert.Equal("Menu", game.Active.Name);
        game.Step();

        // The old scene ran the whole next frame, every-frame hooks and real-time routine included.
        Assert.Equal(["old.update", "old.real2", "old.late", "new.created"], log.InFrame(2));
        Assert.Equal("Play", game.Active.Name);
        // The value was written after LoadSceneAsync was called, so the new scene's created hook
        // must not run inside that call.
        Assert.Equal(23, seenOnCreate);
        Assert.Equal(7, seenStatic);
        Assert.False(old!.SceneObject.IsAlive);
    }

    [Fact]
    public void LoadScene_AskedBetweenFrames_SwitchesBeforeTheNextFramesHooks()
    {
        var log = new HookLog();
        var game = new TestGame()
            .Scene("One", Make.Obj("Old", new Probe { Label = "old", Log = log }))
            .Scene("Two", Make.Obj("New", new Probe { Label = "new", Log = log }))
            .Start("One");
        game.Step();

        game.Runtime.Scenes.LoadScene("Two");
        game.Step();

        // The new scene is created before the clock moves on, so its entry closes frame 1 and the
        // old scene gets no hook in frame 2.
        Assert.Equal("new.created", log.InFrame(1)[^1]);
        Assert.Equal(["new.first", "new.update", "new.late"], log.InFrame(2));
    }

    [Fact]
    public void PersistentObjects_SurviveLoads_WithTheirChildrenAndHooks()
    {
        var keeper = new Probe();
        var child = Make.Obj("Child");
        var game = new TestGame()
            .Scene("One", () => [Make.Obj("Keep", keeper).With(child), Make.Obj("Lose")])
            .Scene("Two", () => [Make.Obj("Other")])
            .Scene("Three", () => [Make.Obj("Another")])
            .Start("One");
        // Marking a child moves the whole tree it belongs to, root included: Keep lives on and is
        // the single persistent root.
        game.Runtime.Scenes.MarkPersistent(child);

        game.Runtime.Scenes.LoadScene("Two");
        game.Step(3);
        game.Runtime.Scenes.LoadScene("Three");
        game.Step(3);

        Assert.True(keeper.SceneObject.IsAlive);
        Assert.True(child.ActiveInHierarchy);
        Assert.Same(game.Runtime.Scenes.Persistent, keeper.SceneObject.Scene);
        // Three frames after each of two loads: the switches cost the persistent object no update.
        Assert.Equal(6, keeper.UpdateCount);
        Assert.Equal(1, keeper.CreatedCount);
        Assert.Single(game.Runtime.Scenes.Persistent.Roots);
    }

    /// <summary>
    /// "Missing" is a name that is not registered; "Broken" is registered with a factory that
    /// throws. Both must end the same way.
    /// </summary>
    public static TheoryData<string, string> BrokenLoads => new()
    {
        { "Missing", "no such scene" },
        { "Broken", "Broken.json: objects[0]: bad" },
    };

    [Theory]
    [MemberData(nameof(BrokenLoads))]
    public void FailingLoad_IsReported_AndTheRunningSceneGoesOn(string scene, string message)
    {
        var probe = new Probe();
        var game = new TestGame().Scene("One", Make.Obj("A", probe)).Start("One");
        game.Runtime.Scenes.Register("Broken", _ => throw new SceneLoadException("Broken.json: objects[0]: bad"));
        game.Step();

        game.Runtime.Scenes.LoadSceneAsync(scene);
        game.Step(3);

        Assert.Equal("One", game.Active.Name);
        Assert.True(probe.IsActive);
        // One frame before the request and three after it, so the old scene ran throughout.
        Assert.Equal(4, probe.UpdateCount);
        var line = Assert.Single(game.Platform.LogLines);
        Assert.Contains(message, line, StringComparison.Ordinal);
        // The one event is from the start of "One"; a failed load adds none.
        Assert.Single(game.Events.OfType("scene"));
        // The request is dropped after failing, otherwise it would be tried again.
        Assert.Null(game.Runtime.Scenes.PendingScene);
    }

    [Fact]
    public void LaterRequest_Wins_OverAnEarlierPendingOne()
    {
        var game = new TestGame()
            .Scene("One", Make.Obj("A"))
            .Scene("Two", Make.Obj("B"))
            .Scene("Three", Make.Obj("C"))
            .Start("One");
        game.Runtime.Scenes.LoadSceneAsync("Two");
        game.Runtime.Scenes.LoadSceneAsync("Three");

        game.Step(3);

        Assert.Equal("Three", game.Active.Name);
        // "Two" is missing from the events: it was replaced while waiting, not loaded and then
        // left.
        Assert.Equal(["One", "Three"], game.Events.OfType("scene").Select(e => e.GetProperty("name").GetString()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Load_SwitchesOnFrames_NotGameTime_SoAFrozenGameStillLeaves(bool async)
    {
        var game = new TestGame().Scene("Play", Make.Obj("A")).Scene("Menu", Make.Obj("B")).Start("Play");
        // With game time stopped, a switch that waited on game seconds would not come.
        game.Clock.TimeScale = 0;
        game.Step();

        if (async)
            game.Runtime.Scenes.LoadSceneAsync("Menu");
        else
            game.Runtime.Scenes.LoadScene("Menu");
        // Two frames are enough for both kinds of request.
        game.Step(2);

        Assert.Equal("Menu", game.Active.Name);
        // Loading does not reset the time scale, so the new scene starts frozen too.
        Assert.Equal(0f, game.Clock.TimeScale);
    }
}
