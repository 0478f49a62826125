/*
 * Checks how JSON scene files and their prefabs become scene objects, and how a faulty file is
 * refused. Broken files are loaded over a running game through FileSceneFactory, to show that one
 * message is logged and the old scene carries on. Good files are built into a bare Scene to
 * inspect overrides and bound fields, and once in a runtime to see the components start. FileProbe
 * has a field of each kind under test, and its static CreatedTotal must be reset before a load
 * whose creations are counted.
 */
using System.Numerics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Scenes.Files;
using Curbside.Engine.Tests.TestKit;
using Curbside.Engine.Ui;

namespace Curbside.Engine.Tests.Scenes.Files;

// Builds FileProbes, whose creation count other classes here assert: never side by side with them.
[Collection("FileProbe")]
public class SceneFileLoaderTests
{
    // Every broken scene starts with a good object, to show that nothing of it is started.
    private const string Early = """{ "name": "Early", "components": [ { "type": "FileProbe" } ] }""";

    /// <summary>
    /// Early takes objects[0], so the object under test is objects[1], the index the "missing name"
    /// case expects. In this raw string double braces insert a value and single ones are plain
    /// JSON.
    /// </summary>
    private static string Scene(string objects) => $$"""{ "objects": [ {{Early}}, {{objects}} ] }""";

    /// <summary>
    /// Columns are a label for failure output, the scene text, the place the message must name and
    /// the reason it must give. Indexes count from zero: in [1, "two"] the bad item is Numbers[1].
    /// A value of 1e400 is beyond even a double, so it counts as no number at all and fails the
    /// load, whereas 1e30 in a float field only gives a warning and keeps the default.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenFiles => new()
    {
        {
            "invalid JSON",
            """{ "objects": [ { "name": "A", } "oops" ] }""",
            "line 1", "not valid JSON"
        },
        {
            "unknown component",
            Scene("""{ "name": "A", "components": [ { "type": "Rocket" } ] }"""),
            "object 'A', component Rocket", "unknown component type \"Rocket\""
        },
        {
            "unknown field",
            Scene("""{ "name": "A", "components": [ { "type": "FileProbe", "Cuont": 3 } ] }"""),
            "object 'A', component FileProbe", "unknown field \"Cuont\""
        },
        {
            "wrong value type",
            Scene("""{ "name": "A", "components": [ { "type": "FileProbe", "Count": "three" } ] }"""),
            "object 'A', component FileProbe, field Count", "expected a whole number, found \"three\""
        },
        {
            "fraction for a whole number",
            Scene("""{ "name": "A", "components": [ { "type": "FileProbe", "Count": 1.5 } ] }"""),
            "field Count", "expected a whole number, found 1.5"
        },
        {
            "enum name unknown",
            Scene("""{ "name": "A", "components": [ { "type": "FileProbe", "Side": "Middle" } ] }"""),
            "field Side", "expected one of Center, TopLeft"
        },
        {
            "path to nothing",
            Scene("""{ "name": "A", "components": [ { "type": "FileProbe", "Target": "/A/Wheel" } ] }"""),
            "field Target", "path \"/A/Wheel\" resolves to nothing: no 'Wheel' under 'A'"
        },
        {
            "path to the wrong kind",
            Scene("""{ "name": "A", "components": [ { "type": "FileProbe", "Peer": "Plain" } ], "children": [ { "name": "Plain" } ] }"""),
            "field Peer", "'A/Plain' has no FileProbe component"
        },
        {
            "duplicate child names on a path",
            Scene("""{ "name": "A", "components": [ { "type": "FileProbe", "Target": "Twin" } ], "children": [ { "name": "Twin" }, { "name": "Twin" } ] }"""),
            "field Target", "ambiguous: 2 objects named 'Twin' under 'A'"
        },
        {
            "path above the top",
            Scene("""{ "name": "A", "components": [ { "type": "FileProbe", "Items": [ "../../X" ] } ] }"""),
            "field Items[0]", "goes above the top of the scene"
        },
        {
            "prefab cycle",
            Scene("""{ "name": "A", "prefab": "prefabs/loop1" }"""),
            "prefabs/loop2.json", "prefab cycle: prefabs/loop1.json -> prefabs/loop2.json -> prefabs/loop1.json"
        },
        {
            "bad field inside a prefab",
            Scene("""{ "name": "Player", "prefab": "prefabs/broken" }"""),
            "prefabs/broken.json: object 'Player/Body' (in prefab used by scene.json: object 'Player'), component FileProbe, field Target",
            "path \"Wheel\" resolves to nothing: no 'Wheel' under 'Player/Body'"
        },
        {
            "missing prefab file",
            Scene("""{ "name": "A", "prefab": "prefabs/absent" }"""),
            "prefabs/absent.json", "cannot read"
        },
        {
            "missing name",
            Scene("""{ "tag": "Car" }"""),
            "objects[1]", "an object needs a \"name\""
        },
        {
            "unknown object key",
            Scene("""{ "name": "A", "postion": [0, 0, 0] }"""),
            "object 'A'", "unknown key \"postion\""
        },
        {
            "number too big for a float",
            Scene("""{ "name": "A", "components": [ { "type": "FileProbe", "Speed": 1e400 } ] }"""),
            "field Speed", "expected a number, found 1e400"
        },
        {
            "number too big in a position",
            Scene("""{ "name": "A", "position": [1e400, 0, 0] }"""),
            "object 'A', position", "expected an array of 3 numbers"
        },
        {
            "list item of the wrong type",
            Scene("""{ "name": "A", "components": [ { "type": "FileProbe", "Numbers": [1, "two"] } ] }"""),
            "field Numbers[1]", "expected a whole number, found \"two\""
        },
        {
            "object where a path belongs",
            Scene("""{ "name": "A", "components": [ { "type": "FileProbe", "Target": { "path": "/A" } } ] }"""),
            "field Target", "expected a path to an object"
        },
        {
            "short vector",
            Scene("""{ "name": "A", "position": [1, 2] }"""),
            "object 'A', position", "expected an array of 3 numbers"
        },
    };

