/*
 * Walks the menu with keys and gamepad buttons instead of clicks, following which button has the
 * focus and which panel is open. MenuHost supplies the running menu, and FocusWalk does the
 * gamepad presses and the search for buttons the arrows cannot reach. The first two tests follow
 * fixed routes; the last opens each panel by clicks and then runs that search.
 */
using Curbside.Engine.Input;
using Curbside.Game.Tests.TestKit;

namespace Curbside.Game.Tests.Menu;

/// <summary>The menu played with the keyboard alone, on the real content.</summary>
public class MenuFocusTests
{
    /// <summary>
    /// Null when no button has the focus.
    /// </summary>
    private static string? Focused(MenuHost m) => m.Runtime.Ui.Focused?.ButtonName;

    private static void Pad(MenuHost m, GamepadButton b) => FocusWalk.Pad(m.Runtime, m.Host, b);

    private static void AssertEveryButtonReachable(MenuHost m, string panel) => FocusWalk.AssertEveryButtonReachable(m.Runtime, m.Host, panel);

    [Fact]
    public void KeyboardAlone_GoesFromTheMainMenuIntoAStage_AndEscapeComesBack()
    {
        // Everything is unlocked because the route goes on to car 2 and its third stage, which a
        // new installation keeps locked.
        var m = MenuHost.StartMenu(MenuHost.EverythingOpen());

        m.Press(Key.Down);
        Assert.Equal("Play", Focused(m));
        m.Press(Key.Enter);
        Assert.True(m.IsActive("/Ui/CarSelectionPanel"));
        m.Press(Key.Down);
        Assert.Equal("Select", Focused(m));
        m.Press(Key.Escape);
        Assert.True(m.IsActive("/Ui/MainMenuPanel"));
        m.Press(Key.Enter);
        // In the showroom Right moves on to car 2, which is why the stage list below starts at
        // Car2Stage1.
        m.Press(Key.Right);
        Assert.True(m.IsActive("/Ui/CarSelectionPanel"));
        m.Press(Key.Enter);
        Assert.True(m.IsActive("/Ui/LevelSelectionPanel"));
        m.Press(Key.Down);
        Assert.Equal("Car2Stage1", Focused(m));
        m.Press(Key.Right);
        m.Press(Key.Right);
        Assert.Equal("Car2Stage3", Focused(m));
        m.Press(Key.Enter);

        // Car 2 and stage 3 are stored as 23.
        Assert.Equal(23, m.Prefs.GetInt("CarNumStageNum"));
        m.Host.Step(3);
        Assert.Equal("GamePlay", m.SceneName);
    }

    [Fact]
    public void GamepadAlone_OpensSettingsAndLeavesThem()
    {
        var m = MenuHost.StartMenu();

        Pad(m, GamepadButton.DpadDown);
        Pad(m, GamepadButton.DpadDown);
        Assert.Equal("Settings", Focused(m));
        Pad(m, GamepadButton.South);
        Assert.True(m.IsActive("/Ui/SettingsPanel"));
        // The opened panel must take the focus, or the gamepad would have no button to act on.
        Assert.NotNull(Focused(m));
        Pad(m, GamepadButton.East);
        Assert.False(m.IsActive("/Ui/SettingsPanel"));
    }

    /// <summary>
    /// Each row holds a label for failure messages, the clicks that lead to the panel, and "open"
    /// when all cars and stages should be unlocked. Seven clicks on Right go from car 1 to car 8,
    /// the last.
    /// </summary>
    public static TheoryData<string, string, string> Panels() => new()
    {
        { "main menu", "", "" },
        { "settings", "Settings", "" },
        { "exit", "Exit", "" },
        { "showroom, free car", "Play", "" },
        { "showroom, car for sale", "Play,Right", "" },
        { "showroom, last car", "Play,Right,Right,Right,Right,Right,Right,Right", "" },
        { "stages, all locked", "Play,Select", "" },
        { "stages, all open", "Play,Right,Right,Select", "open" },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void EveryMenuPanel_HasEachButtonInReachOfTheArrows(string panel, string clicks, string stored)
    {
        var m = MenuHost.StartMenu(stored == "open" ? MenuHost.EverythingOpen() : null);
        foreach (var name in clicks.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            m.Click(name);
            // A frame after each click lets the menu refresh before the next button is looked up.
            m.Host.Step();
        }

        AssertEveryButtonReachable(m, panel);
    }
}
