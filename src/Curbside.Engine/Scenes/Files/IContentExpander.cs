using System.Text.Json.Nodes;

namespace Curbside.Engine.Scenes.Files;

/// <summary>
/// A kind of content file written in a shorter form than the object format, named by the
/// <c>"kit"</c> key at its top level. It expands into one object (the form a prefab file has) each
/// time the file is read, and the loader then checks and builds that object as usual.
/// </summary>
public interface IContentExpander
{
    /// <summary>The value of <c>"kit"</c> that this expander reads.</summary>
    string Kind { get; }

    /// <summary>
    /// The object the file stands for. Throws <see cref="SceneLoadException"/> naming the file, the
    /// place in it (with its line) and the reason; nothing of a broken file is built.
    /// </summary>
    JsonObject Expand(ContentSource source);
}
