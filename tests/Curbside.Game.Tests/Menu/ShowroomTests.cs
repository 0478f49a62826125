/*
 * Checks what the showroom does: moving along the eight cars, covering Select with a price until a
 * car is bought, charging coins, naming the car on show and moving the turntable and camera. Tests
 * reach a car through MenuHost and then compare the scene objects with the stored preferences.
 * Some changes appear within the click and others when the next frame refreshes the menu, so where
 * a test steps the host is part of what it proves. Cars count from 1 in preferences and from 0 in
 * MainMenuScript.CarNum.
 */
using Curbside.Engine.Scenes;
using Curbside.Game.Menu;

namespace Curbside.Game.Tests.Menu;

public class ShowroomTests
{
    private const string Prices = "/Ui/CarSelectionPanel/Bottom/Prices";

    /// <summary>
    /// In car order, so index 0 is car 1.
    /// </summary>
    private static SceneObject[] Cars(MenuHost menu) => [.. menu.Find("/Showroom/Turntable/Vehicles").Children];

    /// <summary>
    /// Car 1 has no price, so there are seven overlays and car n sits at index n - 2.
    /// </summary>
    private static bool[] Overlays(MenuHost menu) => [.. menu.Find(Prices).Children.Select(o => o.ActiveSelf)];

    [Fact]
    public void Left_AtFirstCar_KeepsCarOne_AndHidesEveryOverlay()
    {
        var menu = MenuHost.StartMenu();
        menu.Click("Play");
        // Child 3 is the overlay of car 5, opened by hand so that there is something for Left to
        // hide.
        menu.Find(Prices).GetChild(3).SetActive(true);

        menu.Click("Left");

        Assert.Equal(0, MainMenuScript.CarNum);
        Assert.Equal(1, menu.Prefs.GetInt("Car"));
        Assert.True(Cars(menu)[0].ActiveSelf);
        Assert.All(Overlays(menu), Assert.False);
    }

    [Fact]
    public void Right_AtLastCar_KeepsCarEight_AndShowsItsOverlayUntilTheRefreshSeesItBought()
    {
        var menu = MenuHost.StartMenu();
        menu.ShowCar(8);
        // There is no wrapping round: a press on car 8 stays there and keeps its overlay, the last
        // of the seven.
        menu.Click("Right");

        Assert.Equal(7, MainMenuScript.CarNum);
        Assert.Equal(8, menu.Prefs.GetInt("Car"));
        Assert.Equal([false, false, false, false, false, false, true], Overlays(menu));
        Assert.Equal(1, Cars(menu).Count(c => c.ActiveSelf));

        // Writing the lock straight into the preferences skips the purchase code. The click alone
        // therefore still shows the overlay, and the refresh on the next frame takes it down.
        menu.Prefs.SetInt("CarLock8", 1);
        menu.Click("Right");
        Assert.True(Overlays(menu)[6]);
        menu.Host.Step();
        Assert.False(Overlays(menu)[6]);
    }

    [Fact]
    public void Right_ToUnboughtCar_ShowsItsPriceOverlay_WhichCoversSelect()
    {
        var menu = MenuHost.StartMenu();
        menu.ShowCar(2);

        // The single true is index 0, the overlay of car 2.
        Assert.Equal([true, false, false, false, false, false, false], Overlays(menu));
        Assert.False(menu.TryClick("Select", out var why));
        Assert.Contains("covered", why, StringComparison.Ordinal);
        Assert.True(menu.TryClick("CarLock2", out _));
    }

