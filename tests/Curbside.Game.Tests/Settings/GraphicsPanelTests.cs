/*
 * Tests the graphics page of the settings panel along with the parts it relies on: the step table
 * for interface size and the reading of graphics choices from JSON. The panel tests open the page
 * with Settings and GraphicsOpen, click its buttons, and compare the text shown with what
 * DesktopSettingsStore holds. The two theories need no menu and call UiScaleSteps and
 * DesktopSettingsFile.Parse directly.
 */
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

        // Two clicks take smoothing from Auto to Off, and one takes shadows from High to Low.
        menu.ClickAll("SmoothingNext,SmoothingNext,ShadowsNext");

        var saved = DesktopSettingsStore.For(menu.Runtime).Current.Graphics;
        Assert.Equal(Smoothing.Off, saved.Smoothing);
        Assert.Equal(ShadowQuality.Low, saved.Shadows);
        Assert.Equal("Off", menu.Find($"{Graphics}/Card/SmoothingNext").GetComponent<Button>()!.Text);
        Assert.Equal("Low", menu.Find($"{Graphics}/Card/ShadowsNext").GetComponent<Button>()!.Text);

        menu.Click("GraphicsBack");
        Assert.False(menu.Find(Graphics).ActiveSelf);
        // Going back must close the graphics page and show the main settings card again, not leave
        // the settings.
        Assert.True(menu.Find("/Ui/SettingsPanel/Card").ActiveInHierarchy);
    }

    [Fact]
    public void InterfaceSize_StepsBetween75And150_AndIsRemembered()
    {
        var menu = MenuHost.StartMenu();
        menu.ClickAll("Settings,GraphicsOpen");
        var label = menu.Find($"{Graphics}/Card/UiScaleValue").GetComponent<TextLabel>()!;
        Assert.Equal("100%", label.Text);

        var seen = new List<string>();
        // Three clicks climb from 100% through 115% and 125% to 150%; the fourth shows that the
        // top step holds.
        for (var i = 0; i < 4; i++)
        {
            menu.Click("UiScaleUp");
            seen.Add(label.Text);
        }

        Assert.Equal(["115%", "125%", "150%", "150%"], seen);
        Assert.Equal(1.5f, DesktopSettingsStore.For(menu.Runtime).Current.UiScale);
        seen.Clear();
        // From 150%, five clicks reach 75%, and the last two show that the bottom step holds.
        for (var i = 0; i < 7; i++)
        {
            menu.Click("UiScaleDown");
            seen.Add(label.Text);
        }

        Assert.Equal(["125%", "115%", "100%", "90%", "75%", "75%", "75%"], seen);
        Assert.Equal(0.75f, DesktopSettingsStore.For(menu.Runtime).Current.UiScale);
    }

    /// <summary>
    /// The starting value need not be a step itself: 1.2 lies between two steps and goes up to 1.25
    /// or down to 1.15. At either end, the step beyond the range is the end value again.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.15f, 0.9f)]
    [InlineData(1.2f, 1.25f, 1.15f)]
    [InlineData(0.75f, 0.9f, 0.75f)]
    [InlineData(1.5f, 1.5f, 1.25f)]
    public void UiScaleSteps_GoToTheNextStep_FromAnyValueInRange(float from, float larger, float smaller)
    {
        Assert.Equal(larger, UiScaleSteps.Larger(from));
        Assert.Equal(smaller, UiScaleSteps.Smaller(from));
    }

    /// <summary>
    /// Names are read without regard to case, so "on" and "LOW" count. Numbers are refused, whether
    /// bare or in quotes, and a refused choice falls back to Auto or High without spoiling its
    /// neighbour.
    /// </summary>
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
        // Writes the result out and parses it again, so settings repaired from bad input must also
        // survive a save.
        var again = DesktopSettingsFile.Parse(Encoding.UTF8.GetBytes(DesktopSettingsFile.Serialize(settings)), out _)!;
        Assert.Equal(settings.Graphics, again.Graphics);
    }
}
