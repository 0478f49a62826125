/*
 * Checks the stage clock: how remaining seconds are shown, how a countdown ticks, and what happens
 * at zero. Each test launches the code-built scene through GameplayHarness.Code, moves time on
 * with Host.Step or Host.Run, then reads the label, the panels and the static
 * GamePlayScript.Timert. Launching resets Timert to 0, so a test that wants another value must
 * write it after the Code call. Some tests let the stage start its own countdown, others call
 * StartTimerCoroutine directly.
 */
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Gameplay;

public class CountdownTests
{
    /// <summary>
    /// Seconds of running after launch until a stage's own countdown has just begun. Tests add a
    /// fraction, such as 0.5, so that they look between two ticks and a frame more or less does not
    /// change the result.
    /// </summary>
    private const double Start = 4.1;

    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(9, "0:09")]
    [InlineData(59, "0:59")]
    [InlineData(60, "1:00")]
    [InlineData(65, "1:05")]
    [InlineData(125, "2:05")]
    [InlineData(239, "3:59")]
    [InlineData(240, "4:00")]
    public void Display_ShowsMinutesAndTwoDigitSeconds_ForRemainingSeconds(int seconds, string shown)
    {
        var h = GameplayHarness.Code(11);
        GamePlayScript.Timert = seconds;
        // The label is refreshed by a frame, not by the write to Timert, so one step is needed
        // before reading it.
        h.Host.Step();

        Assert.Equal(shown, h.Controller.Timet!.Text);
    }

    [Fact]
    public void Clock_BlinksRedInTheLastTenSeconds_WithTheBeeps_AndIsPlainBefore()
    {
        var h = GameplayHarness.Code(11);
        GamePlayScript.Timert = 30;
        h.Host.Step();
        var plain = h.Controller.Timet!.Color;

        GamePlayScript.Timert = 10;
        h.Host.Step();
        var ten = h.Controller.Timet.Color;
        GamePlayScript.Timert = 9;
        h.Host.Step();
        var nine = h.Controller.Timet.Color;
        GamePlayScript.Timert = 0;
        h.Host.Step();

        // Ten and nine must differ from each other as well as from the plain colour, which is what
        // makes it a blink; at 0 the plain colour is back.
        Assert.NotEqual(plain, ten);
        Assert.NotEqual(plain, nine);
        Assert.NotEqual(ten, nine);
        Assert.Equal(plain, h.Controller.Timet.Color);
    }

    [Fact]
    public void Countdown_CountsDownEachRealSecond_AndFailsAtZero()
    {
        var h = GameplayHarness.Code(42);
        // A leftover value that must not show: stage 42 has one minute, so the label reads 1:00
        // and the first tick gives 59.
        GamePlayScript.Timert = 42;
        h.Host.Run(Start + 0.5);
        Assert.True(h.Controller.TimerPanel!.ActiveSelf);
        Assert.Equal("1:00", h.Controller.Timet!.Text);
        Assert.Single(h.Events.OfType("countdown"));

        h.Host.Run(1);
        Assert.Equal(59, GamePlayScript.Timert);
        h.Host.Run(58);
        Assert.Equal("0:01", h.Controller.Timet.Text);
        Assert.False(h.LevelFail.LevelFailPanel!.ActiveSelf);

        h.Host.Run(1);
        Assert.Equal(0, GamePlayScript.Timert);
        Assert.True(h.LevelFail.LevelFailPanel!.ActiveSelf);
        Assert.Equal(0f, h.Runtime.Clock.TimeScale);
        Assert.False(h.Controller.ControllerButton!.ActiveSelf);
        // Assert.Single also fails on a second fail event, so the stage must fail exactly once.
        Assert.Equal("time", Assert.Single(h.Events.OfType("fail")).GetProperty("reason").GetString());
    }

    [Fact]
    public void Countdown_GoesOnInRealTime_WhilePaused()
    {
        var h = GameplayHarness.Code(41);
        h.Host.Run(Start + 10.5);
        var before = GamePlayScript.Timert;
        h.Click("Pause");
        h.Host.Run(30);

        // Two minutes less 10 ticks leaves 110 on pausing, and 30 paused seconds bring it to 80.
        Assert.Equal(before - 30, GamePlayScript.Timert);
    }

    [Fact]
    public void Countdown_ReachingZeroWhilePaused_FailsWhilePaused()
    {
        var h = GameplayHarness.Code(42);
        h.Host.Run(Start + 50.5);
        h.Click("Pause");
        // About 10 seconds are left on pausing, so 15 more pass zero with the pause panel still
        // open.
        h.Host.Run(15);

        Assert.True(h.LevelFail.LevelFailPanel!.ActiveSelf);
        Assert.True(h.Controller.PausePanel!.ActiveSelf);
    }

    [Fact]
    public void StopTimer_FreezesRemainingSeconds()
    {
        var h = GameplayHarness.Code(72);
        h.Host.Run(Start + 18.5);
        h.Controller.StopTimer();
        var left = GamePlayScript.Timert;
        h.Host.Run(10);

        // Stage 72 has four minutes: 240 less 18 whole seconds is 222, and the half second does
        // not count.
        Assert.Equal(4 * 60 - 18, left);
        Assert.Equal(left, GamePlayScript.Timert);
        Assert.False(h.LevelFail.LevelFailPanel!.ActiveSelf);
    }

    [Fact]
    public void Countdown_FailsAtOnce_WhenMinutesMissing()
    {
        // The callback runs after the launch keys are written, so this 0 replaces the stage's own
        // minutes.
        var h = GameplayHarness.Code(41, before: r => r.Prefs.SetInt("TimeSaver", 0));
        h.Host.Run(Start + 0.05);

        Assert.True(h.LevelFail.LevelFailPanel!.ActiveSelf);
        Assert.True(h.Controller.TimerPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void StartTimerCoroutine_FailsAtOnce_ForNonPositiveMinutes(int minutes)
    {
        var h = GameplayHarness.Code(11);
        GamePlayScript.Timert = 17;
        h.Controller.StartTimerCoroutine(minutes);

        Assert.True(h.LevelFail.LevelFailPanel!.ActiveSelf);
        // No frame is run here: the failure happens inside the call, and the shared value is left
        // alone.
        Assert.Equal(17, GamePlayScript.Timert);
    }

    [Fact]
    public void TwoCountdowns_FirstToZeroStopsBoth()
    {
        var h = GameplayHarness.Code(11);
        h.Controller.StartTimerCoroutine(2);
        h.Host.Run(30.5);
        h.Controller.StartTimerCoroutine(1);
        // The second countdown uses up its 60 seconds while the first still has about 29 left; the
        // running count of 0 shows that the first was ended too.
        h.Host.Run(60);

        Assert.True(h.LevelFail.LevelFailPanel!.ActiveSelf);
        Assert.Equal(0, GamePlayScript.Timert);
        Assert.Equal(0, h.Runtime.Routines.RunningCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(42)]
    [InlineData(179)]
    public void Display_ShowsTheCountdownsOwnMinutes_DuringItsFirstSecond(int leftByEarlierCountdown)
    {
        var h = GameplayHarness.Code(41);
        GamePlayScript.Timert = leftByEarlierCountdown;
        h.Host.Run(Start + 0.9);

        Assert.Equal("2:00", h.Controller.Timet!.Text);
        // The shared value is the display's business only: it still holds what was left behind.
        Assert.Equal(leftByEarlierCountdown, GamePlayScript.Timert);

        // Crosses the first tick, from 0.9 to 1.1 seconds into the countdown; only then is Timert
        // written, as 120 - 1 = 119.
        h.Host.Run(0.2);
        Assert.Equal("1:59", h.Controller.Timet.Text);
        Assert.Equal(119, GamePlayScript.Timert);
    }
}
