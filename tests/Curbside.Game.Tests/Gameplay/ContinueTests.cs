/*
 * Follows what comes after a stage is won: the Continue button, the stored result and the layout
 * of the parked panel. Most tests start a stage by its code, park the car by holding it in the
 * spot, click a button and then read the stored choice and the scene. Those on the real content
 * let the autopilot drive until a "complete" event appears. A launch reloads the gameplay scene,
 * so a few frames are stepped before the new stage is inspected.
 */
using Curbside.Engine.Ui;
using Curbside.Game.Gameplay;
using Curbside.Game.Menu;
using Curbside.Game.Outcome;

namespace Curbside.Game.Tests.Gameplay;

public class ContinueTests
{
    /// <summary>
    /// Gives 0.02 seconds a step.
    /// </summary>
    private const int StepsIn4Seconds = 200;

    /// <summary>
    /// Sets the car on the spot again at every step for four seconds, so that the stay is never
    /// broken and the stage completes.
    /// </summary>
    private static void Park(GameplayHarness h, int car, int stage)
    {
        for (var i = 0; i < StepsIn4Seconds; i++)
            h.StayOneStep(h.Spot(car, stage));
    }

    [Fact]
    public void Continue_LaunchesTheNextStageOfTheCar_AsItsMenuButtonWould()
    {
        var h = GameplayHarness.Code(11, threeTimes: true);
        Park(h, 1, 1);
        h.Click("Continue");

        Assert.Equal(1, h.Controller.Click!.PlayCount);
        Assert.True(h.Controller.LoadingPanel!.ActiveSelf);
        // The choice is already stored when the click returns; the scene follows in the steps
        // below.
        Assert.Equal(12, h.Runtime.Prefs.GetInt("CarNumStageNum"));
        Assert.Equal(1, h.Runtime.Prefs.GetInt("Car"));
        Assert.False(MainMenuScript.Instance!.ThreeTimes);
        // The load needs some frames, after which the controller is read again for the newly
        // active stage, child 1 for stage 12.
        h.Host.Step(3);
        Assert.Equal("GamePlay", h.Runtime.Scenes.Active!.Name);
        Assert.True(h.Controller.Car1Stages!.GetChild(1).ActiveSelf);
        Assert.False(h.Controller.GuidingPanel!.ActiveSelf);
    }

