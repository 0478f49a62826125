/*
 * Plays the real stage content through GameplayHarness and checks the outcome from the recorded
 * events, the saved prefs and the scene itself. The autopilot drives every stage to its end, which
 * also tests the reward, the clock and the par against one real drive. Two further tests look
 * closely at stages 51 and 11, for the fuel stop and for the rule on when a car counts as parked.
 * A stage code is the car times ten plus the stage, so 51 is the first stage of car 5.
 */
using Curbside.Game.Gameplay;
using Curbside.Game.Outcome;
using Curbside.Game.Progress;
using Curbside.Game.StageKit;
using Curbside.Game.Tests.Gameplay;

namespace Curbside.Game.Tests.Stages;

/// <summary>Every stage, driven by the autopilot through the real scene and physics.</summary>
public class DesignedStageTests
{
    public static readonly int[] Designed = [11, 12, 21, 22, 31, 32, 41, 42, 51, 52, 61, 62, 71, 72, 81, 82];

    // The stages still to be designed are open lots, but they too must be playable end to end.
    public static TheoryData<int> AllCodes() => [.. StageCodes.All];

    [Fact]
    public void DesignedStages_AreTheFirstTwoOfEveryCar() =>
        Assert.Equal(StageCodes.All.Where(c => c % 10 <= 2), Designed);

    [Theory]
    [MemberData(nameof(AllCodes))]
    public void Stage_CompletesUnderAutopilot_WithoutACrash(int code)
    {
        var h = GameplayHarness.Content(code, autopilot: true);
        var timeLeftAtCompletion = -1;
        // The clock is read as the event fires, so the value belongs to the moment of completion
        // and not to the end of the run.
        h.Events.Emitted += (type, _) =>
        {
            if (type == "complete")
                timeLeftAtCompletion = GamePlayScript.Timert;
        };

        // A failure ends the wait too, so done only means that the stage ended; the single
        // "complete" event below is what proves the win.
        var done = h.Host.RunUntil(() => h.Events.OfType("complete").Count > 0 || h.Events.OfType("fail").Count > 0, 150);

        Assert.True(done, $"stage {code} neither completed nor failed in 150 s");
        Assert.Empty(h.Events.OfType("crash"));
        // The planner found its own way in: it planned, and never gave up on the way.
        var autopilot = h.Events.OfType("autopilot").Select(e => e.GetProperty("state").GetString()).ToList();
        Assert.Contains("planned", autopilot);
        Assert.DoesNotContain("no-path", autopilot);
        Assert.DoesNotContain("stuck", autopilot);
        var complete = Assert.Single(h.Events.OfType("complete"));
        Assert.Equal(code, complete.GetProperty("stage").GetInt32());
        Assert.True(ParkingSpots.TryGet(StageCodes.Name(code / 10, code % 10), out var spot));
        Assert.Equal(ParkingSpots.Coins(spot.Tier), complete.GetProperty("coins").GetInt32());
        // Equal to one reward, so the harness must start without coins and the stage must pay
        // exactly once.
        Assert.Equal(ParkingSpots.Coins(spot.Tier), h.Runtime.Prefs.GetInt("Coins"));
        if (spot.UnlockKey is { } key)
            Assert.Equal(1, h.Runtime.Prefs.GetInt(key));
        else
            Assert.DoesNotContain(h.Runtime.Prefs.Values.Keys, k => k.EndsWith("Unlock", StringComparison.Ordinal));
        if (StageCodes.IsTimed(code))
            AssertClockOnTheCurve(code, timeLeftAtCompletion);
        // The third star asks for a tidy drive, not a faster one than the autopilot's.
        var par = StagePar.Of(h.Controller, code);
        // The autopilot's time is a lower limit for the par: a retuned par or a slower route can
        // both break this.
        Assert.True(h.Parked.Result!.Value.Seconds <= par, $"stage {code}: par {par} s is below the autopilot's {h.Parked.Result.Value.Seconds:F1} s");
    }