    /// <summary>
    /// The two loop files use each other, which closes the cycle. In the broken prefab "Wheel" is
    /// looked up under Body, the component's own object, and Body has no children. The message says
    /// 'Player/Body' and not 'Car/Body', since the instance's name replaces the prefab's.
    /// "prefabs/absent" must stay out of this list for the missing-file case to work.
    /// </summary>
    private static ContentFolder Folder(string scene) => new(new Dictionary<string, string>
    {
        ["scene.json"] = scene,
        ["prefabs/loop1.json"] = """{ "name": "L1", "children": [ { "name": "In", "prefab": "prefabs/loop2" } ] }""",
        ["prefabs/loop2.json"] = """{ "name": "L2", "children": [ { "name": "In", "prefab": "prefabs/loop1" } ] }""",
        ["prefabs/broken.json"] = """{ "name": "Car", "children": [ { "name": "Body", "components": [ { "type": "FileProbe", "Target": "Wheel" } ] } ] }""",
    });

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFile_FailsWithOneMessage_NamingFilePlaceAndReason_AndStartsNothing(string fault, string scene, string place, string reason)
    {
        using var folder = Folder(scene);
        var running = new Probe();
        var game = new TestGame().Scene("Good", Make.Obj("Running", running)).Start("Good");
        game.Runtime.Scenes.Register("Broken", new FileSceneFactory(folder.Loader, "scene.json"));
        // Reset after the good scene has started and before the broken one is asked for, so the
        // count covers that load alone.
        FileProbe.CreatedTotal = 0;

        // This only files the request; the load is tried, and fails, within the Step that follows.
        game.Runtime.Scenes.LoadScene("Broken");
        game.Step(2);

        // Two frames run but one line is logged, so a failed load is not tried again each frame.
        var line = Assert.Single(game.Platform.LogLines);
        // The scene file must be named even when the fault lies in a prefab, so that the reader
        // learns which scene pulled it in.
        foreach (var part in new[] { "scene.json", place, reason })
            Assert.True(line.Contains(part, StringComparison.Ordinal), $"{fault}: \"{part}\" is missing from: {line}");
        // Early is valid and comes before the fault, so a loader that started objects as it read
        // them would give 1 here.
        Assert.Equal(0, FileProbe.CreatedTotal);
        Assert.Equal("Good", game.Active.Name);
        // Both frames reached the old scene: the failed load cost it no update.
        Assert.Equal(2, running.UpdateCount);
    }

    /// <summary>
    /// Sets values that the instance in GoodScene replaces (name, tag, position, Label) and others
    /// that it leaves alone (Count, Speed, Target), so a test can tell merging from replacing.
    /// </summary>
    private const string CarPrefab = """
        {
          "name": "Car", "tag": "Vehicle", "position": [1, 2, 3],
          "components": [ { "type": "FileProbe", "Count": 1, "Speed": 2.5, "Label": "prefab", "Target": "Body" } ],
          "children": [ { "name": "Body" } ]
        }
        """;

    /// <summary>
    /// Spot points at Player, which is listed after it, so paths can be bound only once all objects
    /// exist. A leading "/" starts at the scene's top, "Child" is looked up below the owner, "." is
    /// the owner itself and "../Player" is a sibling. The trailing comma after "Flag" and the
    /// comment line are part of the test.
    /// </summary>
    private const string GoodScene = """
        {
          "scene": "Good",
          // comments and trailing commas are allowed
          "objects": [
            {
              "name": "Spot",
              "components": [ {
                "type": "FileProbe", "Side": "TopLeft", "Tint": "#FF000080", "Offset": [1, 2.5, -3],
                "Items": [ "/Player/Body", "Child", "." ], "Numbers": [ 4, 5, 6 ], "Peer": "../Player", "Flag": true,
              } ],
              "children": [ { "name": "Child", "active": false } ]
            },
            {
              "prefab": "prefabs/car", "name": "Player", "tag": "Car", "position": [10, 0, 0], "rotation": [0, 90, 0],
              "components": [ { "type": "FileProbe", "Label": "instance" }, { "type": "TextLabel", "Text": "P1" } ],
              "children": [ { "name": "Extra" } ]
            }
          ]
        }
        """;

