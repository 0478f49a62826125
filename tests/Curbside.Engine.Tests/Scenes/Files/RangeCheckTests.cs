using System.Numerics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Scenes.Files;
using Curbside.Engine.Tests.TestKit;

namespace Curbside.Engine.Tests.Scenes.Files;

/// <summary>Numbers that read fine but make no sense: one message each, naming file, object and field; the default is kept.</summary>
// Builds FileProbes, whose creation count other classes here assert: never side by side with them.
[Collection("FileProbe")]
public class RangeCheckTests
{
    [Theory]
    [InlineData("\"position\": [3e38, 0, 0]", "scene.json: object 'A', position: [3e38, 0, 0] is out of range (each of x, y, z within ±100000 m); using [0, 0, 0]")]
    [InlineData("\"components\": [ { \"type\": \"RangeProbe\", \"Speed\": 1e30 } ]", "scene.json: object 'A', component RangeProbe, field Speed: 1e30 is out of range (at most ±1000000); using the default 0")]
    [InlineData("\"components\": [ { \"type\": \"RangeProbe\", \"Offset\": [0, -2e9, 0] } ]", "scene.json: object 'A', component RangeProbe, field Offset: [0, -2e9, 0] is out of range (at most ±1000000); using the default [0, 0, 0]")]
    public void Load_SaysWhichValueAndKeepsTheDefault_WhenANumberIsOutOfRange(string fields, string message)
    {
        using var folder = new ContentFolder(new Dictionary<string, string> { ["scene.json"] = $"{{ \"objects\": [ {{ \"name\": \"A\", {fields} }} ] }}" });
        var game = new TestGame().Scene("Good", Make.Obj("Running")).Start("Good");
        game.Runtime.Scenes.Register("Odd", new FileSceneFactory(folder.Loader, "scene.json"));

        game.Runtime.Scenes.LoadScene("Odd");
        game.Step(2);
        // Loaded again, it says nothing new.
        game.Runtime.Scenes.LoadScene("Odd");
        game.Step(2);

        Assert.Equal("Odd", game.Active.Name);
        Assert.Equal(message, Assert.Single(game.Platform.LogLines));
        var a = game.Active.Find("A")!;
        Assert.Equal(Vector3.Zero, a.LocalPosition);
        if (a.GetComponent<RangeProbe>() is { } probe)
            Assert.Equal((0f, Vector3.Zero), (probe.Speed, probe.Offset));
    }

    [Fact]
    public void RealContent_HasNoValueOutOfRange()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "content");
        var library = ContentLibrary.Load(root, [typeof(GameRuntime).Assembly]);
        var warnings = new List<string>();
        foreach (var (name, file) in library.Scenes)
        {
            var scene = new Scene(name);
            try
            {
                library.Loader.Build(scene, file);
            }
            catch (SceneLoadException)
            {
                // Scenes that need the game's components are checked by the game's tests.
                continue;
            }

            warnings.AddRange(scene.ContentWarnings);
        }

        Assert.Empty(warnings);
    }
}

/// <summary>Fields to bind out-of-range numbers to (not <see cref="FileProbe"/>: its creation count belongs to other tests).</summary>
public sealed class RangeProbe : Component
{
    public float Speed;
    public Vector3 Offset;
}
