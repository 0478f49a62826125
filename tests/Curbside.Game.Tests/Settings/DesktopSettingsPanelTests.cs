/*
 * Drives the settings panel of a started menu by clicking its buttons by name, then compares the
 * text on screen with the state behind it. Volume is read from the runtime's audio and the toggles
 * from DesktopSettingsStore, so a click is followed from the button through to its effect. Other
 * tests check that the stage screen's controls hint follows the setting and that the panel shows
 * the game's version.
 */
using Curbside.Engine.Ui;
using Curbside.Game.Settings;
using Curbside.Game.Tests.Menu;

namespace Curbside.Game.Tests.Settings;

public class DesktopSettingsPanelTests
{
    private const string Card = "/Ui/SettingsPanel/Card";

    [Fact]
    public void VolumeButtons_StepByTenPercent_WithinRange_AndShowIt()
    {
        var menu = MenuHost.StartMenu();
        menu.Click("Settings");

        // Clicks the named buttons in order. The volume starts at 1, the first click cannot raise
        // it, and three steps of 0.1 bring it down to 0.7.
        menu.ClickAll("VolumeUp,VolumeDown,VolumeDown,VolumeDown");

        // Up at full volume stays at full volume.
        Assert.Equal(0.7f, menu.Runtime.Audio.MasterVolume, 3);
        Assert.Equal("70%", menu.Find(Card + "/VolumeValue").GetComponent<TextLabel>()!.Text);
        // Seven steps are enough to get from 0.7 to 0; the other five check that the volume stops
        // there and does not turn negative.
        for (var i = 0; i < 12; i++)
            menu.Click("VolumeDown");
        Assert.Equal(0f, menu.Runtime.Audio.MasterVolume);
        Assert.Equal("0%", menu.Find(Card + "/VolumeValue").GetComponent<TextLabel>()!.Text);
    }

    [Theory]
    [InlineData("Fullscreen")]
    [InlineData("ControlsHelp")]
    [InlineData("HouseAds")]
    public void Toggles_FlipTheirSetting_AndShowItsState(string button)
    {
        var menu = MenuHost.StartMenu();
        menu.Click("Settings");
        var store = DesktopSettingsStore.For(menu.Runtime);
        var before = store.Current;

        menu.Click(button);

        var after = store.Current;
        // Picks the one setting that belongs to the clicked button, before and after; the last arm
        // serves HouseAds.
        var (was, now) = button switch
        {
            "Fullscreen" => (before.Fullscreen, after.Fullscreen),
            "ControlsHelp" => (before.ShowControlsHelp, after.ShowControlsHelp),
            _ => (before.HouseAds, after.HouseAds),
        };
        Assert.NotEqual(was, now);
        Assert.Equal(now ? "On" : "Off", menu.Find($"{Card}/{button}").GetComponent<Button>()!.Text);
        // Car is the sole key in the preferences, which shows that the toggled setting was not
        // stored among them.
        Assert.Equal(["Car"], menu.Prefs.Values.Keys);
    }

    [Fact]
    public void ControlsHelp_FollowsTheSetting_OnTheStageScreen()
    {
        var menu = MenuHost.StartMenu();
        menu.ShowCar(1);
        menu.Click("Select");
        menu.Host.Step();
        Assert.True(menu.IsActive("/Ui/LevelSelectionPanel/ControlsHelp/Hint"));

        // Changes the setting through the store while the stage screen is open, so the hint has to
        // react without the screen being opened again. The step that follows gives it a frame to
        // do so.
        DesktopSettingsStore.For(menu.Runtime).Update(s => s with { ShowControlsHelp = false });
        menu.Host.Step();

        Assert.False(menu.IsActive("/Ui/LevelSelectionPanel/ControlsHelp/Hint"));
    }

    [Fact]
    public void SettingsScreen_ShowsTheBuildsVersion()
    {
        var menu = MenuHost.StartMenu();
        menu.Click("Settings");

        var label = menu.Find("/Ui/SettingsPanel/Version").GetComponent<TextLabel>()!;

        // On its own object: a label on the panel itself would become the frame its children are laid out in.
        Assert.Null(menu.Find("/Ui/SettingsPanel").GetComponent<TextLabel>());
        Assert.Equal($"Curbside {GameInfo.Version}", label.Text);
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameInfo.Version);
    }
}