    [Fact]
    public void GoodFile_BuildsPrefabInstancesWithOverrides_AndBindsEveryKindOfField()
    {
        using var folder = new ContentFolder(new Dictionary<string, string> { ["scene.json"] = GoodScene, ["prefabs/car.json"] = CarPrefab });
        var scene = new Scene("Good");

        folder.Loader.Build(scene, "scene.json");

        var player = scene.Find("Player")!;
        Assert.Equal("Car", player.Tag);
        // The instance's position replaces the prefab's [1, 2, 3]; adding them would give [11, 2,
        // 3].
        Assert.Equal(new Vector3(10, 0, 0), player.LocalPosition);
        // Forward is -Z when unrotated, and 90 degrees about Y turns it to -X. The tolerance
        // absorbs float rounding in the rotation.
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 0), player.Forward) < 1e-4, $"forward {player.Forward}");
        // The prefab's children come first and the instance's own are appended.
        Assert.Equal(["Body", "Extra"], player.Children.Select(c => c.Name));
        var car = player.GetComponent<FileProbe>()!;
        // The instance's FileProbe entry changes the prefab's component and does not add a second
        // one.
        Assert.Single(player.Components.OfType<FileProbe>());
        // Count and Speed come from the prefab, Label from the instance.
        Assert.Equal((1, 2.5f, "instance"), (car.Count, car.Speed, car.Label));
        // A relative path written in the prefab is resolved inside the instance, so each car would
        // get its own Body.
        Assert.Same(player.FindChild("Body"), car.Target);
        Assert.Equal("P1", player.GetComponent<TextLabel>()!.Text);

        var spot = scene.Find("Spot")!;
        var probe = spot.GetComponent<FileProbe>()!;
        Assert.Equal(Anchor.TopLeft, probe.Side);
        // The digits are read as red, green, blue, alpha: FF is 255 and 80 is 128.
        Assert.Equal(new Color(255, 0, 0, 128), probe.Tint);
        Assert.Equal(new Vector3(1, 2.5f, -3), probe.Offset);
        // List order follows the file, and the three entries cover an absolute path, a child and
        // the object itself.
        Assert.Equal([scene.Find("Player/Body")!, scene.Find("Spot/Child")!, spot], probe.Items);
        Assert.Equal([4, 5, 6], probe.Numbers);
        Assert.Same(car, probe.Peer);
        Assert.True(probe.Flag);
        Assert.False(scene.Find("Spot/Child")!.ActiveSelf);
    }

    [Fact]
    public void GoodFile_StartsInARuntime_WithCreatedHooksForActiveObjects()
    {
        using var folder = new ContentFolder(new Dictionary<string, string> { ["scene.json"] = GoodScene, ["prefabs/car.json"] = CarPrefab });
        var game = new TestGame();
        game.Runtime.Scenes.Register("Good", new FileSceneFactory(folder.Loader, "scene.json"));
        // Must come before Start, which loads the scene and thereby creates the probes.
        FileProbe.CreatedTotal = 0;

        game.Start("Good");

        // One probe on Spot and one on Player, the latter merged from prefab and instance.
        Assert.Equal(2, FileProbe.CreatedTotal);
        Assert.Empty(game.Platform.LogLines);
    }

    [Fact]
    public void ComponentListed_Twice_GivesTwoComponents_EvenOnAPrefabInstance()
    {
        using var folder = new ContentFolder(new Dictionary<string, string>
        {
            ["scene.json"] = """
                { "objects": [
                  { "name": "Tree", "components": [ { "type": "TextLabel", "Text": "trunk" }, { "type": "TextLabel", "Text": "crown" } ] },
                  { "name": "Player", "prefab": "prefabs/car", "components": [ { "type": "FileProbe", "Label": "set" }, { "type": "FileProbe", "Label": "added" } ] }
                ] }
                """,
            ["prefabs/car.json"] = CarPrefab,
        });
        var scene = new Scene("S");

        folder.Loader.Build(scene, "scene.json");

        // Without a prefab there is nothing to merge with, so two entries of one type give two
        // components in file order.
        Assert.Equal(["trunk", "crown"], scene.Find("Tree")!.Components.OfType<TextLabel>().Select(t => t.Text));
        // The first entry is matched to the prefab's probe and keeps its Count of 1. The second
        // finds none left to match and becomes a new component, with Count at its default of 0.
        Assert.Equal([(1, "set"), (0, "added")], scene.Find("Player")!.Components.OfType<FileProbe>().Select(p => (p.Count, p.Label)));
    }

    [Fact]
    public void Rotation_IsReadAsEulerDegrees()
    {
        // 90 degrees about Y must carry -Z to -X. Were the angle taken as radians, X would be
        // about -0.89 and the check would fail.
        var q = SceneFileLoader.EulerDegrees(new Vector3(0, 90, 0));
        var forward = Vector3.Transform(-Vector3.UnitZ, q);

        Assert.Equal(-1f, forward.X, 4);
        Assert.Equal(0f, forward.Z, 4);
    }
}
