/*
 * Turns a key-to-integer map into UTF-8 JSON bytes and back. Write sorts the keys and emits an
 * indented object. Read walks the tokens once, filling a PreferencesReadResult and noting bad
 * values, unreadable keys and repeats as it goes. At the end it joins those notes, after any
 * syntax error, into one Fault line worded by the small text helpers. Malformed input is reported
 * through Fault rather than thrown, and entries read before a syntax error stay in Values.
 */
using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Curbside.Engine.Preferences;

/// <summary>
/// The saved-game format: one JSON object mapping each key to its 32-bit integer.
/// Reading is forgiving entry by entry, so one bad value never costs the others.
/// </summary>
internal static class PreferencesJson
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keys stay readable in the file; nothing here is ever embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Write(IReadOnlyDictionary<string, int> values)
    {
        var keys = new string[values.Count];
        var i = 0;
        foreach (var key in values.Keys)
            keys[i++] = key;
        // Dictionary order is not guaranteed, so sorting makes equal contents give identical
        // bytes.
        Array.Sort(keys, StringComparer.Ordinal);

        // A starting size, not a limit: 10 keys reserve 384 bytes, and the buffer grows if they
        // need more.
        var buffer = new ArrayBufferWriter<byte>(64 + (keys.Length * 32));
        // Disposing the writer flushes its pending bytes into the buffer, so this block must end
        // before the newline is appended.
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var key in keys)
                writer.WriteNumber(key, values[key]);
            writer.WriteEndObject();
        }

        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    public static PreferencesReadResult Read(ReadOnlySpan<byte> utf8)
    {
        var result = new PreferencesReadResult();
        // Utf8JsonReader rejects a UTF-8 byte order mark, so it is cut off before parsing.
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            utf8 = utf8[3..];
        if (IsBlank(utf8))
        {
            result.Fault = "the file is empty";
            return result;
        }

        var badValues = new List<string>();
        var badKeys = 0;
        var repeated = new List<string>();
        var reader = new Utf8JsonReader(utf8);
        try
        {
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                result.Fault = $"the file holds {Describe(reader.TokenType)} instead of an object of keys and integers";
                return result;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                result.EntriesInFile++;
                // The key must be taken before the next Read, which moves the reader on to the
                // value.
                var key = TryGetText(ref reader);
                reader.Read();
                var value = 0;
                // TryGetInt32 throws on a token that is not a number, hence the type check first.
                // It returns false for 1.5 or 3000000000.
                var isInt = reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out value);
                // Jumps to the matching end token; otherwise the nested names would be read as
                // entries of the outer object.
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                    reader.Skip();
                if (key is null)
                {
                    badKeys++;
                    continue;
                }

                if (!isInt)
                {
                    badValues.Add(key);
                    // A bad repeat also drops the earlier good value: {"a":1,"a":"x"} leaves no
                    // entry for a.
                    result.Values.Remove(key);
                    continue;
                }

                if (!result.Values.TryAdd(key, value))
                {
                    // A later entry wins, as in any JSON reader that tolerates repeats.
                    result.Values[key] = value;
                    if (!repeated.Contains(key))
                        repeated.Add(key);
                }
            }

            // Anything after the closing brace other than white space throws here.
            while (reader.Read())
            {
            }

            // Reached only when no JsonException was thrown, so a truncated file or trailing text
            // leaves this false.
            result.WholeObjectRead = true;
        }
        catch (JsonException e)
        {
            // The exception counts lines and bytes from zero; the report counts from one.
            result.Fault = $"not valid JSON at line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}";
        }

        var faults = new List<string>();
        if (result.Fault is not null)
            faults.Add(result.Fault);
        if (badValues.Count > 0)
            faults.Add($"{Count(badValues.Count, "value is", "values are")} not a 32-bit integer ({Names(badValues)})");
        if (badKeys > 0)
            faults.Add($"{Count(badKeys, "key is", "keys are")} not valid UTF-8 text");
        if (repeated.Count > 0)
            faults.Add($"{Count(repeated.Count, "key appears", "keys appear")} more than once ({Names(repeated)}, the last of each kept)");
        result.Fault = faults.Count > 0 ? string.Join("; ", faults) : null;
        return result;
    }

    /// <summary>
    /// Returns null instead of throwing, so one undecodable key is counted and the loop goes on.
    /// </summary>
    private static string? TryGetText(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            // Invalid UTF-8 or a lone surrogate escape: not a key the game could have written.
            return null;
        }
    }

    // Escaped and cut short, so a hostile key can neither break nor flood the one-line report.
    private static string Quote(string key)
    {
        const int Longest = 40;
        if (key.Length <= Longest)
            return "\"" + JsonEncodedText.Encode(key) + "\"";
        // If the 40th character opens a surrogate pair, the cut falls at 39 so the pair is not
        // split.
        var cut = char.IsHighSurrogate(key[Longest - 1]) ? Longest - 1 : Longest;
        return "\"" + JsonEncodedText.Encode(key.AsSpan(0, cut)) + "...\"";
    }

    private static bool IsBlank(ReadOnlySpan<byte> utf8)
    {
        foreach (var b in utf8)
        {
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n'))
                return false;
        }

        return true;
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartArray => "a list",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        _ => "something else",
    };

    private static string Count(int n, string one, string many) => n == 1 ? $"1 {one}" : $"{n} {many}";

    private static string Names(List<string> keys)
    {
        const int Shown = 3;
        var shown = string.Join(", ", keys.Take(Shown).Select(Quote));
        // Five keys give three quoted names followed by "and 2 more".
        return keys.Count > Shown ? $"{shown} and {keys.Count - Shown} more" : shown;
    }
}
