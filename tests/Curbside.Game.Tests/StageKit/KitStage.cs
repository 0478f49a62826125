using System.Text.Json;
using Curbside.Engine;
using Curbside.Engine.Scenes;
using Curbside.Engine.Scenes.Files;
using Curbside.Game.Gameplay;
using Curbside.Game.Tests.TestKit;

namespace Curbside.Game.Tests.StageKit;

/// <summary>
/// A stage file in a temporary content folder (with the real car specs), read the way the game
/// reads it. Each piece is written on a line of its own: the first extra piece is piece 3 on line 6.
/// </summary>
internal sealed class KitStage : IDisposable
{
    public const string Ground = """{"piece": "ground", "size": 60}""";
    public const string Goal = """{"piece": "goal", "tag": "Car1Stage3", "at": [0, -20]}""";

    public KitStage(IEnumerable<string> pieces, string top = "", bool withGoal = true)
    {
        Root = Path.Combine(Path.GetTempPath(), "curbside-kit-" + Guid.NewGuid().ToString("N"));
        ContentCopy.Files(Path.Combine(ContentCopy.RealContent, "cars"), Path.Combine(Root, "cars"), "*.json");

        var all = new List<string> { Ground };
        if (withGoal)
            all.Add(Goal);
        all.AddRange(pieces);
        Directory.CreateDirectory(Path.Combine(Root, "stages"));
        File.WriteAllText(Path.Combine(Root, "stages", "stage13.json"),
            "{\n  \"kit\": \"stage\", \"name\": \"Stage13\", \"car\": 1" + top + ",\n  \"pieces\": [\n    " + string.Join(",\n    ", all) + "\n  ]\n}\n");
        File.WriteAllText(Path.Combine(Root, "scene.json"), """{ "objects": [ { "name": "Vehicles", "children": [ { "name": "Car1" } ] }, { "name": "Stage", "prefab": "stages/stage13" } ] }""");
        var assemblies = new[] { typeof(GamePlayScript).Assembly, typeof(GameRuntime).Assembly };
        Loader = new SceneFileLoader(Root, new ComponentTypes(assemblies), new ContentExpanders(assemblies));
    }

    public string Root { get; }

    public SceneFileLoader Loader { get; }

    /// <summary>The expanded stage object.</summary>
    public JsonElement Expanded => Loader.Read("stages/stage13");

    /// <summary>The stage's objects after expansion, by name.</summary>
    public JsonElement Object(string name) => Expanded.GetProperty("children").EnumerateArray().Single(o => o.GetProperty("name").GetString() == name);

    public IEnumerable<string> Names => Expanded.GetProperty("children").EnumerateArray().Select(o => o.GetProperty("name").GetString()!);

    /// <summary>The stage built in a scene, as the gameplay scene builds it.</summary>
    public SceneObject Build()
    {
        var scene = new Scene("S");
        Loader.Build(scene, "scene.json");
        return scene.Roots.Single(r => r.Name == "Stage");
    }

    public static string ErrorOf(IEnumerable<string> pieces, bool withGoal = true)
    {
        using var stage = new KitStage(pieces, withGoal: withGoal);
        return Assert.Throws<SceneLoadException>(stage.Build).Message;
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
