/*
 * Tests pointer presses, shortcuts, scripted clicks and layout in the UI system on small scenes.
 * The Canvas helper puts elements under one object whose RecordingHandler notes the names of
 * pressed buttons. Input goes in through the pointer and key state or through TryClick, and the
 * recorded names show what got through. The order of elements matters, because later siblings lie
 * in front of earlier ones.
 */
using System.Numerics;
using Curbside.Engine.Input;
using Curbside.Engine.Scenes;
using Curbside.Engine.Tests.TestKit;
using Curbside.Engine.Ui;

namespace Curbside.Engine.Tests.Ui;

public class UiSystemTests
{
    private static readonly Vector2 Centre = Pointer.ScreenCentre;

    private static (TestGame Game, RecordingHandler Handler) Canvas(params SceneObject[] elements)
    {
        var handler = new RecordingHandler();
        var canvas = Make.Obj("Canvas", handler).With(elements);
        return (TestGame.With(canvas), handler);
    }

    /// <summary>
    /// Each row holds a label for the failure message, a factory and whether the overlay should
    /// stop a press. With a factory, each case attaches a new component to its own scene.
    /// </summary>
    public static TheoryData<string, Func<UiElement>, bool> Overlays => new()
    {
        { "panel", () => new Panel { Anchor = Anchor.Stretch }, true },
        { "text label", () => new TextLabel { Width = 400, Height = 200 }, false },
        { "image", () => new Image { Width = 400, Height = 200 }, false },
        { "progress bar", () => new ProgressBar { Width = 400, Height = 200 }, false },
        { "panel that lets the pointer through", () => new Panel { Anchor = Anchor.Stretch, BlocksPointer = false }, false },
        { "panel off to the side", () => new Panel { Anchor = Anchor.TopLeft, Width = 100, Height = 100 }, false },
    };

    [Theory]
    [MemberData(nameof(Overlays))]
    public void Overlay_TakesThePress_OnlyWhenItBlocksThePointerOverTheButton(string overlay, Func<UiElement> make, bool blocks)
    {
        var (game, handler) = Canvas(Make.Obj("Play", new Button { ButtonName = "Play" }), Make.Obj("Overlay", make()));

        game.Click(Centre);
        var scripted = game.Runtime.Ui.TryClick("Play", out var why);

        // Two routes are tried, a pointer click and a scripted one, so an overlay that lets
        // presses through gives two names and a blocking one gives none.
        Assert.True(handler.Names.Count == (blocks ? 0 : 2), $"{overlay}: clicks reached {handler.Names.Count} times");
        Assert.Equal(!blocks, scripted);
        if (blocks)
            Assert.Contains("covered by 'Canvas/Overlay'", why, StringComparison.Ordinal);
    }

    [Fact]
    public void Hover_FollowsThePointer_AndClearsWhenItLeavesTheCanvas()
    {
        var play = new Button { ButtonName = "Play" };
        var (game, _) = Canvas(Make.Obj("Play", play));

        game.Runtime.Input.PointerPosition = Centre;
        game.Step();
        Assert.True(play.Hovered);

        // This point is outside the canvas, so no element is under the pointer and the hover must
        // end.
        game.Runtime.Input.PointerPosition = new Vector2(-1, -1);
        game.Step();
        Assert.False(play.Hovered);
    }

    [Fact]
    public void InactiveOverlay_BlocksNothing()
    {
        var overlay = Make.Obj("Overlay", new Panel { Anchor = Anchor.Stretch });
        var (game, handler) = Canvas(Make.Obj("Play", new Button { ButtonName = "Play" }), overlay);
        // This click must be swallowed. It shows that the overlay does block while active, so the
        // one recorded name belongs to the second click.
        game.Click(Centre);
        overlay.SetActive(false);
        game.Click(Centre);

        Assert.Equal(["Play"], handler.Names);
    }

    [Fact]
    public void HigherLayerRoot_DrawsAboveLaterRoots_AndBlocksThem()
    {
        var handler = new RecordingHandler();
        // Popup is the first root, so by order alone Menu would lie in front of it; Layer 5 has to
        // lift it above.
        var popup = Make.Obj("Popup", new Panel { Anchor = Anchor.Stretch, Layer = 5 });
        var menu = Make.Obj("Menu", handler).With(Make.Obj("Play", new Button { ButtonName = "Play" }));
        var game = TestGame.With(popup, menu);

        game.Click(Centre);

        Assert.Empty(handler.Names);
        Assert.Same(popup.GetComponent<Panel>(), game.Runtime.Ui.HitTest(Centre));
    }

