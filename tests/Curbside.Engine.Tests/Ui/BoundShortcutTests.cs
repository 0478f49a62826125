/*
 * Checks that a button whose shortcut names an action fires for the key and the gamepad button
 * that action is bound to; PauseButton builds the scene and Tap sends each key through two frames.
 */
using Curbside.Engine.Input;
using Curbside.Engine.Tests.TestKit;
using Curbside.Engine.Ui;

namespace Curbside.Engine.Tests.Ui;

public class BoundShortcutTests
{
    private static (TestGame Game, RecordingHandler Handler) PauseButton()
    {
        var handler = new RecordingHandler();
        var canvas = Make.Obj("Canvas", handler).With(
            Make.Obj("Pause", new Button { ButtonName = "Pause", Width = 100, Height = 60, Shortcut = "@Pause" }));
        return (TestGame.With(canvas), handler);
    }

    private static void Tap(TestGame game, Key key)
    {
        game.Runtime.Input.SetKey(key, true);
        game.Step();
        game.Runtime.Input.SetKey(key, false);
        game.Step();
    }

    [Fact]
    public void ActionShortcut_FollowsTheKeyThePlayerBound_AndItsGamepadButton()
    {
        var (game, handler) = PauseButton();

        Tap(game, Key.Escape);
        Assert.True(game.Runtime.Bindings.TryBindKey(InputAction.Pause, Key.P, out _));
        // Escape is no longer bound here, so this tap must add nothing; if the old key still
        // worked, four names would be recorded instead of three.
        Tap(game, Key.Escape);
        Tap(game, Key.P);
        game.Runtime.Input.SetPadButton(GamepadButton.Start, true);
        game.Step();

        Assert.Equal(["Pause", "Pause", "Pause"], handler.Names);
    }
}
