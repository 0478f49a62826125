/*
 * Changes key bindings on a running game or menu and reads the labels afterwards. Rebind applies
 * the same three changes in each test, and the texts are expected to update in place, without a
 * reload. The last test calls BoundKeyText.Format directly to settle which placeholders are
 * replaced.
 */
using Curbside.Engine.Input;
using Curbside.Engine.Ui;
using Curbside.Game.Extras;
using Curbside.Game.Gameplay;
using Curbside.Game.Settings;
using Curbside.Game.Tests.Gameplay;
using Curbside.Game.Tests.Menu;

namespace Curbside.Game.Tests.Settings;

/// <summary>Every key named on screen follows the player's bindings, before and after a rebind.</summary>
public class BoundKeyTextTests
{
    /// <summary>
    /// Moves Camera from C to V, BrakeReverse from S to K and Retry from R to T. The new keys must
    /// be free, as TryBindKey refuses one that another action holds; its reason then becomes the
    /// assertion's message.
    /// </summary>
    private static void Rebind(Engine.GameRuntime runtime)
    {
        // As the launcher does: the settings are loaded before anything is bound.
        DesktopSettingsStore.For(runtime);
        Assert.True(runtime.Bindings.TryBindKey(InputAction.Camera, Key.V, out var why), why);
        Assert.True(runtime.Bindings.TryBindKey(InputAction.BrakeReverse, Key.K, out why), why);
        Assert.True(runtime.Bindings.TryBindKey(InputAction.Retry, Key.T, out why), why);
        Assert.Equal(Key.K, runtime.Bindings.KeyFor(InputAction.BrakeReverse));
        Assert.Equal(Key.V, runtime.Bindings.KeyFor(InputAction.Camera));
    }

    [Fact]
    public void HowToDrive_NamesTheBoundKeys_AfterARebind()
    {
        var h = GameplayHarness.Content(11, threeTimes: true);
        var typed = h.Controller.GuidingPanel!.FindChild("Text")!.GetComponent<Instructions>()!;
        Assert.Contains("C: change view", typed.fullText, StringComparison.Ordinal);
        // A brace left over would mean a placeholder that names no known action.
        Assert.DoesNotContain("{", typed.fullText, StringComparison.Ordinal);

        Rebind(h.Runtime);

        Assert.Contains("V: change view", typed.fullText, StringComparison.Ordinal);
        // Only the letter changes. The arrow key stays as a second way to brake.
        Assert.Contains("K or Down: brake, reverse", typed.fullText, StringComparison.Ordinal);
        Assert.Contains("T: retry", typed.fullText, StringComparison.Ordinal);
        Assert.DoesNotContain("C: change view", typed.fullText, StringComparison.Ordinal);
    }

    [Fact]
    public void StageHint_NamesTheBoundKeys()
    {
        var h = GameplayHarness.Content(21);
        // Code 21 is car 2's first stage, hence child 0. The label is fetched once and kept, so
        // the later check shows that this same object was updated.
        var hint = h.Controller.Car2Stages!.GetChild(0).FindChild(HudPlacement.HintName)!.GetComponent<TextLabel>()!;
        Assert.Equal("Reverse (S or Down) into the bay behind you - press C for the top view", hint.Text);

        Rebind(h.Runtime);

        Assert.Equal("Reverse (K or Down) into the bay behind you - press V for the top view", hint.Text);
    }

    [Fact]
    public void MenuTexts_NameTheBoundKeys_AfterARebind()
    {
        var menu = MenuHost.StartMenu();
        // Rebinds before the sheet is opened, so the labels must pick up the new keys when shown;
        // the rebind further down covers a sheet already open.
        Rebind(menu.Runtime);
        menu.ClickAll("Settings,AidsOpen");
        menu.Host.Step();
        // The guide-line key wasn't rebound, so it keeps its default G.
        Assert.Equal("Guide lines (G)", menu.Find("/Ui/SettingsPanel/Aids/Sheet/Card/GuideLinesText").GetComponent<TextLabel>()!.Text);
        Assert.Equal("Start in view (V cycles)", menu.Find("/Ui/SettingsPanel/Aids/Sheet/Card/StartViewText").GetComponent<TextLabel>()!.Text);
        // Bound again while the sheet is open: the label follows at once.
        Assert.True(menu.Runtime.Bindings.TryBindKey(InputAction.Camera, Key.B, out var why), why);
        // No step is run between the binding and this check, so the label must change within the
        // binding call and not wait for a frame.
        Assert.Equal("Start in view (B cycles)", menu.Find("/Ui/SettingsPanel/Aids/Sheet/Card/StartViewText").GetComponent<TextLabel>()!.Text);

        // A second menu starts at its top level, from where Play and Select can be clicked. It is
        // given the new keys through its own runtime.
        var stages = MenuHost.StartMenu();
        Rebind(stages.Runtime);
        stages.ClickAll("Play,Select");
        stages.Host.Step();
        var help = stages.Find("/Ui/LevelSelectionPanel/ControlsHelp/Hint/Text").GetComponent<TextLabel>()!.Text;
        // W is Drive's key, which Rebind leaves alone, so one text mixes a default key with a new
        // one.
        Assert.Contains("W/K or Up/Down: drive", help, StringComparison.Ordinal);
        Assert.Contains("V: view", help, StringComparison.Ordinal);
        Assert.Contains("T: retry", help, StringComparison.Ordinal);
    }

    /// <summary>
    /// A known action in braces becomes its key, plain text passes through, and an unknown name
    /// keeps its braces, so a typing error shows on screen instead of vanishing.
    /// </summary>
    [Theory]
    [InlineData("Replay ({Retry})", "Replay (R)")]
    [InlineData("no keys here", "no keys here")]
    [InlineData("{Unknown} stays", "{Unknown} stays")]
    public void Format_ReplacesKnownActionsOnly(string template, string expected)
    {
        Assert.Equal(expected, BoundKeyText.Format(template, new InputBindings()));
    }
}