    /// <summary>
    /// The button is centred on (640, 360), and (640, 500) lies outside it. In the last row the
    /// pointer moves 80 across and 20 up between press and release but stays on the button, so it
    /// still clicks.
    /// </summary>
    [Theory]
    [InlineData(640f, 360f, 640f, 360f, 1)]
    [InlineData(640f, 360f, 640f, 500f, 0)]
    [InlineData(640f, 500f, 640f, 360f, 0)]
    [InlineData(680f, 370f, 600f, 350f, 1)]
    public void PressThenRelease_ClicksOnlyWhenBothLandOnTheSameButton(float downX, float downY, float upX, float upY, int clicks)
    {
        var (game, handler) = Canvas(Make.Obj("Play", new Button { ButtonName = "Play" }));

        game.Press(new Vector2(downX, downY));
        // The press alone must not fire; the click comes with the release.
        Assert.Empty(handler.Names);
        game.Release(new Vector2(upX, upY));

        Assert.Equal(clicks, handler.Names.Count);
    }

    [Fact]
    public void PressAndReleaseWithinOneFrame_StillClicks()
    {
        var (game, handler) = Canvas(Make.Obj("Play", new Button { ButtonName = "Play" }));
        game.Runtime.Input.PointerPosition = Centre;
        game.Runtime.Input.SetPointerButton(true);
        // The button is up again before Step runs, so the press has to be remembered as an event;
        // reading just the current state would miss it.
        game.Runtime.Input.SetPointerButton(false);

        game.Step();

        Assert.Equal(["Play"], handler.Names);
    }

    /// <summary>
    /// Three buttons share Escape. Hidden is the frontmost of them but lies under Cover, so the key
    /// goes to Close, which is in front of Back. Backspace then reaches Back, whose shortcut lists
    /// two keys separated by a comma.
    /// </summary>
    [Fact]
    public void Shortcut_PressesTheTopmostUncoveredButtonWithThatKey_OncePerPress()
    {
        var (game, handler) = Canvas(
            Make.Obj("Back", new Button { ButtonName = "Back", Shortcut = "Escape, Backspace", Anchor = Anchor.TopLeft }),
            Make.Obj("Close", new Button { ButtonName = "Close", Shortcut = "Escape" }),
            Make.Obj("Hidden", new Button { ButtonName = "Hidden", Shortcut = "Escape", Anchor = Anchor.Bottom }),
            Make.Obj("Cover", new Panel { Anchor = Anchor.Bottom, Width = 300, Height = 100 }));

        game.Runtime.Input.SetKey(Key.Escape, true);
        // The key stays down for three frames, yet Close must be recorded once: holding does not
        // repeat the press.
        game.Step(3);
        game.Runtime.Input.SetKey(Key.Escape, false);
        game.Step();
        game.Runtime.Input.SetKey(Key.Backspace, true);
        game.Step();

        Assert.Equal(["Close", "Back"], handler.Names);
    }

    /// <summary>
    /// Car2Stage3 has a Target, so its press goes to the handler on Controller although Canvas is
    /// its parent. Home has none, so its press passes Group, which has no handler, and reaches the
    /// one on Canvas. Both presses are logged as "button" events, in order.
    /// </summary>
    [Fact]
    public void Click_EmitsAButtonEvent_AndCallsTheTargetsDispatcher()
    {
        var target = new RecordingHandler();
        var nearest = new RecordingHandler();
        var targetObj = Make.Obj("Controller", target);
        var canvas = Make.Obj("Canvas", nearest).With(
            Make.Obj("Bound", new Button { ButtonName = "Car2Stage3", Target = targetObj, Anchor = Anchor.Left }),
            Make.Obj("Group").With(Make.Obj("Unbound", new Button { ButtonName = "Home", Anchor = Anchor.Right })));
        var game = TestGame.With(targetObj, canvas);

        Assert.True(game.Runtime.Ui.TryClick("Car2Stage3", out _));
        Assert.True(game.Runtime.Ui.TryClick("Home", out _));

        Assert.Equal(["Car2Stage3"], target.Names);
        Assert.Equal(["Home"], nearest.Names);
        Assert.Equal(["Car2Stage3", "Home"], game.Events.OfType("button").Select(e => e.GetProperty("name").GetString()));
    }

