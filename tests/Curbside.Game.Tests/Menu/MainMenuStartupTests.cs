/*
 * Checks what the menu rebuilds from stored keys on its first frame: the open panel, the sound
 * buttons, the car on show, the coins and the stage locks. MenuHost.StartMenu loads the keys, sets
 * the static CarNum and runs that frame, so most tests only read the result. Others load the menu
 * again, because CarNum and Instance are statics that outlive a scene. The last test runs the menu
 * script in a scene that lacks most of its objects.
 */
using Curbside.Engine.Scenes;
using Curbside.Game.Menu;

namespace Curbside.Game.Tests.Menu;

public class MainMenuStartupTests
{
    /// <summary>
    /// Each car's holder below this path has the five stage buttons as children 0 to 4, then the
    /// locks of stages 2 to 5 as children 5 to 8.
    /// </summary>
    private const string Locks = "/Ui/LevelSelectionPanel/CarsLevels";

    /// <summary>
    /// Only the exact value 1 counts. SoundOn=1 brings up the SoundOff button unless SoundOff is 1
    /// as well, and SoundOn=2 does nothing. CarSel=1 opens the showroom once and is reset to 0,
    /// while CarSel=2 is left as it was.
    /// </summary>
    [Theory]
    // stored keys, showroom index of the run, panel that opens, SoundOn shown, SoundOff shown, CarSel afterwards
    [InlineData("", 0, "MainMenuPanel", true, false, 0)]
    [InlineData("SoundOn=1", 0, "MainMenuPanel", false, true, 0)]
    [InlineData("SoundOff=1", 0, "MainMenuPanel", true, false, 0)]
    [InlineData("SoundOn=1,SoundOff=1", 0, "MainMenuPanel", true, false, 0)]
    [InlineData("SoundOn=2", 0, "MainMenuPanel", true, false, 0)]
    [InlineData("CarSel=1", 0, "CarSelectionPanel", true, false, 0)]
    [InlineData("CarSel=2", 0, "MainMenuPanel", true, false, 2)]
    [InlineData("Car=6,CarSel=1,SoundOn=1", 3, "CarSelectionPanel", false, true, 0)]
    public void Restore_RebuildsScreens_FromStoredKeys(string stored, int carNum, string openPanel, bool soundOnShown, bool soundOffShown, int carSelAfter)
    {
        var menu = MenuHost.StartMenu(MenuHost.Keys(stored), carNum);

        Assert.Same(menu.Menu, MainMenuScript.Instance);
        // The showroom index wins over the stored car: in the last case Car=6 is stored, but index
        // 3 makes it 4.
        Assert.Equal(carNum + 1, menu.Prefs.GetInt("Car"));
        Assert.True(menu.Find("/Showroom/Turntable/Vehicles").GetChild(carNum).ActiveSelf);
        Assert.Equal(openPanel == "MainMenuPanel", menu.IsActive("/Ui/MainMenuPanel"));
        Assert.Equal(openPanel == "CarSelectionPanel", menu.IsActive("/Ui/CarSelectionPanel"));
        Assert.Equal(soundOnShown, menu.Find("/Ui/SettingsPanel/Card/SoundOn").ActiveSelf);
        Assert.Equal(soundOffShown, menu.Find("/Ui/SettingsPanel/Card/SoundOff").ActiveSelf);
        Assert.Equal(carSelAfter, menu.Prefs.GetInt("CarSel"));
        // The stored sound keys choose a button; they never pause the audio.
        Assert.False(menu.Runtime.Audio.Paused);
    }

    [Fact]
    public void Restore_ShowsEmptyProgress_OnNewInstallation()
    {
        var menu = MenuHost.StartMenu();
        menu.Host.Step();

        Assert.Equal("0", menu.Menu.Coins!.Text);
        var vehicles = menu.Find("/Showroom/Turntable/Vehicles");
        Assert.Equal([true, false, false, false, false, false, false, false], vehicles.Children.Select(c => c.ActiveSelf));
        Assert.All(menu.Find("/Ui/CarSelectionPanel/Bottom/Prices").Children, overlay => Assert.False(overlay.ActiveSelf));
        for (var c = 1; c <= 8; c++)
        {
            // Stage 1 has no lock, so the loop starts at 2. The lock of stage s is child s + 3,
            // which puts stage 5 at child 8.
            for (var s = 2; s <= 5; s++)
                Assert.True(menu.Find($"{Locks}/Car{c}Stages").GetChild(s + 3).ActiveSelf, $"car {c} stage {s} should be locked");
        }
    }

    /// <summary>
    /// In the last case Car3Stage3Unlock is 2, so that stage stays locked and only 3:5 opens.
    /// </summary>
    [Theory]
    [InlineData("Car2Stage4Unlock=1", "2:4")]
    [InlineData("Car1Stage2Unlock=1,Car8Stage5Unlock=1", "1:2,8:5")]
    [InlineData("Car3Stage3Unlock=2,Car3Stage5Unlock=1", "3:5")]
    public void Restore_HidesLockOverlays_OfOpenStagesOnly(string stored, string open)
    {
        // Reads the characters at positions 0 and 2, so "2:4" becomes car 2, stage 4. This works
        // for single digits only.
        var opened = open.Split(',').Select(p => (Car: p[0] - '0', Stage: p[2] - '0')).ToHashSet();

        var menu = MenuHost.StartMenu(MenuHost.Keys(stored));

        for (var c = 1; c <= 8; c++)
        {
            var holder = menu.Find($"{Locks}/Car{c}Stages");
            for (var s = 2; s <= 5; s++)
                Assert.Equal(!opened.Contains((c, s)), holder.GetChild(s + 3).ActiveSelf);
            for (var i = 0; i < 5; i++)
                Assert.True(holder.GetChild(i).ActiveSelf, "stage buttons are never hidden");
        }
    }

