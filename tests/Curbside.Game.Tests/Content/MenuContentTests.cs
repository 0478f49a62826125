/*
 * Loads the boot and menu scenes from the content folder and compares them with what the menu code
 * expects. The sets of names list what each button handler answers, and the button test checks
 * them against the names the scene's buttons send. The other tests cover the bindings of the
 * controller's fields and the state in which panels start. A button added to the scene or to a
 * handler has to be entered in the matching set here too.
 */
using System.Reflection;
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;
using Curbside.Game.Menu;
using Curbside.Game.Settings;
using Curbside.Game.Tests.Menu;

namespace Curbside.Game.Tests.Content;

/// <summary>The menu and boot scene files, checked as a whole.</summary>
public class MenuContentTests
{
    /// <summary>
    /// Range takes a start and a count, so Range(2, 7) yields CarLock2 to CarLock8. Car 1 has no
    /// lock button. The nested ranges give 8 × 5 = 40 stage names, from Car1Stage1 to Car8Stage5.
    /// </summary>
    private static readonly HashSet<string> MenuButtons =
    [
        .. Enumerable.Range(2, 7).Select(c => "CarLock" + c),
        "Play", "Left", "Right", "Select",
        .. Enumerable.Range(1, 8).SelectMany(c => Enumerable.Range(1, 5).Select(s => $"Car{c}Stage{s}")),
        "CSBack", "LSBack", "Settings", "SettingsBack", "SoundOff", "SoundOn", "Exit", "Yes", "No", "PP", "RateUs",
    ];

    private static readonly HashSet<string> SettingsButtons = ["VolumeDown", "VolumeUp", "Fullscreen", "ControlsHelp", "HouseAds"];

    /// <summary>
    /// Two buttons for each input action, one for the key and one for the pad, are derived from the
    /// bindings, so a new action makes its names known here without an edit.
    /// </summary>
    private static readonly HashSet<string> ControlsButtons =
    [
        "ControlsOpen", "ControlsBack", "ControlsDefaults", "ListenCancel",
        .. Engine.Input.InputBindings.Actions.SelectMany(a => new[] { "Key:" + a, "Pad:" + a }),
    ];

    private static readonly HashSet<string> MixButtons =
    [
        "MixOpen", "MixBack", "EffectsDown", "EffectsUp", "EngineDown", "EngineUp", "AmbienceDown", "AmbienceUp", "MusicDown", "MusicUp",
    ];

    private static readonly HashSet<string> GraphicsButtons = ["GraphicsOpen", "GraphicsBack", "SmoothingNext", "ShadowsNext", "UiScaleDown", "UiScaleUp"];

    [Fact]
    public void BootAndMenu_Build_WithEveryControllerFieldBound()
    {
        var menu = MenuHost.StartMenu();

        var problems = Engine.Scenes.Files.ContentLibrary.Load(MenuHost.ContentRoot, [typeof(Engine.GameRuntime).Assembly, typeof(GameInfo).Assembly]).ValidateAll();
        // Validation covers the whole content folder, but only problems whose text mentions Boot
        // or MainMenu fail this test.
        Assert.DoesNotContain(problems, p => p.Contains("Boot", StringComparison.Ordinal) || p.Contains("MainMenu", StringComparison.Ordinal));
        // Reflection picks up newly added public fields by itself. Bool fields are left out
        // because they hold state and can't be null.
        foreach (var field in typeof(MainMenuScript).GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => f.FieldType != typeof(bool)))
            Assert.True(field.GetValue(menu.Menu) is not null, $"MainMenuScript.{field.Name} is not bound");
        // Log lines that mention "cars/car" are tolerated; any other line fails the test.
        Assert.DoesNotContain(menu.Platform.LogLines, l => !l.Contains("cars/car", StringComparison.Ordinal));
    }

    private static readonly HashSet<string> AidsButtons =
        ["AidsOpen", "AidsBack", "SensorSound", "SensorDisplay", "GuideLines", "ChaseLooksBack", "TopViewHeading", "RearView", "StartView"];

    [Fact]
    public void EveryMenuButton_ReachesTheHandlerThatKnowsItsName()
    {
        var menu = MenuHost.StartMenu();
        var buttons = new List<Button>();
        foreach (var root in menu.Runtime.Scenes.Active!.Roots)
            root.GetComponentsInChildren(buttons);

        foreach (var b in buttons)
        {
            // A button without a target, or whose target has no handler, gives null here. That
            // falls to the empty set below, so the check fails and reports "nobody".
            var handler = b.Target?.GetComponent<IButtonHandler>();
            var known = handler switch
            {
                MainMenuScript => MenuButtons,
                DesktopSettingsPanel => SettingsButtons,
                SoundMixPanel => MixButtons,
                GraphicsPanel => GraphicsButtons,
                DrivingAidsPanel => AidsButtons,
                ControlsPanel => ControlsButtons,
                _ => [],
            };
            Assert.True(known.Contains(b.ButtonName), $"'{b.SceneObject.Path}' sends \"{b.ButtonName}\" to {handler?.GetType().Name ?? "nobody"}");
        }

        // Every name the controller answers has a button in the scene.
        Assert.Subset(buttons.Select(b => b.ButtonName).ToHashSet(), MenuButtons);
    }

    [Fact]
    public void Scene_StartsWithTheScreensAndOverlaysItIsMeantToHave()
    {
        // The scene is built straight from its file with no runtime started, so the flags are
        // those the file sets, before any controller has changed them.
        var scene = new Scene("MainMenu");
        Engine.Scenes.Files.ContentLibrary.Load(MenuHost.ContentRoot, [typeof(Engine.GameRuntime).Assembly, typeof(GameInfo).Assembly])
            .Loader.Build(scene, "scenes/MainMenu.json");

        // ActiveSelf is the object's own flag, whatever its parents are. SoundOn can thus count as
        // active although the SettingsPanel above it starts hidden.
        bool Active(string path) => scene.Find(path)!.ActiveSelf;
        Assert.True(Active("Ui/MainMenuPanel"));
        Assert.All(new[] { "CarSelectionPanel", "LevelSelectionPanel", "SettingsPanel", "LoadingPanel", "ExitPanel" }, p => Assert.False(Active("Ui/" + p)));
        Assert.True(Active("Ui/SettingsPanel/Card/SoundOn"));
        Assert.False(Active("Ui/SettingsPanel/Card/SoundOff"));
        Assert.Equal(8, scene.Find("Showroom/Turntable/Vehicles")!.ChildCount);
        // One fewer than the vehicles, in line with the lock buttons, which run from car 2 to car
        // 8.
        Assert.Equal(7, scene.Find("Ui/CarSelectionPanel/Bottom/Prices")!.ChildCount);
        Assert.All(scene.Find("Ui/CarSelectionPanel/Bottom/Prices")!.Children, o => Assert.False(o.ActiveSelf));
        Assert.All(scene.Find("Ui/LevelSelectionPanel/CarsLevels")!.Children, o => Assert.False(o.ActiveSelf));
    }
}