    [Fact]
    public void Continue_WritesTheCountdownMinutes_OfATimedNextStage()
    {
        // Stage 41 runs with 2 stored minutes and stage 42 must replace them with 1, so a value
        // merely left over would be noticed.
        var h = GameplayHarness.Code(41, before: r => r.Prefs.SetInt("TimeSaver", 2));
        Park(h, 4, 1);
        h.Click("Continue");

        Assert.Equal(42, h.Runtime.Prefs.GetInt("CarNumStageNum"));
        Assert.Equal(1, h.Runtime.Prefs.GetInt("TimeSaver"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Continue_KeepsACommandLineRunOutOfTheSave_AndAPlayersRunInIt(bool fromCommandLine)
    {
        var h = GameplayHarness.Code(21, before: r =>
        {
            // Writes the same launch as session-only before the scene starts. Continue must pass
            // this mark on: an ordinary launch here would put a command line run into the player's
            // save.
            if (fromCommandLine)
                StageLaunch.TryWrite(r.Prefs, 21, out _, forThisRunOnly: true);
        });
        Park(h, 2, 1);
        h.Click("Continue");

        Assert.Equal((2, 22), (h.Runtime.Prefs.GetInt("Car"), h.Runtime.Prefs.GetInt("CarNumStageNum")));
        Assert.Equal(fromCommandLine, h.Runtime.Prefs.IsSessionOnly("Car"));
        Assert.Equal(fromCommandLine, h.Runtime.Prefs.IsSessionOnly("CarNumStageNum"));
    }

    [Theory]
    [InlineData(15)] // no stage after the fifth
    [InlineData(23)] // the next one is still locked
    public void Continue_DoesNothing_WithoutAnOpenNextStage(int code)
    {
        var h = GameplayHarness.Code(code);
        h.Click("Continue");
        h.Host.Step(3);

        // An unplayed click sound, the unchanged code and the hidden loading panel together show
        // that the button was refused before any part of a launch began.
        Assert.Equal(0, h.Controller.Click!.PlayCount);
        Assert.Equal(code, h.Runtime.Prefs.GetInt("CarNumStageNum"));
        Assert.False(h.Controller.LoadingPanel!.ActiveSelf);
    }

    [Fact]
    public void Complete_ReportsHowTheCarWasParked_AndKeepsTheBest()
    {
        var h = GameplayHarness.Code(21);
        // Two seconds of driving time plus four of parking make the six seconds expected below,
        // and the crash in between must be counted once.
        h.Host.Run(2);
        h.Crash();
        Park(h, 2, 1);

        var complete = Assert.Single(h.Events.OfType("complete"));
        var result = h.Parked.Result!.Value;
        Assert.Equal(result.Stars, complete.GetProperty("stars").GetInt32());
        // The event's numbers are compared to 3 and 2 decimals, so they may be rounded compared
        // with the result.
        Assert.Equal(result.Offset, complete.GetProperty("offset").GetDouble(), 3);
        Assert.Equal(result.Angle, complete.GetProperty("angle").GetDouble(), 2);
        Assert.Equal(1, result.Crashes);
        Assert.InRange(result.Seconds, 5.9, 6.1);
        // The stars are worked out again from the measured values with one crash, then compared,
        // so the reported rating can't drift from the rule.
        Assert.Equal(ParkingResult.StarsFor(1, result.Offset, result.Angle, result.Seconds, StagePar.Of(h.Controller, 21)), result.Stars);
        // The best is kept under the stage code and holds just stars and seconds.
        Assert.Equal(new Game.Progress.StageRecord(result.Stars, result.Seconds), Game.Progress.StageRecords.For(h.Runtime).All[21]);
        Assert.Equal(result, Parked.LastResult);
    }

    [Fact]
    public void FinishingElevenUnderTheAutopilot_ThenOneClickOnContinue_StartsTwelve()
    {
        var h = GameplayHarness.Content(11, autopilot: true, threeTimes: true);
        Assert.True(h.Host.RunUntil(() => h.Events.OfType("complete").Count > 0, 60), "stage 11 was not completed");
        var panel = h.Controller.CompletePanel!.FindChild("Box")!.GetComponent<StageResultPanel>()!;
        // The panel needs time to play through its result; the click is tried only after that, as
        // one click must then be enough.
        h.Host.RunUntil(() => panel.Finished, 5);
        Assert.True(panel.Finished);
        Assert.Equal(Parked.LastResult, panel.Shown);

        // Goes through the interface, which can refuse a click and give the reason; that reason
        // becomes the failure message.
        Assert.True(h.Runtime.Ui.TryClick("Continue", out var why), why);
        h.Host.Step(3);

        Assert.Equal(12, h.Runtime.Prefs.GetInt("CarNumStageNum"));
        Assert.True(h.Controller.Car1Stages!.GetChild(1).ActiveSelf);
        Assert.False(h.Controller.CompletePanel!.ActiveSelf);
        Assert.False(h.Controller.GuidingPanel!.ActiveSelf);
    }

    [Fact]
    public void ContinueButton_IsHidden_AfterTheLastStageOfACar()
    {
        var h = GameplayHarness.Content(15, autopilot: true);
        Assert.True(h.Host.RunUntil(() => h.Events.OfType("complete").Count > 0, 60), "stage 15 was not completed");
        h.Host.Step(2);

        // Stage 15 is the fifth and last of car 1, so there is no stage for the button to lead to.
        Assert.Empty(h.Runtime.Ui.FindButtons("Continue"));
        // The panel closes up over the hidden button: the row below follows the balance closely
        // and stays inside the panel.
        var ui = h.Runtime.Ui;
        var box = h.Controller.CompletePanel!.FindChild("Box")!;
        var total = ui.RectOf(box.FindChild("Head")!.FindChild("Total")!.GetComponent<TextLabel>()!);
        var next = ui.RectOf(ui.FindButtons("Next")[0]);
        var panel = ui.RectOf(box.GetComponent<Panel>()!);
        // Measures the gap from the bottom of the balance to the top of the row below, and then
        // from that row to the panel's bottom edge. A balance ending at 300 and a row starting at
        // 320 give 20, which is in range; an empty slot left for the hidden button would push the
        // gap up.
        Assert.InRange(next.Y - (total.Y + total.Height), 8, 70);
        Assert.InRange(panel.Y + panel.Height - (next.Y + next.Height), 8, 60);
        Assert.True(h.Runtime.Ui.TryClick("Next", out var why), why);
    }

    [Fact]
    public void StageHint_HidesUnderTheParkedPanel_AndComesBackOnReplay()
    {
        var h = GameplayHarness.Content(13, autopilot: true);
        // Stage 13 is child 2 of car 1, and its hint hangs under the stage object.
        var hint = h.Controller.Car1Stages!.GetChild(2).FindChild(HudPlacement.HintName)!;
        h.Host.Step(2);
        Assert.True(hint.ActiveInHierarchy);
        Assert.True(h.Host.RunUntil(() => h.Events.OfType("complete").Count > 0, 60), "stage 13 was not completed");
        h.Host.Step(2);
        Assert.False(hint.ActiveSelf);

        h.Click("Replay");
        h.Host.Step(3);
        // Found again through the controller, since the earlier reference belongs to the scene
        // from before the replay.
        Assert.True(h.Controller.Car1Stages!.GetChild(2).FindChild(HudPlacement.HintName)!.ActiveInHierarchy);
    }
}
