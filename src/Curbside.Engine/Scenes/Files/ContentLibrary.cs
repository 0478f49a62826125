using System.Reflection;
using System.Text.Json;

namespace Curbside.Engine.Scenes.Files;

/// <summary>
/// The game's content folder: <c>build.json</c> names the scenes in build order (the first one
/// starts the game); scene and prefab files are JSON under the folder.
/// </summary>
public sealed class ContentLibrary
{
    private ContentLibrary(string root, ComponentTypes types, ContentExpanders expanders, List<(string Name, string File)> scenes, List<string> contained)
    {
        Root = root;
        Types = types;
        Scenes = scenes;
        Contained = contained;
        Loader = new SceneFileLoader(root, types, expanders);
        if (contained.Count > 0)
            Loader.IsContained = file => contained.Exists(prefix => file.StartsWith(prefix, StringComparison.Ordinal));
    }

    /// <summary>Folders of prefabs that stand on their own (<c>"contained"</c> in build.json): one broken file there leaves the rest playable.</summary>
    public IReadOnlyList<string> Contained { get; }

    public string Root { get; }

    public ComponentTypes Types { get; }

    public SceneFileLoader Loader { get; }

    /// <summary>Scenes in build order, with their file relative to the root.</summary>
    public IReadOnlyList<(string Name, string File)> Scenes { get; }

    /// <summary>Reads <c>build.json</c>; throws <see cref="SceneLoadException"/> with the file and reason when it is broken.</summary>
    public static ContentLibrary Load(string root, IEnumerable<Assembly> componentAssemblies)
    {
        var buildFile = System.IO.Path.Combine(root, "build.json");
        var scenes = new List<(string, string)>();
        var contained = new List<string>();
        using (var doc = ContentJson.ParseFile(buildFile, buildFile))
        {
            if (!doc.RootElement.TryGetProperty("scenes", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new SceneLoadException($"{buildFile}: expected an object with a \"scenes\" array of {{\"name\", \"file\"}}");
            var i = 0;
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object ||
                    !item.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String ||
                    !item.TryGetProperty("file", out var file) || file.ValueKind != JsonValueKind.String)
                    throw new SceneLoadException($"{buildFile}: scenes[{i}]: expected {{\"name\": string, \"file\": string}}");
                scenes.Add((name.GetString()!, file.GetString()!));
                i++;
            }

            if (doc.RootElement.TryGetProperty("contained", out var folders))
            {
                if (folders.ValueKind != JsonValueKind.Array || folders.EnumerateArray().Any(f => f.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(f.GetString())))
                    throw new SceneLoadException($"{buildFile}: \"contained\": expected an array of folder names such as \"stages/\"");
                contained.AddRange(folders.EnumerateArray().Select(f => f.GetString()!));
            }
        }

        var assemblies = componentAssemblies.ToList();
        return new ContentLibrary(root, new ComponentTypes(assemblies), new ContentExpanders(assemblies), scenes, contained);
    }

    /// <summary>Registers every scene; the first in build order becomes the first scene.</summary>
    public void RegisterScenes(SceneManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        foreach (var (name, file) in Scenes)
            manager.Register(name, new FileSceneFactory(Loader, file));
        if (Scenes.Count > 0)
            manager.FirstScene = Scenes[0].Name;
    }

    /// <summary>Builds every scene once to find broken content before anyone plays it.</summary>
    public List<string> ValidateAll()
    {
        var problems = new List<string>();
        foreach (var (name, file) in Scenes)
        {
            var scene = new Scene(name);
            try
            {
                Loader.Build(scene, file);
                scene.BuildDeferred();
            }
            catch (SceneLoadException e)
            {
                problems.Add(e.Message);
                continue;
            }

            problems.AddRange(scene.ContentProblems);
            problems.AddRange(scene.ContentWarnings);
        }

        return problems;
    }
}
