/*
 * Checks the table that ties each game action to a key and a gamepad button: rebinding, clashes,
 * and saving to and loading from settings. InputBindings only maps actions; the live key state is
 * in a separate InputState, passed to WentDown and IsDown. Key changes made with SetKey are
 * followed by BeginFrame before they are read. A refused binding leaves the old one in force, and
 * loading settings keeps to the same rule.
 */
using Curbside.Engine.Input;

namespace Curbside.Engine.Tests.Input;

public class InputBindingsTests
{
    /// <summary>
    /// The cases cover four outcomes. A free key is taken, as is the key the action already has (W
    /// for Drive). A key of another action is refused, and that includes the arrow Up, which
    /// belongs to Drive beside W. Enter and F3 cannot be given to an action at all.
    /// </summary>
    [Theory]
    [InlineData(InputAction.Camera, Key.V, true, "")]
    [InlineData(InputAction.Camera, Key.W, false, "W is already used for Drive")]
    [InlineData(InputAction.Retry, Key.Up, false, "Up is already used for Drive")]
    [InlineData(InputAction.Screenshot, Key.Enter, false, "Enter is kept for the game itself")]
    [InlineData(InputAction.Camera, Key.F3, false, "F3 is kept for the game itself")]
    [InlineData(InputAction.Drive, Key.W, true, "")]
    [InlineData(InputAction.Camera, Key.F9, false, "F9 is already used for Screenshot")]
    public void TryBindKey_TakesFreeKeys_AndRefusesAClashNamingTheOtherAction(InputAction action, Key key, bool taken, string refusal)
    {
        var bindings = new InputBindings();

        var ok = bindings.TryBindKey(action, key, out var why);

        Assert.Equal(taken, ok);
        Assert.Equal(refusal, why);
        // After a refusal the action must still answer to its default key, so a failed attempt has
        // no side effect.
        Assert.Equal(taken ? key : InputBindings.DefaultKey(action), bindings.KeyFor(action));
    }

    [Fact]
    public void Rebound_ActionFollowsTheNewKey_AndTheOldKeyNoLongerCounts()
    {
        var bindings = new InputBindings();
        var input = new InputState();
        Assert.True(bindings.TryBindKey(InputAction.Camera, Key.V, out _));

        // C is the default Camera key. It is pressed first and stays down, so the later WentDown
        // can only come from V.
        input.SetKey(Key.C, true);
        input.BeginFrame();
        Assert.False(bindings.WentDown(input, InputAction.Camera));

        input.SetKey(Key.V, true);
        input.BeginFrame();
        Assert.True(bindings.WentDown(input, InputAction.Camera));
        Assert.True(bindings.IsDown(input, InputAction.Camera));
    }

    [Fact]
    public void DrivingActions_KeepTheArrows_AfterTheirKeysAreRebound()
    {
        var bindings = new InputBindings();
        var input = new InputState();
        Assert.True(bindings.TryBindKey(InputAction.Drive, Key.I, out _));

        // Drive's own key is now I, yet Up still drives: the arrow is a fixed extra, not part of
        // the binding that TryBindKey replaces.
        input.SetKey(Key.Up, true);
        input.BeginFrame();

        Assert.True(bindings.IsDown(input, InputAction.Drive));
    }

    /// <summary>
    /// The refusal names buttons by their label on the pad, so West appears as X. Drive sits on an
    /// analogue trigger and takes no button, whether or not that button is free.
    /// </summary>
    [Theory]
    [InlineData(InputAction.Camera, GamepadButton.East, true, "")]
    [InlineData(InputAction.Camera, GamepadButton.West, false, "X is already used for Handbrake")]
    [InlineData(InputAction.Drive, GamepadButton.South, false, "Drive is on the RT")]
    public void TryBindButton_RefusesTakenButtonsAndTheAnalogueActions(InputAction action, GamepadButton button, bool taken, string refusal)
    {
        var bindings = new InputBindings();

        Assert.Equal(taken, bindings.TryBindButton(action, button, out var why));
        Assert.Equal(refusal, why);
    }

    [Fact]
    public void Settings_RoundTripOnlyWhatDiffers_AndRestoreDefaultsUndoesEverything()
    {
        var bindings = new InputBindings();
        Assert.True(bindings.TryBindKey(InputAction.Camera, Key.V, out _));
        Assert.True(bindings.TryBindButton(InputAction.Retry, GamepadButton.RightBumper, out _));

        var saved = bindings.ToSettings();
        // An entry is written when either half differs from the default, and then holds both
        // halves as "key,button". Camera changed only its key but North is saved too; Retry
        // changed only its button but R is saved too. Untouched actions have no entry.
        Assert.Equal(new Dictionary<string, string> { ["Camera"] = "V,North", ["Retry"] = "R,RightBumper" }, saved);

        var loaded = new InputBindings();
        var problems = new List<string>();
        loaded.LoadSettings(saved, problems);
        Assert.Empty(problems);
        Assert.Equal(Key.V, loaded.KeyFor(InputAction.Camera));
        Assert.Equal(GamepadButton.RightBumper, loaded.ButtonFor(InputAction.Retry));

        loaded.RestoreDefaults();
        // Empty settings mean that nothing differs from the defaults, so this checks the whole
        // table at once.
        Assert.Empty(loaded.ToSettings());
    }

    [Fact]
    public void LoadSettings_SkipsBrokenEntriesWithALineEach_AndKeepsTheRest()
    {
        var bindings = new InputBindings();
        var problems = new List<string>();

        // Four of the five entries are faulty: an unknown action, an unknown key, a key that Drive
        // already has, and an unknown button. "F8" is valid without a button part.
        bindings.LoadSettings(new Dictionary<string, string>
        {
            ["Fly"] = "F",
            ["Camera"] = "NotAKey",
            ["Retry"] = "W",
            ["Handbrake"] = "J,Sideways",
            ["Screenshot"] = "F8",
        }, problems);

        Assert.Equal(4, problems.Count);
        Assert.Equal(Key.C, bindings.KeyFor(InputAction.Camera));
        Assert.Equal(Key.R, bindings.KeyFor(InputAction.Retry));
        // The halves of an entry are judged apart: J is taken although "Sideways" is refused, and
        // the button stays at its default, West.
        Assert.Equal(Key.J, bindings.KeyFor(InputAction.Handbrake));
        Assert.Equal(GamepadButton.West, bindings.ButtonFor(InputAction.Handbrake));
        Assert.Equal(Key.F8, bindings.KeyFor(InputAction.Screenshot));
    }
}
