/*
 * Checks what the menu's buttons and keys do: which screens are open afterwards, how many click
 * sounds played, which pages opened and what was saved. Most tests click through MenuHost, which
 * fails when a button is hidden or covered. Where a button cannot be clicked, or its name does not
 * exist, they call BtnArgs directly. CountingPersistence takes the place of the save file for the
 * quit test.
 */
using Curbside.Engine.Input;
using Curbside.Engine.Preferences;
using Curbside.Game.Menu;

namespace Curbside.Game.Tests.Menu;

public class MenuNavigationTests
{
    /// <summary>
    /// The order matters: active screens are listed in this order and compared with the expected
    /// text, so LevelSelectionPanel must come before LoadingPanel there too.
    /// </summary>
    private static readonly string[] Screens =
        ["MainMenuPanel", "CarSelectionPanel", "LevelSelectionPanel", "SettingsPanel", "ExitPanel", "LoadingPanel"];

    /// <summary>
    /// Settings, Exit and Loading open on top of the current screen, so two names are expected. The
    /// showroom and the stage list replace the screen before them.
    /// </summary>
    [Theory]
    // clicks in order, screens active afterwards
    [InlineData("", "MainMenuPanel")]
    [InlineData("Play", "CarSelectionPanel")]
    [InlineData("Play,CSBack", "MainMenuPanel")]
    [InlineData("Play,Select", "LevelSelectionPanel")]
    [InlineData("Play,Select,LSBack", "CarSelectionPanel")]
    [InlineData("Play,Select,LSBack,CSBack", "MainMenuPanel")]
    [InlineData("Settings", "MainMenuPanel,SettingsPanel")]
    [InlineData("Settings,SettingsBack", "MainMenuPanel")]
    [InlineData("Exit", "MainMenuPanel,ExitPanel")]
    [InlineData("Exit,No", "MainMenuPanel")]
    [InlineData("Play,Select,Car1Stage1", "LevelSelectionPanel,LoadingPanel")]
    public void Buttons_SwitchScreens_AndEachPlaysTheClick(string clicks, string expected)
    {
        var menu = MenuHost.StartMenu();

        // ClickAll runs no frames, so the loading panel is seen before the scene can change.
        menu.ClickAll(clicks);

        var active = Screens.Where(s => menu.IsActive("/Ui/" + s));
        Assert.Equal(expected.Split(','), active);
        // An empty click list splits into no entries and so expects no sound.
        Assert.Equal(clicks.Split(',', StringSplitOptions.RemoveEmptyEntries).Length, menu.Clicks);
    }

    [Fact]
    public void No_ActivatesMainMenu_EvenWhenItWasNotActive()
    {
        var menu = MenuHost.StartMenu();
        menu.Click("Play");

        // The exit panel is closed here, so Click would refuse its No button. The call shows that
        // No turns the main menu on without closing the showroom.
        menu.Menu.BtnArgs("No");

        Assert.True(menu.IsActive("/Ui/MainMenuPanel"));
        Assert.True(menu.IsActive("/Ui/CarSelectionPanel"));
    }

    [Fact]
    public void Yes_SavesUnsavedChangesAndQuits()
    {
        var saved = new CountingPersistence();
        // StartMenu takes no persistence, so the start and the first frame are done by hand.
        var menu = MenuHost.Create(persistence: saved);
        Assert.True(menu.Runtime.Start("MainMenu"));
        menu.Host.Step();
        menu.ClickAll("Settings,SoundOn,SettingsBack");
        // Counted after the mute click and with no frame in between, so the single further save
        // must come from Yes.
        var savesBefore = saved.Saves;

        menu.ClickAll("Exit,Yes");

        // The mute pressed in this same frame reaches the file before the game ends.
        Assert.True(menu.Runtime.QuitRequested);
        Assert.Equal(savesBefore + 1, saved.Saves);
        Assert.Equal(1, saved.Last["SoundOn"]);
        // Car was never clicked; the menu writes it at start, so finding it shows that the save
        // holds the other keys as well.
        Assert.Equal(1, saved.Last["Car"]);
    }

