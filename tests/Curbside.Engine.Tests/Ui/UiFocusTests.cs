/*
 * Tests moving the button focus by keyboard and gamepad, and how it shares keys with shortcuts,
 * the pointer and driving controls. Menu builds a canvas with five buttons, any extra objects and
 * a handler that records the names of pressed buttons. The Press helpers feed a key or gamepad
 * button through two frames, after which a test compares the focused name and the recorded names.
 * Moving the focus must record nothing by itself.
 */
using Curbside.Engine.Input;
using Curbside.Engine.Scenes;
using Curbside.Engine.Tests.TestKit;
using Curbside.Engine.Ui;

namespace Curbside.Engine.Tests.Ui;

public class UiFocusTests
{
    // A column of three buttons left, a pair at the bottom right; "Play" is the main button.
    private static (TestGame Game, RecordingHandler Handler) Menu(params SceneObject[] extra)
    {
        var handler = new RecordingHandler();
        SceneObject B(string name, Anchor anchor, float x, float y, string shortcut = "") =>
            Make.Obj(name, new Button { ButtonName = name, Anchor = anchor, X = x, Y = y, Width = 200, Height = 60, Shortcut = shortcut });
        var canvas = Make.Obj("Canvas", handler).With(
            B("Play", Anchor.TopLeft, 60, 200, "Enter"),
            B("Settings", Anchor.TopLeft, 60, 280),
            B("Exit", Anchor.TopLeft, 60, 360, "Escape"),
            B("No", Anchor.BottomRight, -300, -40),
            B("Yes", Anchor.BottomRight, -60, -40));
        // Extras come last among the siblings, so a stretched dialog lies in front of the five
        // buttons and covers them.
        canvas.With(extra);
        return (TestGame.With(canvas), handler);
    }

    /// <summary>
    /// The release gets a frame of its own, so that a following Press of the same key counts as a
    /// new press and not as one long hold.
    /// </summary>
    private static void Press(TestGame game, Key key)
    {
        game.Runtime.Input.SetKey(key, true);
        game.Step();
        game.Runtime.Input.SetKey(key, false);
        game.Step();
    }

    private static void Press(TestGame game, GamepadButton button)
    {
        game.Runtime.Input.SetPadButton(button, true);
        game.Step();
        game.Runtime.Input.SetPadButton(button, false);
        game.Step();
    }

    /// <summary>
    /// Null while no button has the focus, as in a fresh menu.
    /// </summary>
    private static string? FocusName(TestGame game) => game.Runtime.Ui.Focused?.ButtonName;

    [Fact]
    public void FirstDirection_ShowsFocusOnTheMainButton_ThenArrowsMoveToTheNearestInThatDirection()
    {
        var (game, handler) = Menu();
        Assert.Null(FocusName(game));

        Press(game, Key.Down);
        Assert.Equal("Play", FocusName(game));
        Press(game, Key.Down);
        Assert.Equal("Settings", FocusName(game));
        Press(game, Key.Down);
        Assert.Equal("Exit", FocusName(game));
        // On a 1280 × 720 canvas Exit spans x 60 to 260 and ends at y 420. No starts at (780, 620)
        // and Yes at (1020, 620), so both lie below and No is the nearer.
        Press(game, Key.Down);
        Assert.Equal("No", FocusName(game)); // out of the column to the nearest button below
        Press(game, Key.Right);
        Assert.Equal("Yes", FocusName(game));
        Press(game, Key.Right);
        Assert.Equal("Yes", FocusName(game)); // nothing further right: the focus stays
        Press(game, Key.Left);
        Assert.Equal("No", FocusName(game));
        Assert.Empty(handler.Names);
    }

    /// <summary>
    /// Two Downs reach Settings. Pressing it leaves the focus there, so the D-pad goes on to Exit.
    /// If the Enter shortcut won, Play would be in the list.
    /// </summary>
    [Fact]
    public void EnterOrA_PressesTheFocusedButton_InsteadOfTheEnterShortcut()
    {
        var (game, handler) = Menu();
        Press(game, Key.Down);
        Press(game, Key.Down);
        Press(game, Key.Enter);
        Press(game, GamepadButton.DpadDown);
        Press(game, GamepadButton.South);

        Assert.Equal(["Settings", "Exit"], handler.Names);
    }

