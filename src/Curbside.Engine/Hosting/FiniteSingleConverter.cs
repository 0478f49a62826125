/*
 * Maps floats to JSON and back; the sign of an infinity is lost in the null.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Curbside.Engine.Hosting;

/// <summary>Writes infinity and NaN as null: JSON has no such numbers.</summary>
internal sealed class FiniteSingleConverter : JsonConverter<float>
{
    /// <summary>
    /// Null yields NaN; GetSingle would throw on that token.
    /// </summary>
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.Null ? float.NaN : reader.GetSingle();

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
    {
        // Finite values stay floats, so 0.1f is written as 0.1.
        if (float.IsFinite(value))
            writer.WriteNumberValue(value);
        else
            writer.WriteNullValue();
    }
}
