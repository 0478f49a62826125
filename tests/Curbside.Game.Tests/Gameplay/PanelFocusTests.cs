/*
 * Drives the pause, fail and complete panels through pad presses and looks at where focus lands.
 * FocusWalk supplies the presses and the check that every button can be reached, and that check
 * returns the button whose name each test compares with the expected starting one. While driving
 * there is no focus at all.
 */
using Curbside.Engine.Input;
using Curbside.Game.Tests.TestKit;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>The in-game panels played with a gamepad alone, on the real scene.</summary>
public class PanelFocusTests
{
    [Fact]
    public void WhileDriving_TheDpadMovesNoFocus()
    {
        var h = GameplayHarness.Content(21);
        FocusWalk.Pad(h.Runtime, h.Host, GamepadButton.DpadDown);

        Assert.Null(h.Runtime.Ui.Focused);
    }

    [Fact]
    public void PausePanel_EveryButtonInReach_AndBGoesBackToDriving()
    {
        var h = GameplayHarness.Content(21);
        // The same button opens the panel from driving and closes it again below, which also sets
        // time running.
        FocusWalk.Pad(h.Runtime, h.Host, GamepadButton.East);
        Assert.True(h.Controller.PausePanel!.ActiveSelf);

        Assert.Equal("Resume", FocusWalk.AssertEveryButtonReachable(h.Runtime, h.Host, "pause").ButtonName);
        FocusWalk.Pad(h.Runtime, h.Host, GamepadButton.East);
        Assert.False(h.Controller.PausePanel.ActiveSelf);
        Assert.Equal(1f, h.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void FailPanel_EveryButtonInReach_AndAReplays()
    {
        var h = GameplayHarness.Content(21);
        h.LevelFail.LevelFailDelay();
        h.Host.Step();

        var start = FocusWalk.AssertEveryButtonReachable(h.Runtime, h.Host, "fail");
        Assert.Equal("Replay", start.ButtonName);
        // Focus is put back on Replay explicitly, so the South press does not depend on where the
        // reachability walk ended.
        Assert.True(h.Runtime.Ui.Focus(start));
        FocusWalk.Pad(h.Runtime, h.Host, GamepadButton.South);
        Assert.Equal("Replay", h.Events.OfType("button")[^1].GetProperty("name").GetString());
    }

    [Fact]
    public void CompletePanel_StartsOnContinue_WithEveryButtonInReach()
    {
        var h = GameplayHarness.Content(11, autopilot: true);
        // The panel is reached by really finishing the stage, with at most 60 s allowed for the
        // autopilot.
        Assert.True(h.Host.RunUntil(() => h.Events.OfType("complete").Count > 0, 60), "stage 11 was not completed");
        h.Host.Step(2);

        Assert.Equal("Continue", FocusWalk.AssertEveryButtonReachable(h.Runtime, h.Host, "complete").ButtonName);
    }
}
