/*
 * Tests prefab files that describe their objects through a "kit", and the loader's memory of files
 * it has read. Each test writes a scene and its prefabs into a ContentFolder and has the folder's
 * Loader build a Scene from them. Build reads what it needs, ReadAhead does so earlier, and what
 * was read is used again until Forget drops it. Tests therefore edit a file between two calls and
 * count the posts to see which text was used.
 */
using Curbside.Engine.Scenes;
using Curbside.Engine.Tests.TestKit;

namespace Curbside.Engine.Tests.Scenes.Files;

public class ContentExpanderTests
{
    /// <summary>
    /// The fence comes second so that a broken kit can show that "Early", listed before it, does
    /// not stay behind in the scene.
    /// </summary>
    private const string Scene = """{ "objects": [ { "name": "Early" }, { "name": "Fence", "prefab": "kits/fence" } ] }""";

    [Fact]
    public void KitFile_ExpandsIntoItsObjects_WhenUsedAsAPrefab()
    {
        using var folder = new ContentFolder(new Dictionary<string, string>
        {
            ["scene.json"] = Scene,
            ["kits/fence.json"] = """{ "kit": "row", "name": "Row", "posts": [1, 2.5, 4] }""",
        });
        var scene = new Scene("S");

        folder.Loader.Build(scene, "scene.json");

        // The object keeps the name the scene gives it, not the "Row" of the kit file.
        var fence = scene.Roots.Single(r => r.Name == "Fence");
        Assert.Equal(["Post1", "Post2", "Post3"], fence.Children.Select(c => c.Name));
        // Names count from 1 and children from 0: the second entry in "posts", 2.5, is the X of
        // Post2 at index 1.
        Assert.Equal(2.5f, fence.GetChild(1).LocalPosition.X);
    }

    [Theory]
    [InlineData("""{ "kit": "rocket", "name": "R" }""", "kits/fence.json: top level: unknown kit \"rocket\" (known: row)")]
    [InlineData("""{ "kit": 3, "name": "R" }""", "kits/fence.json: top level: \"kit\" must be a string")]
    [InlineData("{ \"kit\": \"row\", \"name\": \"R\",\n  \"posts\": [\n    1,\n    \"two\"\n  ] }", "kits/fence.json: line 4: post 2: expected a number")]
    public void BrokenKitFile_NamesFileLineAndReason_AndBuildsNothing(string kitFile, string message)
    {
        using var folder = new ContentFolder(new Dictionary<string, string> { ["scene.json"] = Scene, ["kits/fence.json"] = kitFile });
        var scene = new Scene("S");

        var e = Assert.Throws<SceneLoadException>(() => folder.Loader.Build(scene, "scene.json"));

        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        // The message starts with the scene and the object that asked for the prefab; the kit file
        // and its fault come after.
        Assert.StartsWith("scene.json: object 'Fence'", e.Message, StringComparison.Ordinal);
        Assert.Empty(scene.Roots);
    }

    [Fact]
    public void EditedKitFile_IsReadAgain_OnlyOnceForgotten()
    {
        using var folder = new ContentFolder(new Dictionary<string, string>
        {
            ["scene.json"] = Scene,
            ["kits/fence.json"] = """{ "kit": "row", "name": "Row", "posts": [1] }""",
        });
        // Each call fills a new Scene through the same loader, so a changed count can only come
        // from what the loader remembers.
        int Posts()
        {
            var scene = new Scene("S");
            folder.Loader.Build(scene, "scene.json");
            return scene.Roots.Single(r => r.Name == "Fence").ChildCount;
        }

        Assert.Equal(1, Posts());
        File.WriteAllText(Path.Combine(folder.Root, "kits/fence.json"), """{ "kit": "row", "name": "Row", "posts": [1, 2, 3] }""");
        // The disk now has three posts, but the loader still uses the text with one.
        Assert.Equal(1, Posts());
        // The name is written as in a "prefab" entry, without ".json".
        folder.Loader.Forget("kits/fence");
        Assert.Equal(3, Posts());
    }

    /// <summary>
    /// The inner kit is named only in prefabs/yard.json, so it is found only if prefabs are
    /// searched for further prefabs.
    /// </summary>
    [Fact]
    public void ReadAhead_ReadsTheSceneAndItsPrefabsAtEveryDepth_BeforeTheBuild()
    {
        using var folder = new ContentFolder(new Dictionary<string, string>
        {
            ["scene.json"] = """{ "objects": [ { "name": "Yard", "prefab": "prefabs/yard" }, { "name": "Fence", "prefab": "kits/fence" } ] }""",
            ["prefabs/yard.json"] = """{ "name": "Yard", "children": [ { "name": "Inner", "prefab": "kits/inner" } ] }""",
            ["kits/fence.json"] = """{ "kit": "row", "name": "Row", "posts": [1] }""",
            ["kits/inner.json"] = """{ "kit": "row", "name": "Row", "posts": [1, 2] }""",
        });

        folder.Loader.ReadAhead("scene.json");
        // What the build finds is what was read ahead, not what is on the disk now.
        File.WriteAllText(Path.Combine(folder.Root, "kits/fence.json"), """{ "kit": "row", "name": "Row", "posts": [1, 2, 3] }""");
        // The edits turn one post into three and two into none, so a build that went back to the
        // disk would fail both counts below.
        File.WriteAllText(Path.Combine(folder.Root, "kits/inner.json"), """{ "kit": "row", "name": "Row", "posts": [] }""");
        var scene = new Scene("S");
        folder.Loader.Build(scene, "scene.json");

        Assert.Equal(1, scene.Roots.Single(r => r.Name == "Fence").ChildCount);
        Assert.Equal(2, scene.Roots.Single(r => r.Name == "Yard").GetChild(0).ChildCount);
    }

    [Fact]
    public void ReadAhead_LeavesABrokenFileForTheBuildToReport()
    {
        using var folder = new ContentFolder(new Dictionary<string, string>
        {
            ["scene.json"] = Scene,
            ["kits/fence.json"] = """{ "kit": "row", "name": "Row", "posts": ["two"] }""",
        });

        // This must return without throwing although the kit is broken; the error has to come from
        // Build, which names the file and the reason.
        folder.Loader.ReadAhead("scene.json");
        var e = Assert.Throws<SceneLoadException>(() => folder.Loader.Build(new Scene("S"), "scene.json"));

        Assert.Contains("kits/fence.json", e.Message, StringComparison.Ordinal);
        Assert.Contains("expected a number", e.Message, StringComparison.Ordinal);
    }
}
