using System.Text.Json;
using System.Text.Json.Serialization;

namespace Curbside.Engine.Scenes.Files;

/// <summary>
/// How every content file (build list, scenes, prefabs, cars, stages) is read: comments and trailing
/// commas allowed, and a file that cannot be read or is not JSON turned into one
/// <see cref="SceneLoadException"/> naming the file and the reason.
/// </summary>
public static class ContentJson
{
    public static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Serializer options with the same leniency, unknown members refused, and the given converters.</summary>
    public static JsonSerializerOptions SerializerOptions(params JsonConverter[] converters)
    {
        var options = new JsonSerializerOptions
        {
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        };
        foreach (var c in converters)
            options.Converters.Add(c);
        return options;
    }

    /// <summary>Reads and parses a content file as a document.</summary>
    public static JsonDocument ParseFile(string path, string shownAs) =>
        ReadFile(path, shownAs, static text => JsonDocument.Parse(text, DocumentOptions));

    /// <summary>
    /// Reads a content file's text and hands it to <paramref name="parse"/>; a read failure or a
    /// <see cref="JsonException"/> becomes a <see cref="SceneLoadException"/> for <paramref name="shownAs"/>
    /// (with the line when <paramref name="withLine"/>).
    /// </summary>
    public static T ReadFile<T>(string path, string shownAs, Func<string, T> parse, bool withLine = true)
    {
        ArgumentNullException.ThrowIfNull(parse);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException($"{shownAs}: cannot read ({e.Message})", e);
        }

        try
        {
            return parse(text);
        }
        catch (JsonException e)
        {
            throw new SceneLoadException(withLine ? $"{shownAs}: line {e.LineNumber + 1}: not valid JSON ({Reason(e)})" : $"{shownAs}: {e.Message}", e);
        }
    }

    // The reader's message ends with its own zero-based place ("Path: $ | LineNumber: 0 | ..."), which would
    // contradict the one-based line we give.
    internal static string Reason(JsonException e)
    {
        var message = e.Message;
        var cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut < 0)
            cut = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        return (cut < 0 ? message : message[..cut]).TrimEnd(' ', '.');
    }
}
