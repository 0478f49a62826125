/*
 * Follows the driving aid choices through their whole route: JSON text, DrivingAidChoices, the
 * runtime's live Aids and the sheet in the settings panel. The first tests use Serialize and Parse
 * directly, with no file involved. A later one changes Aids on one runtime and expects a second
 * runtime on the same folder to start with those values. The last two click through the menu,
 * where Settings and then AidsOpen must be clicked before the sheet's own buttons.
 */
using System.Text;
using Curbside.Engine;
using Curbside.Engine.Platform;
using Curbside.Engine.Preferences;
using Curbside.Engine.Vehicles;
using Curbside.Game.Settings;
using Curbside.Game.Tests.Menu;

namespace Curbside.Game.Tests.Settings;

public sealed class DrivingAidSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("curbside-aids-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Every call gives a new runtime over the same preferences path, so a second call acts as the
    /// next start of the game.
    /// </summary>
    private GameRuntime Runtime() =>
        new(new NullPlatform(), new PreferencesStore(new PreferencesFile(Path.Combine(_dir, "preferences.json"), _ => { })));

    [Fact]
    public void Choices_RoundTripThroughTheFile_AndApplyToTheGame()
    {
        var choices = new DrivingAidChoices
        {
            SensorSound = false, SensorDisplay = true, GuideLines = false, ChaseLooksBack = false,
            TopViewFollowsHeading = true, RearViewInset = false, View = CarView.Bonnet,
        };
        var text = DesktopSettingsFile.Serialize(DesktopSettings.Defaults with { DrivingAids = choices });

        var read = DesktopSettingsFile.Parse(Encoding.UTF8.GetBytes(text), out var problem);

        // A null problem means that the parser accepted everything the serializer wrote.
        Assert.Null(problem);
        Assert.Equal(choices, read!.DrivingAids);
        var aids = new DrivingAidSettings();
        read.DrivingAids.ApplyTo(aids);
        // Compares all seven aids in one tuple on a fresh object, so a value that ApplyTo failed
        // to copy shows up if it differs from the starting one.
        Assert.Equal((false, true, false, false, true, false, CarView.Bonnet),
            (aids.SensorSound, aids.SensorDisplay, aids.GuideLines, aids.ChaseLooksBack, aids.TopViewFollowsHeading, aids.RearViewInset, aids.View));
    }

    /// <summary>
    /// The view must be given by name. "1" is refused even though .NET's own enum parsing would
    /// accept a number in a string. When the whole section is not an object, the message names the
    /// section.
    /// </summary>
    [Theory]
    [InlineData("{\"DrivingAids\": {\"GuideLines\": 1}}", "DrivingAids.GuideLines")]
    [InlineData("{\"DrivingAids\": {\"View\": \"Sideways\"}}", "DrivingAids.View")]
    [InlineData("{\"DrivingAids\": {\"View\": \"1\"}}", "DrivingAids.View")]
    [InlineData("{\"DrivingAids\": {\"View\": \"\"}}", "DrivingAids.View")]
    [InlineData("{\"DrivingAids\": true}", "DrivingAids")]
    public void BadValue_KeepsItsDefault_AndIsNamed(string json, string named)
    {
        var read = DesktopSettingsFile.Parse(Encoding.UTF8.GetBytes(json), out var problem);

        // Parse still returns settings when a value is bad; the trouble is told through the out
        // parameter instead.
        Assert.Equal(DrivingAidChoices.Defaults, read!.DrivingAids);
        Assert.Contains(named, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void ViewPickedWithC_AndGuideLinesTurnedOff_AreSavedForTheNextRun()
    {
        var runtime = Runtime();
        // The store has to exist before the aids change, because it is what picks up the changes
        // and saves them. No Update call follows; setting the properties is enough.
        var store = DesktopSettingsStore.For(runtime);

        runtime.Aids.View = CarView.Top;
        runtime.Aids.GuideLines = false;

        Assert.Equal(CarView.Top, store.Current.DrivingAids.View);
        Assert.False(store.Current.DrivingAids.GuideLines);
        var next = Runtime();
        DesktopSettingsStore.For(next);
        Assert.Equal(CarView.Top, next.Aids.View);
        Assert.False(next.Aids.GuideLines);
    }

    [Theory]
    [InlineData("SensorSound")]
    [InlineData("SensorDisplay")]
    [InlineData("GuideLines")]
    [InlineData("ChaseLooksBack")]
    [InlineData("TopViewHeading")]
    [InlineData("RearView")]
    public void SheetToggles_FlipTheirAid_AndShowIt(string button)
    {
        var menu = MenuHost.StartMenu();
        menu.Click("Settings");
        menu.Click("AidsOpen");
        Assert.True(menu.Find("/Ui/SettingsPanel/Aids/Sheet").ActiveInHierarchy);
        var before = DesktopSettingsStore.For(menu.Runtime).Current.DrivingAids;

        menu.Click(button);

        var after = DesktopSettingsStore.For(menu.Runtime).Current.DrivingAids;
        // Records compare by value, so this shows that some aid changed. The second click below
        // must bring back exactly the earlier choices, which fails if the button also altered
        // another aid for good.
        Assert.NotEqual(before, after);
        var shown = menu.Find("/Ui/SettingsPanel/Aids/Sheet/Card/" + button).GetComponent<Engine.Ui.Button>()!.Text;
        Assert.Contains(shown, new[] { "On", "Off" });
        menu.Click(button);
        Assert.Equal(before, DesktopSettingsStore.For(menu.Runtime).Current.DrivingAids);
        menu.Click("AidsBack");
        Assert.False(menu.Find("/Ui/SettingsPanel/Aids/Sheet").ActiveInHierarchy);
    }

    [Fact]
    public void StartView_CyclesChaseTopBonnet()
    {
        var menu = MenuHost.StartMenu();
        menu.Click("Settings");
        menu.Click("AidsOpen");
        // Fetched once and read again after each click, so the button's text must be updated in
        // place.
        var label = menu.Find("/Ui/SettingsPanel/Aids/Sheet/Card/StartView").GetComponent<Engine.Ui.Button>()!;
        var seen = new List<string>();
        // Three clicks go once round the three views. The start is Chase, so the first click shows
        // Top and the third returns to Chase.
        for (var i = 0; i < 3; i++)
        {
            menu.Click("StartView");
            seen.Add(label.Text);
        }

        Assert.Equal(["Top", "Bonnet", "Chase"], seen);
        Assert.Equal(CarView.Chase, menu.Runtime.Aids.View);
    }
}