    /// <summary>
    /// South does the work of Enter and East that of Escape, which are the shortcuts of Play and
    /// Exit.
    /// </summary>
    [Fact]
    public void GamepadButtons_ActAsEnterAndEscapeShortcuts_WithoutAFocus()
    {
        var (game, handler) = Menu();
        Press(game, GamepadButton.South);
        Press(game, GamepadButton.East);

        Assert.Equal(["Play", "Exit"], handler.Names);
    }

    [Fact]
    public void Focus_StaysOnTheFrontPanel_AndMovesOnWhenItCloses()
    {
        var dialog = Make.Obj("Dialog", new Panel { Anchor = Anchor.Stretch }).With(
            Make.Obj("Stay", new Button { ButtonName = "Stay", X = -150, Width = 200, Height = 60 }),
            Make.Obj("Quit", new Button { ButtonName = "Quit", X = 150, Width = 200, Height = 60, Shortcut = "Enter" })).Inactive();
        var (game, handler) = Menu(dialog);
        Press(game, Key.Down);
        dialog.SetActive(true);
        game.Step();

        // Quit, which has the Enter shortcut, takes the focus although Stay is declared before it.
        Assert.Equal("Quit", FocusName(game));
        Assert.Equal(["Quit", "Stay"], game.Runtime.Ui.FocusCandidates().Select(b => b.ButtonName).Order(StringComparer.Ordinal));
        Press(game, Key.Left);
        // Nothing in the dialog lies further left, so the focus must stay on Stay and not jump to
        // the column behind the panel.
        Press(game, Key.Left);
        Assert.Equal("Stay", FocusName(game));
        dialog.SetActive(false);
        game.Step();
        Assert.Equal("Play", FocusName(game));
        Assert.Empty(handler.Names);
    }

    [Fact]
    public void EnterOnAShortcut_LeavesTheKeyboardInCharge_SoEnterPressesTheNextPanelsButton()
    {
        var dialog = Make.Obj("Dialog", new Panel { Anchor = Anchor.Stretch }).With(
            Make.Obj("First", new Button { ButtonName = "First", X = -150, Width = 200, Height = 60, FocusFirst = true }),
            Make.Obj("Second", new Button { ButtonName = "Second", X = 150, Width = 200, Height = 60 })).Inactive();
        var (game, handler) = Menu(dialog);

        // Nothing is focused yet, so this Enter fires Play's shortcut. The dialog has no Enter
        // shortcut, so the second Enter can press First only through the focus, which FocusFirst
        // puts there.
        Press(game, Key.Enter);
        dialog.SetActive(true);
        game.Step();
        Press(game, Key.Enter);

        Assert.Equal(["Play", "First"], handler.Names);
    }

    [Fact]
    public void ArrowShortcut_WinsOverMovingTheFocus()
    {
        var turn = Make.Obj("Right", new Button { ButtonName = "Right", Anchor = Anchor.Right, X = -40, Width = 80, Height = 80, Shortcut = "Right" });
        var (game, handler) = Menu(turn);
        Press(game, Key.Down);
        // The button on screen claims this key as its shortcut, so it is pressed and the focus
        // stays on Play.
        Press(game, Key.Right);

        Assert.Equal(["Right"], handler.Names);
        Assert.Equal("Play", FocusName(game));
    }

    [Fact]
    public void PointerPress_ClearsTheFocus_AndClicksStillWork()
    {
        var (game, handler) = Menu();
        Press(game, Key.Down);
        var rect = game.Runtime.Ui.RectOf(game.Runtime.Ui.FindButtons("Settings")[0]);
        game.Click(rect.Center);

        Assert.Null(FocusName(game));
        Assert.Equal(["Settings"], handler.Names);
    }

    [Fact]
    public void Arrows_DriveInsteadOfMovingFocus_WhileDrivingControlsAreOnScreen()
    {
        // While this pedal is active the arrows belong to driving. The same key is pressed before
        // and after it is hidden, so the pedal is what makes the difference.
        var pedal = Make.Obj("Gas", new HoldButton { ButtonName = "Gas", Anchor = Anchor.BottomRight, X = -20, Y = -20, Width = 100, Height = 100 });
        var (game, _) = Menu(pedal);
        Press(game, Key.Down);
        Assert.Null(FocusName(game));

        pedal.SetActive(false);
        Press(game, Key.Down);
        Assert.Equal("Play", FocusName(game));
    }
}
