/*
 * Plays real stages in a headless host and checks where NoticePlacement.Top puts a 600 by 32
 * notice among the elements then shown. Stage builds a running game, each test brings the screen
 * to the state it wants, and Top is given a preferred position near the bottom of the canvas. The
 * resulting box is compared with the rectangles of labels, panels and pedals. After the canvas or
 * the shown elements change, Invalidate is called before any rectangle is read.
 */
using Curbside.Desktop.Ui;
using Curbside.Engine;
using Curbside.Engine.Hosting;
using Curbside.Engine.Platform;
using Curbside.Engine.Preferences;
using Curbside.Engine.Scenes.Files;
using Curbside.Engine.Ui;
using Curbside.Game;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;
using Curbside.Game.Menu;

namespace Curbside.Desktop.Tests.Ui;

public class NoticePlacementTests
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    // About the size of "Screenshot saved to /home/…/Pictures/Curbside/screenshot1.png" at 18 px.
    private const float NoticeWidth = 600;
    private const float NoticeHeight = 32;
    private const float BottomUnits = 264;

    /// <summary>
    /// Clears the static menu and gameplay state first, since it outlives a test and would carry
    /// over into the next. The stage code goes into the preferences before Start, so it is in place
    /// when the GamePlay scene begins.
    /// </summary>
    private static (GameRuntime Runtime, HeadlessHost Host) Stage(int code)
    {
        MainMenuScript.CarNum = 0;
        MainMenuScript.Instance = null;
        GamePlayScript.Instance = null;
        var runtime = new GameRuntime(new NullPlatform(), new PreferencesStore(), new EventLog(record: true)) { ContentRoot = ContentRoot, AutopilotEnabled = true };
        runtime.Ads = new HouseAds(runtime);
        var library = ContentLibrary.Load(ContentRoot, [typeof(GameRuntime).Assembly, typeof(GameInfo).Assembly]);
        library.RegisterScenes(runtime.Scenes);
        StageLaunch.TryWrite(runtime.Prefs, code, out _);
        Assert.True(runtime.Start("GamePlay"));
        var host = new HeadlessHost(runtime);
        host.Step();
        return (runtime, host);
    }

    /// <summary>
    /// Centred across the canvas: at a width of 1280 units the left edge is (1280 - 600) / 2 = 340.
    /// </summary>
    private static UiRect Box(UiSystem ui, float top) => new((ui.CanvasSize.X - NoticeWidth) / 2, top, NoticeWidth, NoticeHeight);

    private static UiRect RectOf(GameRuntime runtime, string path) =>
        runtime.Ui.RectOf(runtime.Scenes.Active!.Find(path)!.GetComponent<UiElement>()!);

    /// <summary>
    /// Boxes that only touch count as apart: a notice from 100 to 132 clears a panel that begins at
    /// 132.
    /// </summary>
    private static bool Apart(UiRect a, UiRect b) =>
        a.X + a.Width <= b.X || b.X + b.Width <= a.X || a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y;

    [Theory]
    [InlineData(1280, 720, 1.5f)]
    [InlineData(1280, 720, 1.25f)]
    [InlineData(1024, 768, 1.5f)]
    [InlineData(1280, 720, 1f)]
    public void Notice_KeepsClearOfTheWashNotices_AndOfThePedals(int width, int height, float size)
    {
        var (runtime, host) = Stage(25);
        // The autopilot has to bring the car to the wash, because the wash's label is looked up
        // below; a car that never arrives fails here with a clear message.
        Assert.True(host.RunUntil(() => runtime.Events.OfType("stage_event").Count > 0, 30), "the car never reached the wash");
        runtime.Ui.CanvasSize = UiScale.For(width, height, size).Canvas;
        runtime.Ui.Invalidate();
        host.Step();
        var ui = runtime.Ui;

        // The preferred top is the canvas height less 264 and 32, so 424 on a canvas 720 units
        // high.
        var top = NoticePlacement.Top(ui, NoticeWidth, NoticeHeight, ui.CanvasSize.Y - BottomUnits - NoticeHeight);
        var box = Box(ui, top);

        // Single throws unless exactly one label matches, so the check cannot pass merely because
        // the wash's notice is missing.
        var washLabel = ui.DrawList.OfType<TextLabel>().Single(t => t.Text.StartsWith("Washing", StringComparison.Ordinal));
        Assert.True(Apart(box, ui.RectOf(washLabel)), $"the notice at {top:0} meets the wash's notice at {ui.RectOf(washLabel)}");
        foreach (var pedal in new[] { "/Canvas/ControllerButton/Left", "/Canvas/ControllerButton/Right", "/Canvas/ControllerButton/Brake", "/Canvas/ControllerButton/Gas" })
            Assert.True(Apart(box, RectOf(runtime, pedal)), $"the notice at {top:0} lies on {pedal}");
    }

    [Theory]
    [InlineData(1280, 720, 1.5f)]
    [InlineData(1280, 720, 1.25f)]
    [InlineData(800, 600, 1.5f)]
    public void Notice_KeepsClearOfTheSensorsAndTheParkingBar(int width, int height, float size)
    {
        var (runtime, host) = Stage(41);
        runtime.Ui.CanvasSize = UiScale.For(width, height, size).Canvas;
        host.Run(4.5);
        // As the car comes into the bay with the sensors beeping (the readout hides again on the next frame).
        var scene = runtime.Scenes.Active!;
        string[] shown = ["/Canvas/TopBand/ParkingBar", "/Canvas/HUD/TimerPanel", "/Canvas/MidBand/SensorReadout/Box"];
        foreach (var path in shown)
            scene.Find(path)!.SetActive(true);
        scene.Find("/Canvas/MidBand/SensorReadout/Box/Text")!.GetComponent<TextLabel>()!.Text = "Rear 0.45 m";
        // Invalidated without a Step, as a frame would hide the readout before it is measured.
        runtime.Ui.Invalidate();
        var ui = runtime.Ui;

        var top = NoticePlacement.Top(ui, NoticeWidth, NoticeHeight, ui.CanvasSize.Y - BottomUnits - NoticeHeight);
        var box = Box(ui, top);

        foreach (var path in shown.Append("/Canvas/ControllerButton/Left").Append("/Canvas/ControllerButton/Gas"))
            Assert.True(Apart(box, RectOf(runtime, path)), $"the notice at {top:0} lies on {path} at {RectOf(runtime, path)}");
    }

    [Fact]
    public void Notice_StaysInItsUsualPlace_WhereNothingIsInTheWay()
    {
        var (runtime, host) = Stage(22);
        host.Run(4.5);
        var ui = runtime.Ui;
        var preferred = ui.CanvasSize.Y - BottomUnits - NoticeHeight;

        // Nothing overlaps the preferred place here, so Top must hand back the very value it was
        // given.
        Assert.Equal(preferred, NoticePlacement.Top(ui, NoticeWidth, NoticeHeight, preferred));
    }
}