    /// <summary>
    /// An inactive button gives the same reason as one that does not exist, while a disabled one is
    /// found and gets a reason of its own.
    /// </summary>
    public static TheoryData<string, string> ClickFailures => new()
    {
        { "Missing", "no active button named \"Missing\"" },
        { "Asleep", "no active button named \"Asleep\"" },
        { "Greyed", "button \"Greyed\" is disabled" },
    };

    [Theory]
    [MemberData(nameof(ClickFailures))]
    public void TryClick_FailsWithAReason_WhenThereIsNoButtonToPress(string name, string reason)
    {
        var (game, handler) = Canvas(
            Make.Obj("Asleep", new Button { ButtonName = "Asleep" }).Inactive(),
            Make.Obj("Greyed", new Button { ButtonName = "Greyed", Interactable = false }));

        Assert.False(game.Runtime.Ui.TryClick(name, out var why));

        Assert.Equal(reason, why);
        Assert.Empty(handler.Names);
        // A failed click must leave no trace, neither a handler call nor an event.
        Assert.Empty(game.Events.OfType("button"));
    }

    /// <summary>
    /// Under lies beneath Cover in the centre, while Open is clear in the corner. A covered button
    /// on its own makes TryClick fail, so success means that the search went on to the free one.
    /// </summary>
    [Fact]
    public void TryClick_PicksTheUncoveredOne_OfTwoButtonsWithOneName()
    {
        var (game, handler) = Canvas(
            Make.Obj("Open", new Button { ButtonName = "Next", Anchor = Anchor.TopLeft }),
            Make.Obj("Under", new Button { ButtonName = "Next" }),
            Make.Obj("Cover", new Panel { Width = 300, Height = 300 }));

        Assert.True(game.Runtime.Ui.TryClick("Next", out _));

        Assert.Equal(["Next"], handler.Names);
    }

    /// <summary>
    /// The canvas is 1280 × 720 and a panel without a given size is 100 × 40. Center gives (1280 -
    /// 100) / 2 = 590 and (720 - 40) / 2 = 340; BottomRight gives 1280 - 10 - 100 = 1170 and 720 -
    /// 10 - 40 = 670. With Stretch, X and Y are the distances from the left and top edges.
    /// </summary>
    [Theory]
    [InlineData(Anchor.TopLeft, 10f, 20f, 10f, 20f)]
    [InlineData(Anchor.Center, 0f, 0f, 590f, 340f)]
    [InlineData(Anchor.BottomRight, -10f, -10f, 1170f, 670f)]
    [InlineData(Anchor.Stretch, 20f, 10f, 20f, 10f)]
    public void Layout_PlacesElementsByAnchorInTheirParentsBox(Anchor anchor, float x, float y, float left, float top)
    {
        var element = new Panel { Anchor = anchor, X = x, Y = y };
        var game = TestGame.With(Make.Obj("E", element));

        var rect = game.Runtime.Ui.RectOf(element);

        Assert.Equal((left, top), (rect.X, rect.Y));
    }

    [Fact]
    public void Buttons_JoinAndLeaveTheScreen_AsTheirObjectsComeAndGo()
    {
        var late = Make.Obj("Late", new Button { ButtonName = "Late" }).Inactive();
        var (game, handler) = Canvas(late);
        var overlayHandler = new RecordingHandler();
        // This second root has its own handler, so Skip must be recorded there and not by the one
        // on Canvas.
        var persistent = Make.Obj("Overlay", overlayHandler).With(Make.Obj("Skip", new Button { ButtonName = "Skip", Anchor = Anchor.Top }));
        game.Active.AddRoot(persistent);
        game.Runtime.Scenes.MarkPersistent(persistent);

        Assert.False(game.Runtime.Ui.TryClick("Late", out _));
        // No step runs between activation and the click, so the button has to be found at once.
        // The later Destroy is followed by a step before the result is checked.
        late.SetActive(true);
        Assert.True(game.Runtime.Ui.TryClick("Late", out _));
        Assert.True(game.Runtime.Ui.TryClick("Skip", out _));
        late.Destroy();
        game.Step();
        Assert.False(game.Runtime.Ui.TryClick("Late", out _));

        Assert.Equal(["Late"], handler.Names);
        Assert.Equal(["Skip"], overlayHandler.Names);
        Assert.DoesNotContain(game.Runtime.Ui.DrawList, e => e.SceneObject == late);
    }
}
