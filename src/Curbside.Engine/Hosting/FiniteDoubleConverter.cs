/*
 * Maps doubles to JSON and back, with null standing in for non-finite values.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Curbside.Engine.Hosting;

/// <summary>Writes infinity and NaN as null: JSON has no such numbers.</summary>
internal sealed class FiniteDoubleConverter : JsonConverter<double>
{
    /// <summary>
    /// Null becomes NaN, so a written infinity comes back as NaN.
    /// </summary>
    public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.Null ? double.NaN : reader.GetDouble();

    public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options)
    {
        // Tested first because WriteNumberValue throws on NaN or infinity.
        if (double.IsFinite(value))
            writer.WriteNumberValue(value);
        else
            writer.WriteNullValue();
    }
}
