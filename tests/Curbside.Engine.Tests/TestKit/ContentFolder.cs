/*
 * Writes the given files under a uniquely named temporary folder, so that tests do not share
 * content, and points a scene loader at it; Dispose deletes the whole folder.
 */
using Curbside.Engine.Scenes.Files;

namespace Curbside.Engine.Tests.TestKit;

/// <summary>A temporary content folder with a loader that knows the engine's and the tests' components.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder(IReadOnlyDictionary<string, string> files)
    {
        Root = Path.Combine(Path.GetTempPath(), "curbside-content-" + Guid.NewGuid().ToString("N"));
        foreach (var (name, text) in files)
        {
            var path = Path.Combine(Root, name);
            // File names may contain subfolders, and WriteAllText does not create missing
            // directories.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }

        Loader = new SceneFileLoader(Root, new ComponentTypes([typeof(GameRuntime).Assembly, typeof(ContentFolder).Assembly]), new ContentExpanders([typeof(ContentFolder).Assembly]));
    }

    public string Root { get; }

    public SceneFileLoader Loader { get; }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
