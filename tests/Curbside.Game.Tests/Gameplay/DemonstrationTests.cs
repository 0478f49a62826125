/*
 * Checks the "show me" demonstration, in which the autopilot plays the stage and then hands it
 * back to the player. The tests run the real content scene and start the demonstration from the
 * pause panel or by key from the fail panel, then follow it through the recorded "demo" and
 * "autopilot" events. Demonstration keeps its state in statics that outlive a scene load, so
 * Dispose clears them for the next test. The longest test also compares the preferences file byte
 * for byte, because a demonstration must not earn or unlock anything.
 */
using Curbside.Engine.Preferences;
using Curbside.Engine.Vehicles;
using Curbside.Game.Gameplay;
using Curbside.Game.Outcome;

namespace Curbside.Game.Tests.Gameplay;

public sealed class DemonstrationTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("curbside-demo-").FullName;

    public void Dispose()
    {
        // Pending is cleared before TakeTurn, in the same order as in
        // GameplayHarness.ResetStatics.
        Demonstration.Pending = false;
        Demonstration.TakeTurn();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Searches the whole log since launch, so once a state has been reported this stays true. It
    /// suits RunUntil, but cannot tell a second demonstration from the first.
    /// </summary>
    private static bool Demo(GameplayHarness h, string state) =>
        h.Events.OfType("demo").Any(e => e.GetProperty("state").GetString() == state);

    [Theory]
    [InlineData(22)]
    [InlineData(42)]
    [InlineData(51)]
    [InlineData(55)]
    public void ShowMe_PlaysTheStageThenHandsItBack_WithThePreferencesFileUntouched(int code)
    {
        var path = Path.Combine(_dir, "preferences.json");
        // In this raw string doubled braces insert a value and single ones are plain JSON. Code 42
        // gives car 4, the same number that WriteLaunchKeys derives at launch.
        File.WriteAllText(path, $$"""{"Car": {{code / 10}}, "CarNumStageNum": {{code}}, "Coins": 700, "TimeSaver": 1}""");
        var prefs = new PreferencesStore(new PreferencesFile(path, _ => { }));
        prefs.LoadFromPersistence();
        var h = GameplayHarness.Content(code, prefs: prefs);
        // Saving once before taking the baseline puts the launch keys and the store's own
        // formatting into it, so a later difference can only come from what was played.
        prefs.Save();
        var before = File.ReadAllBytes(path);

        // The player has a go and touches something, then asks to be shown.
        h.Host.Run(2);
        // Leaves a crash on the count, so that the 0 checked after the hand-back proves a reset.
        h.Crash();
        Assert.Equal(1, h.LevelFail.Crashes);
        h.Click("Pause");
        h.Click("ShowMe");
        Assert.True(h.Host.RunUntil(() => Demo(h, "start"), 2));
        var banner = h.Runtime.Scenes.Active!.Find("/Canvas/MidBand/DemoBanner")!;
        Assert.True(banner.ActiveInHierarchy);
        Assert.Equal(1f, h.Runtime.Clock.TimeScale);
        Assert.True(Demonstration.Running);
        // The car is back at the stage's start, driven by the autopilot.
        var autopilot = h.Controller.Autopilot!;
        Assert.True(autopilot.Engaged);
        Assert.False(h.Controller.TimerPanel!.ActiveSelf);

        Assert.True(h.Host.RunUntil(() => Demo(h, "end"), 150), "the demonstration never ended");
        Assert.Equal(AutopilotState.Arrived, autopilot.State);
        Assert.Contains(h.Events.OfType("autopilot"), e => e.GetProperty("state").GetString() == "planned");
        // The autopilot did arrive, yet neither parking nor completion may be reported for a
        // demonstration.
        Assert.Empty(h.Events.OfType("parked"));
        Assert.Empty(h.Events.OfType("complete"));

        // Handed back: a fresh stage for the player, crash count and clock from the start.
        Assert.True(h.Host.RunUntil(() => !Demonstration.Running && h.Controller.Autopilot != autopilot, 3));
        // Five seconds is longer than the roughly four that pass before a stage's countdown
        // starts, so stage 42 must show its timer panel again.
        h.Host.Run(5);
        Assert.False(h.Runtime.Scenes.Active!.Find("/Canvas/MidBand/DemoBanner")!.ActiveInHierarchy);
        Assert.Equal(0, h.LevelFail.Crashes);
        Assert.False(h.Controller.Autopilot!.Engaged);
        Assert.Equal(AutopilotState.Waiting, h.Controller.Autopilot.State);
        Assert.Equal(Parked.HoldSeconds, Parked.Ttime);
        if (code == 42)
            Assert.True(h.Controller.TimerPanel!.ActiveSelf);

        // Writes out whatever play left in memory; without it an unwanted change could be missed
        // by the comparison.
        prefs.Save();
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(700, prefs.GetInt("Coins"));
        Assert.DoesNotContain(prefs.Values.Keys, k => k.EndsWith("Unlock", StringComparison.Ordinal));
    }

    [Fact]
    public void ShowMe_SaysPlanning_BesideTheBanner_WhileTheGameHoldsForThePlan()
    {
        var pending = new List<Action>();
        // The runner only collects the work it is given, so the plan stays unfinished until the
        // test invokes it. It has to be in place before the scene starts, hence the callback.
        var h = GameplayHarness.Content(22, before: r => r.Held.Runner = pending.Add);
        h.Click("Pause");
        h.Click("ShowMe");
        Assert.True(h.Host.RunUntil(() => pending.Count > 0, 5), "no plan was asked for");
        var label = h.Runtime.Scenes.Active!.Find("/Canvas/MidBand/DemoBanner/Planning")!;
        Assert.True(label.ActiveInHierarchy);
        Assert.Equal("Planning...", label.GetComponent<Engine.Ui.TextLabel>()!.Text);
        var time = h.Runtime.Clock.FrameTime;
        h.Host.Step(30);
        // Thirty host steps pass without game time moving, which shows that the game is held and
        // not just slow.
        Assert.Equal(time, h.Runtime.Clock.FrameTime);

        // Running the collected work by hand finishes the plan; the next steps then drop the label
        // and let time go on.
        pending[0]();
        pending.Clear();
        h.Host.Step(2);
        Assert.False(label.ActiveInHierarchy);
        Assert.True(h.Runtime.Clock.FrameTime > time);
        Assert.Contains(h.Events.OfType("autopilot"), e => e.GetProperty("state").GetString() == "planned");
    }

    [Fact]
    public void ShowMe_IsOnThePausePanel_WithItsKey()
    {
        var h = GameplayHarness.Content(22);
        var button = h.Runtime.Scenes.Active!.Find("/Canvas/PausePanel/Box/Head/ShowMe")!.GetComponent<Engine.Ui.Button>()!;
        Assert.Equal("ShowMe", button.ButtonName);
        // The button's shortcut, the key binding and the visible label are checked separately,
        // since a player needs all three to agree.
        Assert.Equal("@ShowMe", button.Shortcut);
        Assert.Equal(Engine.Input.Key.H, h.Runtime.Bindings.KeyFor(Engine.Input.InputAction.ShowMe));
        Assert.Contains("(H)", button.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void ShowMe_IsOfferedOnTheFailPanel_AndStartsTheDemonstrationFromThere()
    {
        var h = GameplayHarness.Content(22);
        h.Host.Run(1);
        h.LevelFail.LevelFailDelay();
        h.Host.Step(2);
        var button = h.Runtime.Scenes.Active!.Find("/Canvas/FailPanel/Box/ShowMe")!.GetComponent<Engine.Ui.Button>()!;
        Assert.True(button.SceneObject.ActiveInHierarchy);
        Assert.Equal("ShowMe", button.ButtonName);

        // The key is held for one frame and then released, so it counts as a single press.
        h.Runtime.Input.SetKey(Engine.Input.Key.H, true);
        h.Host.Step(1);
        h.Runtime.Input.SetKey(Engine.Input.Key.H, false);
        h.Host.Run(1);

        Assert.True(Demo(h, "start"));
        // Failing stops the clock, so a time scale of 1 shows that the demonstration really runs.
        Assert.Equal(1f, h.Runtime.Clock.TimeScale);
    }
}
