/*
 * Works the key-binding panel as a player would: click a box, press a key or pad button, read the
 * result. A click puts up the "Listening" prompt, which takes the next input, and the outcome is
 * checked in the bindings as well as in the texts. OpenControls gives each test a fresh menu with
 * the panel open.
 */
using Curbside.Engine.Input;
using Curbside.Engine.Ui;
using Curbside.Game.Settings;
using Curbside.Game.Tests.Menu;

namespace Curbside.Game.Tests.Settings;

public class ControlsPanelTests
{
    private const string Panel = "/Ui/SettingsPanel/Controls";

    private static MenuHost OpenControls()
    {
        var menu = MenuHost.StartMenu();
        menu.Click("Settings");
        menu.Click("ControlsOpen");
        Assert.True(menu.Find(Panel).ActiveInHierarchy);
        return menu;
    }

    /// <summary>
    /// Steps once with the key down and once with it up, so the menu sees both the press and the
    /// release. Without the second step the next Tap could look like a key still held.
    /// </summary>
    private static void Tap(MenuHost menu, Key key)
    {
        menu.Runtime.Input.SetKey(key, true);
        menu.Host.Step();
        menu.Runtime.Input.SetKey(key, false);
        menu.Host.Step();
    }

    private static string Text(MenuHost menu, string path) => menu.Find(Panel + path).GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// A binding's box is a Button carrying its own text, unlike the messages, which are TextLabels
    /// read through Text.
    /// </summary>
    private static string KeyBox(MenuHost menu, string action) => menu.Find($"{Panel}/Card/Rows/{action}/Key").GetComponent<Button>()!.Text;

    [Fact]
    public void ClickingAKeyBox_ThenPressingAKey_RebindsTheActionAndShowsIt()
    {
        var menu = OpenControls();
        Assert.Equal("C", KeyBox(menu, "Camera"));

        menu.Click("Key:Camera");
        Assert.True(menu.Find(Panel + "/Listening").ActiveInHierarchy);
        Tap(menu, Key.V);

        Assert.False(menu.Find(Panel + "/Listening").ActiveInHierarchy);
        Assert.Equal(Key.V, menu.Runtime.Bindings.KeyFor(InputAction.Camera));
        Assert.Equal("V", KeyBox(menu, "Camera"));
        Assert.Equal("Camera: V", Text(menu, "/Card/Message"));
    }

    /// <summary>
    /// W belongs to Drive, so Camera keeps C and the prompt waits for another key. Esc is taken by
    /// the prompt as a cancel: Retry stays on R and the panel behind remains open.
    /// </summary>
    [Fact]
    public void AKeyAnotherActionHas_IsRefusedWithItsName_TheNextKeyIsTried_AndEscCancelsWithoutClosingSettings()
    {
        var menu = OpenControls();

        menu.Click("Key:Camera");
        Tap(menu, Key.W);
        Assert.Equal("W is already used for Drive", Text(menu, "/Card/Message"));
        Assert.Equal(Key.C, menu.Runtime.Bindings.KeyFor(InputAction.Camera));
        // The prompt stays up, says why, and takes the next key.
        Assert.True(menu.Find(Panel + "/Listening").ActiveInHierarchy);
        // The reason shows in two places, on the card and in the prompt covering it, and only the
        // prompt asks for another key.
        Assert.Equal("W is already used for Drive - press another key", Text(menu, "/Listening/Box/Note"));
        Tap(menu, Key.V);
        Assert.False(menu.Find(Panel + "/Listening").ActiveInHierarchy);
        Assert.Equal(Key.V, menu.Runtime.Bindings.KeyFor(InputAction.Camera));
        Assert.Equal("Camera: V", Text(menu, "/Card/Message"));

        menu.Click("Key:Retry");
        Tap(menu, Key.Escape);
        Assert.False(menu.Find(Panel + "/Listening").ActiveInHierarchy);
        Assert.True(menu.Find(Panel).ActiveInHierarchy);
        Assert.Equal(Key.R, menu.Runtime.Bindings.KeyFor(InputAction.Retry));
    }

    [Fact]
    public void RestoreDefaults_PutsEveryBindingBack_AndDoneCloses()
    {
        var menu = OpenControls();
        menu.Click("Key:Camera");
        Tap(menu, Key.V);
        menu.Click("Pad:Retry");
        // Tap handles keys only, so the pad button gets its press and release, a step each, by
        // hand.
        menu.Runtime.Input.SetPadButton(GamepadButton.RightBumper, true);
        menu.Host.Step();
        menu.Runtime.Input.SetPadButton(GamepadButton.RightBumper, false);
        menu.Host.Step();
        Assert.Equal(GamepadButton.RightBumper, menu.Runtime.Bindings.ButtonFor(InputAction.Retry));

        menu.Click("ControlsDefaults");

        // An empty result means no binding differs from its default, which covers the key and the
        // pad button changed above.
        Assert.Empty(menu.Runtime.Bindings.ToSettings());
        Assert.Equal("C", KeyBox(menu, "Camera"));
        // Drive's box lists both its keys, the letter and the arrow.
        Assert.Equal("W / Up", KeyBox(menu, "Drive"));
        menu.Click("ControlsBack");
        Assert.False(menu.Find(Panel).ActiveInHierarchy);
        // Done closes the controls panel alone and leaves the settings beneath it open.
        Assert.True(menu.Find("/Ui/SettingsPanel").ActiveInHierarchy);
    }
}
