/*
 * Presses the buttons and keys of loaded stages, then checks which panel is active, what its
 * labels say and what the clock's time scale is. Click and Press both feed the input and step the
 * host, so a test reads the panels only after the game has had a step to react. The tests of a
 * completed stage hold the car on its spot for 200 steps, while the failing ones call
 * LevelFailDelay or start a timer of zero. Result text counts up over time, so its final wording
 * is read only after running past CountSeconds.
 */
using Curbside.Engine.Input;
using Curbside.Engine.Ui;
using Curbside.Game.Gameplay;
using Curbside.Game.Tests.Gameplay;

namespace Curbside.Game.Tests.Stages;

/// <summary>The real scene's panels, pressed as a pointer or a key would.</summary>
public class GameplayPanelTests
{
    /// <summary>
    /// A click that does not land fails the test with the reason TryClick gave. The step afterwards
    /// lets the game act before the caller looks at the outcome.
    /// </summary>
    private static void Click(GameplayHarness h, string button)
    {
        Assert.True(h.Runtime.Ui.TryClick(button, out var why), why);
        h.Host.Step();
    }

    /// <summary>
    /// The key is held for one step and released for another, so a second Press of the same key is
    /// a new press and not a continued hold.
    /// </summary>
    private static void Press(GameplayHarness h, Key key)
    {
        h.Runtime.Input.SetKey(key, true);
        h.Host.Step();
        h.Runtime.Input.SetKey(key, false);
        h.Host.Step();
    }

    [Fact]
    public void PauseButtonAndEscape_PauseAndResume()
    {
        var h = GameplayHarness.Content(21);
        Click(h, "Pause");
        Assert.Equal(0f, h.Runtime.Clock.TimeScale);
        Assert.True(h.Controller.PausePanel!.ActiveSelf);

        Press(h, Key.Escape);
        Assert.Equal(1f, h.Runtime.Clock.TimeScale);
        Assert.False(h.Controller.PausePanel.ActiveSelf);

        // Pausing again with the key opens the panel that holds Home, which is clicked next while
        // time stands still.
        Press(h, Key.Escape);
        Assert.Equal(0f, h.Runtime.Clock.TimeScale);
        Click(h, "Home");
        Assert.True(h.Controller.LoadingPanel!.ActiveSelf);
    }

    [Fact]
    public void CompletePanel_ShowsTheCoinsEarned_AndNextLeavesForCarSelection()
    {
        // The starting coins are set in the before callback. They fix the balance checked below:
        // 1,000 held plus 600 earned reads 1,600.
        var h = GameplayHarness.Content(23, before: r => r.Prefs.SetInt("Coins", 1000));
        var spot = h.SpotOf(23);
        for (var i = 0; i < 200; i++)
            h.StayOneStep(spot);
        h.Host.Step();

        var panel = h.Controller.CompletePanel!;
        Assert.True(panel.ActiveSelf);
        var labels = new List<TextLabel>();
        panel.GetComponentsInChildren(labels);
        // The reward counts up with the rest of the result.
        Assert.Contains(labels, l => l.Text == "+0 coins");
        // The extra 0.1 carries the run past the end of the count, so the labels are read at their
        // final values and not part way.
        h.Host.Run(Game.Gameplay.StageResultPanel.CountSeconds + 0.1);
        Assert.Contains(labels, l => l.Text == "+600 coins");
        Assert.Contains(labels, l => l.Text == "Balance: 1,600 coins");
        Click(h, "Next");
        Assert.Equal(1, h.Runtime.Prefs.GetInt("CarSel"));
    }

    [Theory]
    [InlineData(true, true, true, "All three: no crash, parked square, beat par")]
    [InlineData(false, true, false, "Star for parked square · Missed: no crash, beat par")]
    [InlineData(true, false, true, "Star for no crash, beat par · Missed: parked square")]
    [InlineData(false, false, false, "One star for finishing · Missed: no crash, parked square, beat par")]
    public void StarReasons_NameWhatEachStarWasFor(bool noCrash, bool square, bool inPar, string expected) =>
        Assert.Equal(expected, Game.Gameplay.StageResultPanel.StarReasons(noCrash, square, inPar));

    // The stars light from the left whatever earned them: one lit star after a crash must not read as "no crash".
    [Fact]
    public void CompletePanel_SaysWhichStarsWereEarned_OnceTheyHaveCounted()
    {
        var h = GameplayHarness.Content(23);
        // The crash comes before the parking, so the stage still completes but the "no crash" star
        // is lost.
        h.Crash();
        var spot = h.SpotOf(23);
        for (var i = 0; i < 200; i++)
            h.StayOneStep(spot);
        h.Host.Step();

        // The label is looked up once and read twice, first with the general rules and then, after
        // the count, with this run's own reasons.
        var rules = h.Controller.CompletePanel!.FindChild("Box")!.FindChild("Head")!.FindChild("StarRules")!.GetComponent<TextLabel>()!;
        Assert.StartsWith("A star each for", rules.Text, StringComparison.Ordinal);
        h.Host.Run(Game.Gameplay.StageResultPanel.CountSeconds + 0.1);
        Assert.Contains("Missed: no crash", rules.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void FailPanel_CoversTheGame_AndReplayStartsOver()
    {
        var h = GameplayHarness.Content(21);
        h.LevelFail.LevelFailDelay();
        h.Host.Step();

        // Pause must refuse the click here, which shows that the fail panel really covers the
        // buttons of the running game.
        Assert.False(h.Runtime.Ui.TryClick("Pause", out _));
        Click(h, "Replay");
        h.Host.Step(3);
        Assert.Equal(1f, h.Runtime.Clock.TimeScale);
        Assert.False(h.Controller.FailPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(false, FailReasonLabel.CrashesText)]
    [InlineData(true, FailReasonLabel.TimeText)]
    public void FailPanel_SaysWhatFailedTheStage(bool timedOut, string expected)
    {
        var h = GameplayHarness.Content(41);
        // Two ways to fail give two texts: a timer started at zero runs out at once, while the
        // direct call stands for too many crashes.
        if (timedOut)
            h.Controller.StartTimerCoroutine(0);
        else
            h.LevelFail.LevelFailDelay();
        h.Host.Step();

        var labels = new List<TextLabel>();
        h.Controller.FailPanel!.GetComponentsInChildren(labels);
        Assert.Contains(labels, l => l.Text == expected);
    }

    [Fact]
    public void FirstStageGuidance_TypesTheDrivingHelp()
    {
        var h = GameplayHarness.Content(11, threeTimes: true);
        h.Host.Run(3.0);

        var labels = new List<TextLabel>();
        h.Controller.GuidingPanel!.GetComponentsInChildren(labels);
        Assert.True(h.Controller.GuidingPanel.ActiveSelf);
        // Checking both the beginning and the end of one label proves that the help has been typed
        // out in full.
        Assert.Contains(labels, l => l.Text.StartsWith("W or Up", StringComparison.Ordinal) && l.Text.EndsWith("Esc: pause", StringComparison.Ordinal));
    }
}
