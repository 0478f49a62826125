/*
 * Checks that the retry key acts as one press of Replay from play and from each panel, and that
 * rebinding moves both the key and the label that names it. Keys are set down, held for one frame
 * and released, as the game reads them while stepping. A restart is recognised by a different
 * controller after three more frames.
 */
using Curbside.Engine.Input;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Gameplay;

public class QuickRetryTests
{
    [Theory]
    [InlineData("play")]
    [InlineData("pause")]
    [InlineData("complete")]
    [InlineData("fail")]
    public void R_RestartsTheStageOnceAsReplay_FromEveryState(string state)
    {
        var h = GameplayHarness.Content(23);
        h.Host.Step(2);
        var before = h.Controller;
        switch (state)
        {
            case "pause":
                before.BtnArgs("Pause");
                break;
            case "complete":
                // The panel is simply switched on, which spares driving the stage to its end.
                before.CompletePanel!.SetActive(true);
                break;
            case "fail":
                h.LevelFail.LevelFailDelay();
                break;
        }

        h.Host.Step(1);
        // Counted after the set-up, since pausing through BtnArgs plays the click too; only the
        // key's own click remains in the difference.
        var clicks = before.Click!.PlayCount;
        h.Runtime.Input.SetKey(Key.R, true);
        h.Host.Step(1);
        h.Runtime.Input.SetKey(Key.R, false);

        Assert.Equal(1, before.Click.PlayCount - clicks);
        Assert.Equal(1f, h.Runtime.Clock.TimeScale);
        h.Host.Step(3);
        Assert.Equal("GamePlay", h.Runtime.Scenes.Active!.Name);
        Assert.NotSame(before, h.Controller);
        // The same stage comes back: code 23 is the third child of car 2's stages.
        Assert.True(h.Controller.Car2Stages!.GetChild(2).ActiveSelf);
        Assert.False(h.Controller.PausePanel!.ActiveSelf);
    }

    [Fact]
    public void PausePanel_ShowsTheRetryKey()
    {
        var h = GameplayHarness.Content(11);
        h.Host.Step(2);
        var replay = h.Controller.PausePanel!.FindChild("Box")!.FindChild("Head")!.FindChild("Replay")!.GetComponent<Engine.Ui.Button>()!;
        Assert.Contains("(R)", replay.Text, StringComparison.Ordinal);
        Assert.Equal("@Retry", replay.Shortcut);
        // The key handling sits on the controller's own object, so each reload brings it along.
        Assert.NotNull(h.Controller.SceneObject.GetComponent<QuickRetry>());
    }

    [Fact]
    public void ReboundRetryAndPause_WorkFromTheNewKeys_AndThePanelsSayWhich()
    {
        var h = GameplayHarness.Content(11);
        h.Host.Step(2);
        // Both keys are bound before the panel opens, and its label must then read T in place of
        // R.
        Assert.True(h.Runtime.Bindings.TryBindKey(InputAction.Retry, Key.T, out _));
        Assert.True(h.Runtime.Bindings.TryBindKey(InputAction.Pause, Key.P, out _));
        var game = h.Controller;

        h.Runtime.Input.SetKey(Key.P, true);
        h.Host.Step(1);
        h.Runtime.Input.SetKey(Key.P, false);
        h.Host.Step(1);

        Assert.True(game.PausePanel!.ActiveSelf);
        Assert.Equal(0f, h.Runtime.Clock.TimeScale);
        var replay = game.PausePanel.FindChild("Box")!.FindChild("Head")!.FindChild("Replay")!.GetComponent<Engine.Ui.Button>()!;
        Assert.Equal("Replay (T)", replay.Text);

        // Time is frozen here, so this also shows that the new retry key works while paused.
        h.Runtime.Input.SetKey(Key.T, true);
        h.Host.Step(1);
        h.Runtime.Input.SetKey(Key.T, false);
        h.Host.Step(3);
        Assert.NotSame(game, h.Controller);
        Assert.Equal(1f, h.Runtime.Clock.TimeScale);
    }
}
