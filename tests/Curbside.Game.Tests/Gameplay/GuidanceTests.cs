/*
 * Checks when the two guide panels and the driving controls are shown at the start of a stage,
 * depending on the threeTimes and timeTeller flags. Each test builds a harness, advances its host
 * by simulated seconds and reads the panels' own active flags. The timeline runs on game time, so
 * pausing stretches it, and a replay starts it afresh in a new controller.
 */
namespace Curbside.Game.Tests.Gameplay;

public class GuidanceTests
{
    // (flags, sample time) → guiding panel, timer guide panel, driving controls
    [Theory]
    [InlineData(true, false, 0.05, true, false, true)]
    [InlineData(true, false, 3.9, true, false, true)]
    [InlineData(true, false, 4.05, false, false, true)]
    [InlineData(false, true, 0.05, false, false, false)]
    [InlineData(false, true, 0.15, false, true, false)]
    [InlineData(false, true, 4.05, false, true, false)]
    [InlineData(false, true, 4.15, false, false, true)]
    [InlineData(true, true, 0.05, true, false, false)]
    [InlineData(true, true, 0.15, false, true, false)]
    [InlineData(true, true, 4.05, false, true, false)]
    [InlineData(true, true, 4.15, false, false, true)]
    [InlineData(true, true, 8.05, false, false, true)]
    [InlineData(false, false, 0.05, false, false, true)]
    [InlineData(false, false, 5, false, false, true)]
    public void Guidance_FollowsTimeline_ForEachFlag(bool threeTimes, bool timeTeller, double at, bool guiding, bool timerGuide, bool controls)
    {
        var h = GameplayHarness.Code(11, threeTimes: threeTimes, timeTeller: timeTeller);
        // The sample times straddle the switches: with timeTeller the timer guide comes on between
        // 0.05 and 0.15 and goes off between 4.05 and 4.15, when the controls return.
        h.Host.Run(at - h.Runtime.Clock.FrameTime);
        var g = h.Controller;

        Assert.Equal((guiding, timerGuide, controls), (g.GuidingPanel!.ActiveSelf, g.TimerGuidePanel!.ActiveSelf, g.ControllerButton!.ActiveSelf));
    }

    [Fact]
    public void Guidance_SecondTimerGuideOff_RunsAt8Seconds_WithBothFlags()
    {
        var h = GameplayHarness.Code(41, threeTimes: true, timeTeller: true);
        h.Host.Run(5);

        // A switch-off call is still waiting at 5 s although the panel has already gone; it has
        // run by 8.1 s.
        Assert.Equal(1, h.Runtime.DelayedCalls.CountPending(h.Controller, "TimerGuidePanelOff"));
        h.Host.Run(3.1);
        Assert.Equal(0, h.Runtime.DelayedCalls.CountPending(h.Controller, "TimerGuidePanelOff"));
    }

    [Fact]
    public void Guidance_IsPostponedByPause()
    {
        var h = GameplayHarness.Code(11, threeTimes: true);
        h.Host.Run(1);
        h.Click("Pause");
        h.Host.Run(2);
        h.Click("Resume");
        // 1 s before the pause and 2.9 s after it make 3.9 s of play, though 5.9 s were run; 0.2 s
        // more passes the 4 s mark.
        h.Host.Run(2.9);
        Assert.True(h.Controller.GuidingPanel!.ActiveSelf);
        h.Host.Run(0.2);
        Assert.False(h.Controller.GuidingPanel!.ActiveSelf);
    }

    [Fact]
    public void Guidance_ReadsFalse_WhenNoMenuControllerStarted()
    {
        var h = GameplayHarness.Code(41, menuStarted: false);
        h.Host.Run(0.5);

        Assert.False(h.Controller.GuidingPanel!.ActiveSelf);
        Assert.False(h.Controller.TimerGuidePanel!.ActiveSelf);
        Assert.True(h.Controller.ControllerButton!.ActiveSelf);
    }

    [Fact]
    public void Replay_ShowsGuidanceAgain_WithFlagsKept()
    {
        var h = GameplayHarness.Code(11, threeTimes: true);
        h.Host.Run(5);
        // By 5 s the guiding panel is off, so finding it on later proves the timeline restarted.
        var first = h.Controller;
        h.Click("Replay");
        h.Host.Step(4);

        Assert.NotSame(first, h.Controller);
        Assert.True(h.Controller.GuidingPanel!.ActiveSelf);
    }
}