    [Fact]
    public void Links_OpenHttpsPages_AndOnlyRateUsClicks()
    {
        var menu = MenuHost.StartMenu();

        // The privacy link is silent, so the count of 1 after RateUs belongs to that button alone.
        menu.Click("PP");
        Assert.Equal(0, menu.Clicks);
        menu.Click("RateUs");
        Assert.Equal(1, menu.Clicks);

        Assert.Equal([MenuLinks.PrivacyPolicy, MenuLinks.StoreListing], menu.Platform.OpenedUrls);
        Assert.EndsWith("/policy.html", MenuLinks.PrivacyPolicy, StringComparison.Ordinal);
        var listing = new Uri(MenuLinks.StoreListing);
        Assert.Equal("https", listing.Scheme);
        Assert.Equal("?id=" + Uri.EscapeDataString(GameInfo.PackageId), listing.Query);
        Assert.Equal("https", new Uri(MenuLinks.PrivacyPolicy).Scheme);
    }

    /// <summary>
    /// Names must match exactly: wrong case, a trailing space, a car above 8 and an empty name are
    /// all ignored.
    /// </summary>
    [Theory]
    [InlineData("play")]
    [InlineData("Play ")]
    [InlineData("Car9Stage1")]
    [InlineData("")]
    public void UnknownButtonName_ChangesNothing(string name)
    {
        var menu = MenuHost.StartMenu(MenuHost.Keys("Coins=5000"));
        // Copied, so that a change to the store could not also change the expected side of the
        // comparison.
        var before = new Dictionary<string, int>(menu.Prefs.Values);

        menu.Menu.BtnArgs(name);
        menu.Menu.ShowAd();

        Assert.Equal(before, menu.Prefs.Values);
        Assert.Equal(0, menu.Clicks);
        Assert.Equal(["MainMenuPanel"], Screens.Where(s => menu.IsActive("/Ui/" + s)));
        Assert.Null(menu.Runtime.Scenes.PendingScene);
    }

    [Fact]
    public void Keyboard_EnterPlays_EscapeGoesBack_TopmostScreenFirst()
    {
        var menu = MenuHost.StartMenu();

        menu.Press(Key.Enter);
        Assert.True(menu.IsActive("/Ui/CarSelectionPanel"));
        menu.Press(Key.Escape);
        Assert.True(menu.IsActive("/Ui/MainMenuPanel"));

        // Esc closes the settings laid over the main menu, not the main menu's own Exit.
        menu.Click("Settings");
        menu.Press(Key.Escape);
        Assert.False(menu.IsActive("/Ui/SettingsPanel"));
        Assert.False(menu.IsActive("/Ui/ExitPanel"));

        // With nothing laid over the main menu, Escape opens the exit dialog, and a second Escape
        // closes it again instead of quitting.
        menu.Press(Key.Escape);
        Assert.True(menu.IsActive("/Ui/ExitPanel"));
        menu.Press(Key.Escape);
        Assert.False(menu.IsActive("/Ui/ExitPanel"));
        Assert.False(menu.Runtime.QuitRequested);
    }

    /// <summary>
    /// Each case pairs a button on the settings panel with the sheet it opens. Escape goes back one
    /// level, so the panel underneath must stay open.
    /// </summary>
    [Theory]
    [InlineData("MixOpen", "/Ui/SettingsPanel/Mix")]
    [InlineData("ControlsOpen", "/Ui/SettingsPanel/Controls")]
    [InlineData("AidsOpen", "/Ui/SettingsPanel/Aids/Sheet")]
    public void Escape_ClosesSettingsSheet_BackToSettings(string open, string sheet)
    {
        var menu = MenuHost.StartMenu();
        menu.Click("Settings");
        menu.Click(open);
        Assert.True(menu.IsActive(sheet));

        menu.Press(Key.Escape);

        Assert.False(menu.IsActive(sheet));
        Assert.True(menu.IsActive("/Ui/SettingsPanel"));
    }

    /// <summary>
    /// Keeps saves in memory and counts them, so a test can tell both how often and what the game
    /// wrote.
    /// </summary>
    private sealed class CountingPersistence : IPreferencesPersistence
    {
        public int Saves { get; private set; }

        public Dictionary<string, int> Last { get; private set; } = [];

        /// <summary>
        /// Starts with no stored keys, like a new installation.
        /// </summary>
        public IReadOnlyDictionary<string, int> Load() => new Dictionary<string, int>();

        public bool Save(IReadOnlyDictionary<string, int> values)
        {
            Saves++;
            // Copied, so Last keeps the values as they were at the moment of the save.
            Last = new Dictionary<string, int>(values);
            return true;
        }
    }
}
