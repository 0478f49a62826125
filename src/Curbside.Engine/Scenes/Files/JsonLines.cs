using System.Text;
using System.Text.Json;

namespace Curbside.Engine.Scenes.Files;

/// <summary>Where each value of a JSON text starts, so a message can name the line a reader sees.</summary>
internal static class JsonLines
{
    /// <summary>Path ("pieces/3/at") of every value to the line (from 1) on which it starts.</summary>
    public static Dictionary<string, int> Map(string text)
    {
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        var bytes = Encoding.UTF8.GetBytes(text);
        var newlines = new List<int>();
        for (var i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] == (byte)'\n')
                newlines.Add(i);
        }

        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // One frame per open container: its path, and the next index (arrays) or the last name (objects).
        var stack = new List<(string Path, bool IsArray, int Index, string? Name)>();
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.PropertyName)
                {
                    var top = stack[^1];
                    stack[^1] = top with { Name = reader.GetString() };
                    continue;
                }

                if (reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray)
                {
                    stack.RemoveAt(stack.Count - 1);
                    continue;
                }

                var path = "";
                if (stack.Count > 0)
                {
                    var top = stack[^1];
                    var step = top.IsArray ? top.Index.ToString(System.Globalization.CultureInfo.InvariantCulture) : top.Name ?? "";
                    path = top.Path.Length == 0 ? step : top.Path + "/" + step;
                    if (top.IsArray)
                        stack[^1] = top with { Index = top.Index + 1 };
                }

                map.TryAdd(path, LineAt(newlines, (int)reader.TokenStartIndex));
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                    stack.Add((path, reader.TokenType == JsonTokenType.StartArray, 0, null));
            }
        }
        catch (JsonException)
        {
            // The text has already parsed once; a reader that disagrees only costs line numbers.
        }

        return map;
    }

    private static int LineAt(List<int> newlines, int offset)
    {
        var i = newlines.BinarySearch(offset);
        return (i < 0 ? ~i : i) + 1;
    }
}