    // A large interface on a low window draws the price panel smaller: it still covers the whole
    // of Select, which keeps the same shape inside it, so no edge of Select can be pressed.
    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(1024f, 576f)]
    [InlineData(853.3f, 480f)]
    [InlineData(853.3f, 1194.7f)]
    public void PriceOverlay_CoversAllOfSelect_AtEveryInterfaceSize(float width, float height)
    {
        var menu = MenuHost.StartMenu();
        // Set before the car is shown and a frame is stepped, so the panel is laid out for this
        // size.
        menu.Runtime.Ui.CanvasSize = new System.Numerics.Vector2(width, height);
        menu.ShowCar(2);
        menu.Host.Step();

        var ui = menu.Runtime.Ui;
        // Drops the current layout, so that the rectangles below are measured afresh.
        ui.Invalidate();
        var select = ui.FindButtons("Select").Single();
        var s = ui.RectOf(select);
        var o = ui.RectOf(menu.Find(Prices).GetChild(0).GetComponent<Engine.Ui.Panel>()!);
        // Containment on all four sides: the panel starts no later than Select and ends no
        // earlier, both across and down.
        Assert.True(o.X <= s.X && o.Y <= s.Y && o.X + o.Width >= s.X + s.Width && o.Y + o.Height >= s.Y + s.Height,
            $"the price panel ({o.X:0}, {o.Y:0}, {o.Width:0}×{o.Height:0}) leaves part of Select ({s.X:0}, {s.Y:0}, {s.Width:0}×{s.Height:0}) bare");
        // Points one unit inside the top left and bottom right corners show that presses there
        // really go elsewhere, beyond what the rectangles say.
        foreach (var corner in new[] { new System.Numerics.Vector2(s.X + 1, s.Y + 1), new System.Numerics.Vector2(s.X + s.Width - 1, s.Y + s.Height - 1) })
            Assert.NotSame(select, ui.HitTest(corner));
    }

    [Fact]
    public void Right_ToBoughtCar_LeavesSelectUncovered_AfterTheRefresh()
    {
        var menu = MenuHost.StartMenu(MenuHost.Keys("CarLock2=1"));
        menu.ShowCar(2);

        Assert.All(Overlays(menu), Assert.False);
        // Click rather than TryClick: with car 2 already bought, nothing may lie over Select.
        menu.Click("Select");
        Assert.True(menu.IsActive("/Ui/LevelSelectionPanel/CarsLevels/Car2Stages"));
    }

    /// <summary>
    /// The rows sit on both sides of the prices: 1000 for car 2, 2500 for car 5 and 4000 for car 8.
    /// For example, 9000 - 2500 leaves 6500, while 2499 buys nothing and stays 2499.
    /// </summary>
    [Theory]
    // car, coins before, bought, coins after
    [InlineData(2, 1000, true, 0)]
    [InlineData(2, 999, false, 999)]
    [InlineData(2, 1001, true, 1)]
    [InlineData(5, 2499, false, 2499)]
    [InlineData(5, 9000, true, 6500)]
    [InlineData(8, 4000, true, 0)]
    [InlineData(8, 3999, false, 3999)]
    public void Purchase_BuysOnlyWithEnoughCoins(int car, int coins, bool bought, int coinsAfter)
    {
        var menu = MenuHost.StartMenu(MenuHost.Keys($"Coins={coins}"));
        menu.ShowCar(car);
        // Counted here because reaching the car may take clicks of its own; only the purchase
        // click should be added.
        var clicksBefore = menu.Clicks;

        menu.Click("CarLock" + car);

        Assert.Equal(clicksBefore + 1, menu.Clicks);
        Assert.Equal(bought ? 1 : 0, menu.Prefs.GetInt("CarLock" + car));
        Assert.Equal(coinsAfter, menu.Prefs.GetInt("Coins"));
        // A purchase hides its overlay within the click, with no frame in between.
        Assert.Equal(!bought, menu.Find(Prices).GetChild(car - 2).ActiveSelf);
        // The coin label is compared after a frame, unlike the stored amount above.
        menu.Host.Step();
        Assert.Equal(coinsAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), menu.Menu.Coins!.Text);
    }

    [Fact]
    public void Purchase_Repeated_ChargesAgain()
    {
        var menu = MenuHost.StartMenu(MenuHost.Keys("Coins=3200,CarLock3=1"));

        // Calls the button handler directly, since the overlay of a bought car is hidden and its
        // button cannot be clicked. The handler does not look at the lock: 3200 - 1500 leaves
        // 1700.
        menu.Menu.BtnArgs("CarLock3");

        Assert.Equal(1700, menu.Prefs.GetInt("Coins"));
        Assert.Equal(1, menu.Prefs.GetInt("CarLock3"));
    }

    [Fact]
    public void PriceOverlays_ShowThePriceThatIsCharged()
    {
        var menu = MenuHost.StartMenu();
        menu.Click("Play");

        // Starts at 2 because the first Right leaves car 1, which keeps the loop number equal to
        // the car on show.
        for (var car = 2; car <= 8; car++)
        {
            menu.Click("Right");
            var label = menu.Find($"{Prices}/Price{car}/Price").GetComponent<Engine.Ui.TextLabel>()!;
            Assert.Equal($"{MainMenuScript.Price(car):#,0} coins", label.Text);
            Assert.Equal("CarLock" + car, menu.Find($"{Prices}/Price{car}/CarLock{car}").GetComponent<Engine.Ui.Button>()!.ButtonName);
        }
    }

    [Fact]
    public void Nameplate_NamesTheCarOnShow()
    {
        var menu = MenuHost.StartMenu();
        menu.ShowCar(3);

        var name = menu.Find("/Ui/CarSelectionPanel/Nameplate/Name").GetComponent<Engine.Ui.TextLabel>()!.Text;
        // The expected name comes from the catalogue, so renaming a car does not break the test;
        // the check below keeps an empty name from passing.
        Assert.Equal(ShowroomCatalog.Describe(menu.Runtime, "cars/car3").Name, name);
        Assert.False(string.IsNullOrWhiteSpace(name));
        Assert.Equal("Car 3 of 8", menu.Find("/Ui/CarSelectionPanel/Nameplate/Detail").GetComponent<Engine.Ui.TextLabel>()!.Text);
    }

    [Fact]
    public void Turntable_TurnsTheCarOnShow()
    {
        var menu = MenuHost.StartMenu();
        var turntable = menu.Find("/Showroom/Turntable");
        var before = turntable.Rotation;

        menu.Host.Run(1);

        Assert.NotEqual(before, turntable.Rotation);
        // The car must turn on the spot, so its holder stays on the axis to three decimals.
        Assert.Equal(0, menu.Find("/Showroom/Turntable/Vehicles").Position.X, 3);
    }

    [Fact]
    public void Camera_SitsBesideTheMainMenu_AndCentresOnTheShowroom()
    {
        var menu = MenuHost.StartMenu();
        var camera = menu.Find("/Showroom/Camera");
        menu.Host.Step();
        var beside = camera.LocalPosition;

        menu.Click("Play");
        // The camera gets two seconds to reach its new place before it is measured.
        menu.Host.Run(2);

        Assert.True(beside.X < -1f, "the car sits right of the main menu column");
        Assert.Equal(0f, camera.LocalPosition.X, 2);
        // Beside the column the free space is narrower, so the car is framed from further back.
        Assert.True(beside.Z > camera.LocalPosition.Z, $"beside the menu at z {beside.Z}, on the showroom at z {camera.LocalPosition.Z}");
    }
}
