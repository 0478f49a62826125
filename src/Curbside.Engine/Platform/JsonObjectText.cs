using System.Text.Json;

namespace Curbside.Engine.Platform;

/// <summary>
/// The opening checks of the small JSON files the game keeps beside the preferences (settings,
/// records): UTF-8 text, JSON, one object at the top. The words of each problem are the same for
/// every file; what follows them (moved aside, defaults used) is the file's own.
/// </summary>
public static class JsonObjectText
{
    public const string NotUtf8 = "not valid UTF-8 text";
    public const string NotJson = "not valid JSON";
    public const string NotAnObject = "expected a JSON object";

    /// <summary>
    /// The document when <paramref name="bytes"/> hold one JSON object, or null with
    /// <paramref name="problem"/> saying what is wrong (<paramref name="notAnObject"/> for any other top).
    /// </summary>
    /// <param name="comments">Skip // and /* */ comments (a file people edit by hand) rather than refuse them.</param>
    public static JsonDocument? Parse(byte[] bytes, bool comments, out string? problem, string notAnObject = NotAnObject)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        problem = null;
        // The JSON reader accepts broken UTF-8 inside strings and only fails when a name is read.
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            problem = NotUtf8;
            return null;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions
            {
                MaxDepth = 8,
                AllowTrailingCommas = true,
                CommentHandling = comments ? JsonCommentHandling.Skip : JsonCommentHandling.Disallow,
            });
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            problem = NotJson;
            return null;
        }

        if (doc.RootElement.ValueKind == JsonValueKind.Object)
            return doc;
        doc.Dispose();
        problem = notAnObject;
        return null;
    }
}
