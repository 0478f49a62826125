/*
 * Checks the way from a chosen car to a loading stage: which stage panel Select opens, which
 * stages are locked, what the cards say and what a stage click stores. A stage is known by the
 * code 10 × car + stage, written to the preferences before the GamePlay scene loads. Timed stages
 * also write their minutes, and the others leave the stored minutes alone. Most tests start from
 * stored keys that open everything, so that locks do not get in the way.
 */
using Curbside.Game.Menu;

namespace Curbside.Game.Tests.Menu;

public class StageSelectionTests
{
    private const string Levels = "/Ui/LevelSelectionPanel/CarsLevels";

    // The countdown minutes of the thirteen timed stages.
    private static readonly Dictionary<int, int> TimedMinutes = new()
    {
        [41] = 2, [42] = 1, [43] = 1, [44] = 2, [45] = 1,
        [71] = 3, [72] = 4, [73] = 2, [74] = 2, [75] = 1,
        [81] = 2, [82] = 1, [84] = 2,
    };

    /// <summary>
    /// Eight cars with five stages each give 40 cases.
    /// </summary>
    public static TheoryData<int, int> AllStages()
    {
        var data = new TheoryData<int, int>();
        for (var c = 1; c <= 8; c++)
        {
            for (var s = 1; s <= 5; s++)
                data.Add(c, s);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllStages))]
    public void StageButton_WritesCodeAndMinutes_ThenLoadsGamePlay(int car, int stage)
    {
        var stored = MenuHost.EverythingOpen();
        // Nine is not the limit of any timed stage, so finding it afterwards proves that an
        // untimed stage wrote nothing.
        stored["TimeSaver"] = 9;
        var menu = MenuHost.StartMenu(stored);
        menu.ShowCar(car);
        menu.Click("Select");

        menu.Click($"Car{car}Stage{stage}");

        var code = 10 * car + stage;
        Assert.Equal(code, menu.Prefs.GetInt("CarNumStageNum"));
        // Code 72 expects 4 from the table; code 83 is not in it and expects the 9 stored at the
        // start.
        Assert.Equal(TimedMinutes.GetValueOrDefault(code, 9), menu.Prefs.GetInt("TimeSaver"));
        // Each of these two flags belongs to a single stage: the first of car 1 and the first of
        // car 4.
        Assert.Equal(code == 11, menu.Menu.ThreeTimes);
        Assert.Equal(code == 41, menu.Menu.TimeTeller);
        Assert.True(menu.IsActive("/Ui/LoadingPanel"));
        // The click only asks for the scene, so it is still pending here.
        Assert.Equal("GamePlay", menu.Runtime.Scenes.PendingScene);
        // The switch comes on a later frame, after everything above was written.
        Assert.Equal("MainMenu", menu.SceneName);
        Assert.True(menu.Host.RunUntil(() => menu.SceneName == "GamePlay", 0.5));
    }

    [Fact]
    public void StageButtons_WriteKeysInTheirOrder()
    {
        var menu = MenuHost.StartMenu(MenuHost.EverythingOpen());
        menu.Runtime.Events.OfType("pref").Clear();
        menu.ShowCar(4);
        menu.Click("Select");

        menu.Click("Car4Stage1");

        var prefs = menu.Runtime.Events.OfType("pref").Select(e => e.GetProperty("key").GetString()).ToList();
        // Keys written while choosing the car are skipped. From the stage code on, the list must
        // match exactly, so a further write after the minutes would fail too. Stage 41 is used
        // because it is timed and writes both keys.
        Assert.Equal(["CarNumStageNum", "TimeSaver"], prefs.SkipWhile(k => k != "CarNumStageNum"));
    }

    [Fact]
    public void Select_LeavesExactlyThePanelOfTheCarOnShow()
    {
        var menu = MenuHost.StartMenu(MenuHost.EverythingOpen());
        var levels = menu.Find(Levels);
        // The panels of cars 1 and 7 are opened by hand, to show that Select closes whatever else
        // was open.
        levels.GetChild(0).SetActive(true);
        levels.GetChild(6).SetActive(true);
        menu.ShowCar(3);

        menu.Click("Select");

        Assert.Equal([false, false, true, false, false, false, false, false], levels.Children.Select(p => p.ActiveSelf));
        Assert.True(menu.IsActive("/Ui/LevelSelectionPanel"));
        Assert.False(menu.IsActive("/Ui/CarSelectionPanel"));

        // Going back and selecting again must end in the same state, with no panel added or lost.
        menu.ClickAll("LSBack,Select");
        Assert.Equal([false, false, true, false, false, false, false, false], levels.Children.Select(p => p.ActiveSelf));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(-1)]
    public void Select_WithCarOutOfRange_KeepsStagePanels_ButOpensStageSelection(int storedCar)
    {
        var menu = MenuHost.StartMenu();
        menu.Click("Play");
        var levels = menu.Find(Levels);
        // Child 4 is the panel of car 5. No panel matches the stored car, so Select must leave
        // this one open as it found it.
        levels.GetChild(4).SetActive(true);
        // Written after Play, so that Select meets the value rather than a menu started with it.
        menu.Prefs.SetInt("Car", storedCar);

        menu.Click("Select");

        Assert.Equal([false, false, false, false, true, false, false, false], levels.Children.Select(p => p.ActiveSelf));
        Assert.True(menu.IsActive("/Ui/LevelSelectionPanel"));
    }

    [Fact]
    public void LockOverlay_TakesTheClickOfItsStage_UntilTheStageIsOpen()
    {
        var locked = MenuHost.StartMenu();
        locked.ShowCar(1);
        locked.Click("Select");

        Assert.False(locked.TryClick("Car1Stage2", out var why));
        Assert.Contains("covered", why, StringComparison.Ordinal);
        // The refused click stored no stage code, and an absent key reads as 0.
        Assert.Equal(0, locked.Prefs.GetInt("CarNumStageNum"));

        var open = MenuHost.StartMenu(MenuHost.Keys("Car1Stage2Unlock=1"));
        open.ShowCar(1);
        open.Click("Select");
        open.Click("Car1Stage2");
        Assert.Equal(12, open.Prefs.GetInt("CarNumStageNum"));
        // Each lock has its own key, so opening stage 2 leaves stage 3 covered.
        Assert.False(open.TryClick("Car1Stage3", out _));
    }

    [Fact]
    public void StageCards_ShowTheirNumberAndTimeLimit()
    {
        var menu = MenuHost.StartMenu(MenuHost.EverythingOpen());
        string Text(string path) => menu.Find(path).GetComponent<Engine.Ui.TextLabel>()!.Text;
        menu.ShowCar(7);
        menu.Click("Select");
        Assert.Equal("2", Text($"{Levels}/Car7Stages/Stage2/Number"));
        // Stage 72 has 4 minutes, shown as "4:00 limit".
        Assert.Equal("4:00 limit", Text($"{Levels}/Car7Stages/Stage2/Timer"));

        menu.ClickAll("LSBack,Right");
        // Gives the menu a frame to refresh car 8 before Select is pressed.
        menu.Host.Step();
        menu.Click("Select");
        // Car 8 mixes both kinds: stages 3 and 5 have no limit, and stage 4 has one, so the clock
        // icon shows on stage 4 alone of those checked here.
        Assert.Equal("No time limit", Text($"{Levels}/Car8Stages/Stage3/Timer"));
        Assert.True(menu.Find($"{Levels}/Car8Stages/Stage4/TimerIcon").ActiveSelf);
        Assert.False(menu.Find($"{Levels}/Car8Stages/Stage5/TimerIcon").ActiveSelf);
    }

    [Fact]
    public void StageCard_CentresNoTimeLimit_ClockIconHidden()
    {
        var menu = MenuHost.StartMenu(MenuHost.EverythingOpen());
        Engine.Ui.TextLabel Label(string path) => menu.Find(path).GetComponent<Engine.Ui.TextLabel>()!;
        menu.ShowCar(8);
        menu.Click("Select");

        var untimed = Label($"{Levels}/Car8Stages/Stage3/Timer");
        var timed = Label($"{Levels}/Car8Stages/Stage4/Timer");
        // With the icon hidden, the label starts at the card's edge and can be centred over its
        // full width.
        Assert.Equal(0f, untimed.X);
        Assert.True(timed.X > 0f, "a timed card keeps its label right of the clock icon");
    }

    [Fact]
    public void StagePanels_HoldFiveButtonsThenFourLocks()
    {
        var menu = MenuHost.StartMenu();

        for (var c = 1; c <= 8; c++)
        {
            var holder = menu.Find($"{Levels}/Car{c}Stages");
            // Five stage buttons and four locks; stage 1 has none.
            Assert.Equal(9, holder.ChildCount);
            for (var s = 1; s <= 5; s++)
                Assert.Equal($"Car{c}Stage{s}", holder.GetChild(s - 1).GetComponent<Engine.Ui.Button>()!.ButtonName);
            // The lock of stage s is child s + 3 and its button child s - 1: stage 2 pairs
            // children 5 and 1, stage 5 pairs 8 and 4. Code that finds them by index depends on
            // this order.
            for (var s = 2; s <= 5; s++)
            {
                // Each lock overlay lies exactly over its stage button.
                var rect = menu.Runtime.Ui.RectOf(holder.GetChild(s + 3).GetComponent<Engine.Ui.Panel>()!);
                Assert.Equal(menu.Runtime.Ui.RectOf(holder.GetChild(s - 1).GetComponent<Engine.Ui.Button>()!), rect);
            }
        }
    }
}
