/*
 * Checks StageLaunch.TryWrite, which turns a two-digit stage code into the stored keys and menu
 * flags that the gameplay scene starts from. The first tests look only at the PreferencesStore and
 * at the static MainMenuScript.Instance. The last one runs the launch ahead of the gameplay scene
 * and looks at the panels that result.
 */
using Curbside.Engine.Preferences;
using Curbside.Game.Gameplay;
using Curbside.Game.Menu;

namespace Curbside.Game.Tests.Gameplay;

public class StageLaunchTests
{
    /// <summary>
    /// The tens digit becomes the car, so 72 stores Car 7, and the whole code goes into
    /// CarNumStageNum. TimeSaver depends on the stage: 4 for 72, but 0 for 21 and 83.
    /// </summary>
    [Theory]
    [InlineData(21, 2, 0)]
    [InlineData(41, 4, 2)]
    [InlineData(72, 7, 4)]
    [InlineData(83, 8, 0)]
    public void Launch_WritesKeysAsTheStageButtonDoes(int code, int car, int minutes)
    {
        var prefs = new PreferencesStore();
        Assert.True(StageLaunch.TryWrite(prefs, code, out _));

        Assert.Equal(car, prefs.GetInt("Car"));
        Assert.Equal(code, prefs.GetInt("CarNumStageNum"));
        Assert.Equal(minutes, prefs.GetInt("TimeSaver"));
    }

    [Theory]
    [InlineData(22, 2)]
    [InlineData(72, 7)]
    public void LaunchForThisRunOnly_PlaysTheStagesCar_ButTheSaveKeepsThePlayersChoice(int code, int car)
    {
        var prefs = new PreferencesStore();
        // These are the player's saved choices. After the launch GetInt answers with the launched
        // stage, yet the store is not dirty, so there is nothing new to save.
        prefs.Load(new Dictionary<string, int> { ["Car"] = 1, ["CarNumStageNum"] = 12 });

        Assert.True(StageLaunch.TryWrite(prefs, code, out _, forThisRunOnly: true));

        Assert.Equal((car, code), (prefs.GetInt("Car"), prefs.GetInt("CarNumStageNum")));
        Assert.True(prefs.IsSessionOnly("Car") && prefs.IsSessionOnly("CarNumStageNum"));
        Assert.False(prefs.IsDirty);
    }

    /// <summary>
    /// Each code breaks the table differently: 16 has a stage digit above 5, 90 a car above 8 and
    /// no stage, and -11 is negative.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(16)]
    [InlineData(90)]
    [InlineData(-11)]
    public void Launch_RefusesCodesThatAreNoStage_AndWritesNothing(int code)
    {
        var prefs = new PreferencesStore();

        Assert.False(StageLaunch.TryWrite(prefs, code, out var why));
        Assert.Contains("no such stage", why);
        Assert.Empty(prefs.Values);
    }

    [Theory]
    [InlineData(11, true, false)]
    [InlineData(41, false, true)]
    [InlineData(22, false, false)]
    public void Launch_SetsTheGuidanceFlags_AsTheStageButtonDoes(int code, bool threeTimes, bool timeTeller)
    {
        // Both flags start raised, so a launch that only set flags and never cleared them would
        // fail, most plainly for 22.
        GameplayHarness.ResetStatics(threeTimes: true, timeTeller: true, menuStarted: false);

        Assert.True(StageLaunch.TryWrite(new PreferencesStore(), code, out _));

        Assert.Equal((threeTimes, timeTeller), (MainMenuScript.Instance!.ThreeTimes, MainMenuScript.Instance.TimeTeller));
        // A later launch starts from a fresh menu's flags, not from the last stage's.
        Assert.True(StageLaunch.TryWrite(new PreferencesStore(), 22, out _));
        Assert.Equal((false, false), (MainMenuScript.Instance.ThreeTimes, MainMenuScript.Instance.TimeTeller));
    }

    [Fact]
    public void LaunchedStage11_ShowsHowToDrive_AndStage41_StartsWithTheControlsHidden()
    {
        var eleven = GameplayHarness.Content(11, menuStarted: false, before: r => StageLaunch.TryWrite(r.Prefs, 11, out _));
        Assert.True(eleven.Controller.GuidingPanel!.ActiveSelf);
        Assert.True(eleven.Controller.ControllerButton!.ActiveSelf);

        var fortyOne = GameplayHarness.Content(41, menuStarted: false, before: r => StageLaunch.TryWrite(r.Prefs, 41, out _));
        Assert.False(fortyOne.Controller.GuidingPanel!.ActiveSelf);
        Assert.False(fortyOne.Controller.ControllerButton!.ActiveSelf);
        // The timer guide is checked after a short run, whereas the panels above are checked as
        // soon as the scene is set up.
        fortyOne.Host.Run(0.2);
        Assert.True(fortyOne.Controller.TimerGuidePanel!.ActiveSelf);
    }
}
