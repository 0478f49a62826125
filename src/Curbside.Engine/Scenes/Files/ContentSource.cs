using System.Text.Json;

namespace Curbside.Engine.Scenes.Files;

/// <summary>A content file handed to an <see cref="IContentExpander"/>: its text, its JSON and where its parts are.</summary>
public sealed class ContentSource
{
    private readonly Dictionary<string, int> _lines;
    private readonly Func<string, JsonDocument?> _readOther;

    internal ContentSource(string file, JsonElement root, string text, Func<string, JsonDocument?> readOther)
    {
        File = file;
        Root = root;
        _lines = JsonLines.Map(text);
        _readOther = readOther;
    }

    /// <summary>The file's name relative to the content folder, as messages show it.</summary>
    public string File { get; }

    public JsonElement Root { get; }

    /// <summary>
    /// The line (from 1) on which the value at <paramref name="path"/> starts, or 0 when there is
    /// none. A path is property names and array indexes joined by '/': "pieces/3/at".
    /// </summary>
    public int LineOf(string path) => _lines.TryGetValue(path, out var line) ? line : 0;

    /// <summary>Another JSON file of the content folder (a car's spec, say), or null when it cannot be read.</summary>
    public JsonDocument? ReadOther(string file) => _readOther(file);

    /// <summary>The error for a place in this file: "file: line N: place: reason".</summary>
    public SceneLoadException Error(string path, string place, string reason)
    {
        var line = LineOf(path);
        return new SceneLoadException(line > 0 ? $"{File}: line {line}: {place}: {reason}" : $"{File}: {place}: {reason}");
    }
}
