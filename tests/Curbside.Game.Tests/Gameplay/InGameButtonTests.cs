/*
 * Checks what each in-game button name does to the time scale, the panels, the click sound and the
 * active scene. A click takes effect at once on panels and time scale, while a scene change is
 * only checked after three more frames. Several tests freeze the game first, so that a time scale
 * of 1 or 0 afterwards shows whether the button restored it or left it alone.
 */
namespace Curbside.Game.Tests.Gameplay;

public class InGameButtonTests
{
    [Fact]
    public void Pause_FreezesAndShowsPanel_AndResumeUndoes()
    {
        var h = GameplayHarness.Code(11);
        h.Click("Pause");
        // The second Pause changes nothing but the sound count, so it is no toggle and one Resume
        // is enough.
        h.Click("Pause");

        Assert.Equal(0f, h.Runtime.Clock.TimeScale);
        Assert.True(h.Controller.PausePanel!.ActiveSelf);
        Assert.Equal(2, h.Controller.Click!.PlayCount);
        h.Click("Resume");
        Assert.Equal(1f, h.Runtime.Clock.TimeScale);
        Assert.False(h.Controller.PausePanel.ActiveSelf);
    }

    [Fact]
    public void Resume_UnfreezesAfterFailure()
    {
        var h = GameplayHarness.Code(11);
        h.LevelFail.LevelFailDelay();
        h.Click("Resume");

        Assert.Equal(1f, h.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void Home_ShowsLoadingAndLoadsMenu_Running()
    {
        var h = GameplayHarness.Code(11);
        h.Click("Pause");
        h.Click("Home");

        Assert.True(h.Controller.LoadingPanel!.ActiveSelf);
        Assert.Equal(1f, h.Runtime.Clock.TimeScale);
        h.Host.Step(3);
        Assert.Equal("MainMenu", h.Runtime.Scenes.Active!.Name);
    }

    [Fact]
    public void Replay_ReloadsGameplay_Running()
    {
        var h = GameplayHarness.Code(23);
        h.LevelFail.LevelFailDelay();
        // Kept because the reload builds a new controller, which h.Controller then returns.
        var before = h.Controller;
        h.Click("Replay");

        Assert.False(h.Controller.LoadingPanel!.ActiveSelf);
        Assert.Equal(1f, h.Runtime.Clock.TimeScale);
        h.Host.Step(3);
        Assert.Equal("GamePlay", h.Runtime.Scenes.Active!.Name);
        Assert.NotSame(before, h.Controller);
        // Code 23 is car 2, stage 3, hence child index 2.
        Assert.True(h.Controller.Car2Stages!.GetChild(2).ActiveSelf);
    }

    [Fact]
    public void Next_AsksForCarSelection_AndLoadsMenu_KeepingTimeScale()
    {
        var h = GameplayHarness.Code(11);
        // Leaves the scale at 0, which Next must keep; the menu still loads while time is frozen.
        h.Click("Pause");
        h.Click("Next");

        Assert.Equal(1, h.Runtime.Prefs.GetInt("CarSel"));
        Assert.Equal(0f, h.Runtime.Clock.TimeScale);
        Assert.False(h.Controller.LoadingPanel!.ActiveSelf);
        h.Host.Step(3);
        Assert.Equal("MainMenu", h.Runtime.Scenes.Active!.Name);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("HOME")]
    [InlineData("")]
    [InlineData("Next ")]
    public void OtherNames_DoNothing(string name)
    {
        // Names must match exactly, in case and in spaces; any of these leaves even the click
        // sound unplayed.
        var h = GameplayHarness.Code(11);
        h.Click(name);
        h.Host.Step(3);

        Assert.Equal(0, h.Controller.Click!.PlayCount);
        Assert.Equal(1f, h.Runtime.Clock.TimeScale);
        Assert.Equal("GamePlay", h.Runtime.Scenes.Active!.Name);
        Assert.Equal(0, h.Runtime.Prefs.GetInt("CarSel"));
    }
}
