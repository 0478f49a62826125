/*
 * Checks when ShownInterfaceSize.Follow takes on a newly chosen interface size, using the real
 * menu in a headless host. GraphicsPanel opens the page, Lay arranges it at the shown size and
 * finds a button's centre, and Follow is then called with the wanted size and a pointer position.
 * While the pointer rests on a size button the old size must come back, or the button would move
 * away beneath it. Calls to Follow build on one another, so their order matters.
 */
using System.Numerics;
using Curbside.Desktop.Ui;
using Curbside.Engine;
using Curbside.Engine.Hosting;
using Curbside.Engine.Platform;
using Curbside.Engine.Preferences;
using Curbside.Engine.Scenes.Files;
using Curbside.Engine.Ui;
using Curbside.Game;
using Curbside.Game.Gameplay;
using Curbside.Game.Menu;

namespace Curbside.Desktop.Tests.Ui;

/// <summary>The interface size buttons stay under the pointer that presses them.</summary>
public class ShownInterfaceSizeTests
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    [Theory]
    [InlineData("UiScaleUp", 1.15f)]
    [InlineData("UiScaleDown", 0.9f)]
    public void Follow_WaitsWhileThePointerRestsOnTheSizeButton_AndShowsTheSizeOnceItLeaves(string button, float changed)
    {
        var (runtime, host) = GraphicsPanel();
        var shown = new ShownInterfaceSize();
        // The first call settles on size 1, which is both the size laid out here and the one the
        // later calls must hold.
        var on = Lay(runtime, host, shown.Follow(1f, runtime.Ui, Vector2.Zero), button);

        Assert.Equal(1f, shown.Follow(changed, runtime.Ui, on));
        // Asked twice, because the wait must last as long as the pointer rests there and not just
        // for one call.
        Assert.Equal(1f, shown.Follow(changed, runtime.Ui, on));

        var off = on + new Vector2(0, 120);
        Assert.Equal(changed, shown.Follow(changed, runtime.Ui, off));
    }

    [Fact]
    public void Follow_ShowsANewSizeAtOnce_WhenThePointerIsElsewhere()
    {
        var (runtime, host) = GraphicsPanel();
        var shown = new ShownInterfaceSize();
        var done = Lay(runtime, host, shown.Follow(1f, runtime.Ui, Vector2.Zero), "GraphicsBack");

        // The pointer is over a button here too, but not one that changes the size, so nothing is
        // held back.
        Assert.Equal(1.25f, shown.Follow(1.25f, runtime.Ui, done));
    }

    // Lays the menu out at the interface size and gives the centre of the named button.
    private static Vector2 Lay(GameRuntime runtime, HeadlessHost host, float size, string button)
    {
        runtime.Ui.CanvasSize = UiScale.For(1280, 720, size).Canvas;
        runtime.Ui.Invalidate();
        host.Step();
        var found = runtime.Ui.FindButtons(button);
        Assert.NotEmpty(found);
        return runtime.Ui.RectOf(found[0]).Center;
    }

    private static (GameRuntime, HeadlessHost) GraphicsPanel()
    {
        MainMenuScript.CarNum = 0;
        MainMenuScript.Instance = null;
        GamePlayScript.Instance = null;
        var runtime = new GameRuntime(new NullPlatform(), new PreferencesStore(), new EventLog(record: true)) { ContentRoot = ContentRoot };
        ContentLibrary.Load(ContentRoot, [typeof(GameRuntime).Assembly, typeof(GameInfo).Assembly]).RegisterScenes(runtime.Scenes);
        Assert.True(runtime.Start("MainMenu"));
        var host = new HeadlessHost(runtime);
        host.Step();
        // GraphicsOpen is reached through Settings, so the order is fixed and a frame runs after
        // each press.
        foreach (var name in new[] { "Settings", "GraphicsOpen" })
        {
            runtime.Ui.Invalidate();
            Assert.True(runtime.Ui.TryClick(name, out var why), why);
            host.Step();
        }

        return (runtime, host);
    }
}
