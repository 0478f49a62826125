using Curbside.Engine.Input;
using Curbside.Engine.Ui;

namespace Curbside.Game.Tests.Menu;

/// <summary>The menu played with the keyboard alone, on the real content.</summary>
public class MenuFocusTests
{
    private static readonly GamepadButton[] Directions = [GamepadButton.DpadUp, GamepadButton.DpadDown, GamepadButton.DpadLeft, GamepadButton.DpadRight];

    private static string? Focused(MenuHost m) => m.Runtime.Ui.Focused?.ButtonName;

    private static void Pad(MenuHost m, GamepadButton b)
    {
        m.Runtime.Input.SetPadButton(b, true);
        m.Host.Step();
        m.Runtime.Input.SetPadButton(b, false);
        m.Host.Step();
    }

    // From where the focus starts, the d-pad alone must reach every button the panel shows (the
    // keyboard's arrows do the same where no button takes them as a shortcut). The walk never
    // presses anything: each direction is tried from each button reached.
    private static void AssertEveryButtonReachable(MenuHost m, string panel)
    {
        var ui = m.Runtime.Ui;
        var buttons = ui.FocusCandidates().ToList();
        Assert.NotEmpty(buttons);
        var clicksBefore = m.Runtime.Events.OfType("button").Count;
        Pad(m, GamepadButton.DpadDown);
        Assert.NotNull(ui.Focused);
        var reached = new HashSet<Button> { ui.Focused! };
        var queue = new Queue<Button>(reached);
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            foreach (var direction in Directions)
            {
                Assert.True(ui.Focus(from));
                Pad(m, direction);
                if (ui.Focused is { } now && reached.Add(now))
                    queue.Enqueue(now);
            }
        }

        var missed = buttons.Where(b => !reached.Contains(b)).Select(b => b.SceneObject.Path);
        Assert.True(!missed.Any(), $"{panel}: the d-pad never reaches {string.Join(", ", missed)}");
        Assert.Equal(clicksBefore, m.Runtime.Events.OfType("button").Count);
    }

    [Fact]
    public void KeyboardAlone_GoesFromTheMainMenuIntoAStage_AndEscapeComesBack()
    {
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
        Assert.NotNull(Focused(m));
        Pad(m, GamepadButton.East);
        Assert.False(m.IsActive("/Ui/SettingsPanel"));
    }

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
            m.Host.Step();
        }

        AssertEveryButtonReachable(m, panel);
    }
}