    [Theory]
    [MemberData(nameof(AllCodes))]
    public void Stage_NamesItsPar_WithinItsClock(int code)
    {
        var h = GameplayHarness.Content(code);
        // Stages are children counted from 0, so code 25 is child 4 under the root of car 2.
        var par = h.Controller.StageRoot(code / 10)!.GetChild(code % 10 - 1).GetComponent<StagePar>();

        Assert.True(par is not null, $"stages/stage{code}.json names no \"par\"");
        if (StageCodes.IsTimed(code))
            Assert.True(par.Seconds <= StageCodes.Minutes(code) * 60, $"stage {code}: par {par.Seconds} s is longer than its clock");
    }

    private static void AssertClockOnTheCurve(int code, int timeLeft)
    {
        var total = StageCodes.Minutes(code) * 60;
        // The curve is given the seconds used, not those left: 30 s left on a 2 minute clock means
        // 90 s used. Too little use fails just as too much does.
        var share = StageCurve.ClockShare(code, total - timeLeft);
        Assert.True(StageCurve.ClockOnCurve(share), $"stage {code}: the autopilot used {share:P0} of the {StageCodes.Minutes(code)} minutes; the curve wants {StageCurve.LeastClockShare:P0} to {StageCurve.MostClockShare:P0}");
    }

    [Fact]
    public void FuelStop_HoldsTheCarThenOpensTheSecondPhase()
    {
        var h = GameplayHarness.Content(51, autopilot: true);
        var stage = h.Controller.Car5Stages!.GetChild(0);
        var first = stage.FindChild("FirstPhase")!;
        var second = stage.FindChild("SecondPhase")!;
        var body = h.ActiveCar.GetComponent<Engine.Physics.RigidBody>()!;

        // A drag of 500 is how the stop holds the car, so it marks the moment of arrival.
        Assert.True(h.Host.RunUntil(() => body.LinearDrag == 500f, 30), "the car never reached the pump");
        var stoppedAt = h.Runtime.Clock.FrameTime;
        Assert.False(h.Controller.ControllerButton!.ActiveSelf);
        Assert.True(first.FindChild("FuelAnim")!.ActiveSelf);
        Assert.False(first.FindChild("PumpBay")!.ActiveSelf);
        Assert.False(second.ActiveSelf);

        Assert.True(h.Host.RunUntil(() => second.ActiveSelf, 10));
        // The hold lasts about 8 s, and the range leaves room for the frames on which the two
        // changes are noticed.
        Assert.InRange(h.Runtime.Clock.FrameTime - stoppedAt, 7.95, 8.1);
        Assert.False(first.ActiveSelf);
        Assert.True(h.Controller.ControllerButton.ActiveSelf);
        Assert.Equal(0.05f, body.LinearDrag);
        // ActiveSelf is the object's own flag, which stays on although its parent phase is now
        // off.
        Assert.True(first.FindChild("FuelAnim")!.ActiveSelf);
    }

    [Fact]
    public void BayGate_DoesNotCountACarStraddlingTheLine()
    {
        var h = GameplayHarness.Content(11);
        var spot = h.SpotOf(11);
        var bay = spot.SceneObject.Parent!;
        // Half the car over the left line, square to the bay.
        h.ActiveCar.Position = bay.TransformPoint(new System.Numerics.Vector3(-1.6f, 0, 0));
        h.ActiveCar.Rotation = bay.Rotation;
        // Five seconds is longer than the 4.2 that suffice below, so the missing event cannot be
        // put down to too short a wait.
        h.Host.Run(5);

        Assert.Empty(h.Events.OfType("parked"));
        Assert.False(h.Controller.CompletePanel!.ActiveSelf);
        // Only the place changes and the rotation stays, so the sideways offset alone decides
        // between the two results.
        h.ActiveCar.Position = bay.TransformPoint(System.Numerics.Vector3.Zero);
        h.Host.Run(4.2);
        Assert.Single(h.Events.OfType("parked"));
        Assert.True(h.Controller.CompletePanel.ActiveSelf);
    }
}
