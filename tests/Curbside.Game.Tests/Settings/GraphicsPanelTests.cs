using System.Text;
using Curbside.Engine.Ui;
using Curbside.Game.Settings;
using Curbside.Game.Tests.Menu;

namespace Curbside.Game.Tests.Settings;

public class GraphicsPanelTests
{
    private const string Graphics = "/Ui/SettingsPanel/Graphics";

    [Fact]
    public void GraphicsButtons_CycleTheirChoice_AndAreRemembered()
    {
        var menu = MenuHost.StartMenu();
        menu.ClickAll("Settings,GraphicsOpen");
        Assert.True(menu.Find(Graphics).ActiveSelf);
        Assert.Equal("Auto", menu.Find($"{Graphics}/Card/SmoothingNext").GetComponent<Button>()!.Text);
        Assert.Equal("High", menu.Find($"{Graphics}/Card/ShadowsNext").GetComponent<Button>()!.Text);

        menu.ClickAll("SmoothingNext,SmoothingNext,ShadowsNext");

        var saved = DesktopSettingsStore.For(menu.Runtime).Current.Graphics;
        Assert.Equal(Smoothing.Off, saved.Smoothing);
        Assert.Equal(ShadowQuality.Low, saved.Shadows);
        Assert.Equal("Off", menu.Find($"{Graphics}/Card/SmoothingNext").GetComponent<Button>()!.Text);
        Assert.Equal("Low", menu.Find($"{Graphics}/Card/ShadowsNext").GetComponent<Button>()!.Text);

        menu.Click("GraphicsBack");
        Assert.False(menu.Find(Graphics).ActiveSelf);
        Assert.True(menu.Find("/Ui/SettingsPanel/Card").ActiveInHierarchy);
    }

    [Theory]
    [InlineData("""{"Graphics": {"Smoothing": "on", "Shadows": "off"}}""", Smoothing.On, ShadowQuality.Off, null)]
    [InlineData("""{"Graphics": {"Smoothing": "sharp", "Shadows": "LOW"}}""", Smoothing.Auto, ShadowQuality.Low, "Graphics.Smoothing")]
    [InlineData("""{"Graphics": {"Smoothing": "2", "Shadows": 1}}""", Smoothing.Auto, ShadowQuality.High, "Graphics.Shadows")]
    [InlineData("""{"Graphics": "high"}""", Smoothing.Auto, ShadowQuality.High, "\"Graphics\" must be an object")]
    public void GraphicsChoices_AreRead_AndABadOneKeepsItsDefault(string json, Smoothing smoothing, ShadowQuality shadows, string? named)
    {
        var settings = DesktopSettingsFile.Parse(Encoding.UTF8.GetBytes(json), out var problem)!;

        Assert.Equal(smoothing, settings.Graphics.Smoothing);
        Assert.Equal(shadows, settings.Graphics.Shadows);
        if (named is null)
            Assert.Null(problem);
        else
            Assert.Contains(named, problem, StringComparison.Ordinal);
        var again = DesktopSettingsFile.Parse(Encoding.UTF8.GetBytes(DesktopSettingsFile.Serialize(settings)), out _)!;
        Assert.Equal(settings.Graphics, again.Graphics);
    }
}
