/*
 * Checks the two sound buttons in the settings panel, which replace each other and set opposite
 * flags in the preferences. Pausing the audio is separate from those flags: a click changes both,
 * while a stored flag alone does not pause anything.
 */
namespace Curbside.Game.Tests.Menu;

public class SoundButtonTests
{
    private const string SoundOn = "/Ui/SettingsPanel/Card/SoundOn";
    private const string SoundOff = "/Ui/SettingsPanel/Card/SoundOff";

    [Fact]
    public void SoundOn_Mutes_SwapsButtons_AndRecordsThePress()
    {
        var menu = MenuHost.StartMenu();
        menu.Click("Settings");

        menu.Click("SoundOn");

        Assert.True(menu.Runtime.Audio.Paused);
        Assert.False(menu.Find(SoundOn).ActiveSelf);
        Assert.True(menu.Find(SoundOff).ActiveSelf);
        // The flags record the button pressed last, so SoundOn at 1 goes with muted audio.
        Assert.Equal(0, menu.Prefs.GetInt("SoundOff"));
        Assert.Equal(1, menu.Prefs.GetInt("SoundOn"));
        Assert.Equal(2, menu.Clicks);
    }

    [Fact]
    public void SoundOff_Unmutes_AfterARestoredMute_InANewProcess()
    {
        var menu = MenuHost.StartMenu(MenuHost.Keys("SoundOn=1"));
        menu.Click("Settings");
        // The stored press leaves the audio running in a newly started menu.
        Assert.False(menu.Runtime.Audio.Paused);

        menu.Click("SoundOff");

        Assert.False(menu.Runtime.Audio.Paused);
        Assert.True(menu.Find(SoundOn).ActiveSelf);
        Assert.False(menu.Find(SoundOff).ActiveSelf);
        Assert.Equal(0, menu.Prefs.GetInt("SoundOn"));
        Assert.Equal(1, menu.Prefs.GetInt("SoundOff"));
    }

    [Fact]
    public void Mute_OutlivesTheMenuScene_AndTheRestoreLeavesIt()
    {
        var menu = MenuHost.StartMenu();
        menu.ClickAll("Settings,SoundOn");

        menu.Runtime.Scenes.LoadScene("MainMenu");
        // The load takes effect on a later frame, so the new menu is checked after two.
        menu.Host.Step(2);

        Assert.True(menu.Runtime.Audio.Paused);
        Assert.True(menu.Find(SoundOff).ActiveSelf);
        Assert.False(menu.Find(SoundOn).ActiveSelf);
    }
}