    [Fact]
    public void Restore_HidesAllThirtyTwoLocks_WhenEveryStageIsOpen()
    {
        var menu = MenuHost.StartMenu(MenuHost.EverythingOpen());

        for (var c = 1; c <= 8; c++)
        {
            var holder = menu.Find($"{Locks}/Car{c}Stages");
            Assert.All(Enumerable.Range(5, 4), i => Assert.False(holder.GetChild(i).ActiveSelf));
        }
    }

    [Fact]
    public void Restore_ClearsGuidanceFlags_AndReplacesInstance_OnEveryMenuStart()
    {
        var menu = MenuHost.StartMenu(MenuHost.EverythingOpen());
        menu.ShowCar(1);
        menu.Click("Select");
        // This stage raises ThreeTimes, which gives the later check something to find cleared.
        menu.Click("Car1Stage1");
        var first = menu.Menu;
        Assert.True(menu.Host.RunUntil(() => menu.SceneName == "GamePlay", 1));

        // The gameplay scene reads the flags of the menu that launched it, after that menu is gone.
        Assert.Same(first, MainMenuScript.Instance);
        // The scene object is gone, but the static reference keeps the component, so its flags can
        // still be read.
        Assert.False(first.SceneObject.IsAlive);
        Assert.True(first.ThreeTimes);

        menu.Runtime.Scenes.LoadScene("MainMenu");
        // The scene name alone is not enough to wait for, since the checks below need the new menu
        // to have replaced Instance.
        Assert.True(menu.Host.RunUntil(() => menu.SceneName == "MainMenu" && MainMenuScript.Instance != first, 1));
        Assert.False(menu.Menu.ThreeTimes);
        Assert.False(menu.Menu.TimeTeller);
    }

    [Fact]
    public void Restore_KeepsCarOnShow_AcrossMenuLoads()
    {
        var menu = MenuHost.StartMenu(MenuHost.EverythingOpen());
        // Showing car 5 takes four clicks on Right, which leaves CarNum at 4. That static carries
        // the choice over the load.
        menu.ShowCar(5);
        menu.Runtime.Scenes.LoadScene("MainMenu");
        // The scene has the same name before and after the load, so the wait looks at the frame
        // count and a living menu instead.
        Assert.True(menu.Host.RunUntil(() => menu.Menu.SceneObject.IsAlive && menu.Runtime.Clock.Frame > 3, 1));
        menu.Host.Step();

        Assert.Equal(4, MainMenuScript.CarNum);
        Assert.Equal(5, menu.Prefs.GetInt("Car"));
        Assert.True(menu.Find("/Showroom/Turntable/Vehicles").GetChild(4).ActiveSelf);
        Assert.True(menu.IsActive("/Ui/MainMenuPanel"));
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(1234567, "1234567")]
    [InlineData(-40, "-40")]
    public void Refresh_ShowsBalanceInPlainDigits_OnTheNextFrame(int coins, string shown)
    {
        var menu = MenuHost.StartMenu(MenuHost.Keys("Coins=7"));
        Assert.Equal("7", menu.Menu.Coins!.Text);

        // The key is changed behind the menu's back, so the new text shows that the balance is
        // read again while the menu runs.
        menu.Prefs.SetInt("Coins", coins);
        menu.Host.Step();

        Assert.Equal(shown, menu.Menu.Coins!.Text);
    }

    [Fact]
    public void DamagedScene_IsReportedOnce_AndTheButtonsSkipWhatIsMissing()
    {
        var game = MenuHost.Create(MenuHost.Keys("Coins=9000,CarSel=1"));
        game.Runtime.Scenes.Register("Damaged", scene =>
        {
            // Two cars instead of eight, and Vehicles is the only reference bound on the script;
            // the screens, prices and texts are left unset.
            var vehicles = new SceneObject("Vehicles");
            vehicles.AddChild(new SceneObject("Car1"));
            vehicles.AddChild(new SceneObject("Car2"));
            var controller = new SceneObject("MenuController");
            scene.AddRoot(vehicles);
            scene.AddRoot(controller);
            controller.AddComponent(new MainMenuScript { Vehicles = vehicles });
        });
        Assert.True(game.Runtime.Start("Damaged"));
        game.Host.Step();

        // BtnArgs is called directly because this scene has no buttons to click. The names cover
        // browsing past the second car, buying, choosing a stage, sound and the exit dialog.
        foreach (var name in new[] { "Right", "Right", "Right", "Left", "CarLock5", "Select", "Car4Stage1", "Play", "SoundOn", "Exit", "No" })
            game.Menu.BtnArgs(name);
        game.Host.Step(3);

        // Single requires one log line for the whole run. Both problems must therefore be gathered
        // into the same report, and neither the buttons nor the extra frames may add another.
        var report = Assert.Single(game.Platform.LogLines);
        Assert.Contains("Prices is not bound", report, StringComparison.Ordinal);
        Assert.Contains("Vehicles has 2 children, not 8", report, StringComparison.Ordinal);
        // The stage choice and the purchase are still stored although the screens that would show
        // them are missing.
        Assert.Equal(41, game.Prefs.GetInt("CarNumStageNum"));
        Assert.Equal(1, game.Prefs.GetInt("CarLock5"));
    }
}
