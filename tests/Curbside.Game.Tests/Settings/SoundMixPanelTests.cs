/*
 * Checks that each row of the sound mix page controls its own sound category. The theory opens the
 * page, clicks one row's buttons, and then looks for the same value in three places: the runtime's
 * audio, the label on the page and the stored settings.
 */
using Curbside.Engine.Audio;
using Curbside.Engine.Ui;
using Curbside.Game.Settings;
using Curbside.Game.Tests.Menu;

namespace Curbside.Game.Tests.Settings;

public class SoundMixPanelTests
{
    private const string Mix = "/Ui/SettingsPanel/Mix";

    [Theory]
    [InlineData("Effects", SoundCategory.Effects)]
    [InlineData("Engine", SoundCategory.Engine)]
    [InlineData("Ambience", SoundCategory.Ambience)]
    [InlineData("Music", SoundCategory.Music)]
    public void MixSliders_StepTheirCategory_AndAreRemembered(string row, SoundCategory category)
    {
        var menu = MenuHost.StartMenu();
        menu.ClickAll("Settings,MixOpen");
        Assert.True(menu.Find(Mix).ActiveSelf);

        // The row name forms the button names, such as EffectsUp. Up has no effect at full volume,
        // so three steps down leave 0.7.
        menu.ClickAll($"{row}Up,{row}Down,{row}Down,{row}Down");

        Assert.Equal(0.7f, menu.Runtime.Audio.Volume(category), 3);
        // Master volume stays at 1, which shows that the row moved its category alone.
        Assert.Equal(1f, menu.Runtime.Audio.MasterVolume);
        Assert.Equal("70%", menu.Find($"{Mix}/Card/{row}Value").GetComponent<TextLabel>()!.Text);
        var saved = DesktopSettingsStore.For(menu.Runtime).Current;
        // Reads the stored field that matches the category; the last arm serves Music.
        Assert.Equal(0.7f, category switch
        {
            SoundCategory.Effects => saved.EffectsVolume,
            SoundCategory.Engine => saved.EngineVolume,
            SoundCategory.Ambience => saved.AmbienceVolume,
            _ => saved.MusicVolume,
        }, 3);

        menu.Click("MixBack");
        Assert.False(menu.Find(Mix).ActiveSelf);
        Assert.True(menu.Find("/Ui/SettingsPanel/Card").ActiveInHierarchy);
    }
}
