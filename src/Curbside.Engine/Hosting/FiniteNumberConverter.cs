using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Curbside.Engine.Hosting;

/// <summary>Writes infinity and NaN as null: JSON has no such numbers. For double and float.</summary>
internal sealed class FiniteNumberConverter<T> : JsonConverter<T> where T : struct, IFloatingPointIeee754<T>
{
    // A float is read and written as a float, so its short form ("0.1", not "0.10000000149011612") stays.
    private static readonly bool IsSingle = typeof(T) == typeof(float);

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
            return T.NaN;
        return IsSingle ? T.CreateTruncating(reader.GetSingle()) : T.CreateTruncating(reader.GetDouble());
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        if (!T.IsFinite(value))
            writer.WriteNullValue();
        else if (IsSingle)
            writer.WriteNumberValue(float.CreateTruncating(value));
        else
            writer.WriteNumberValue(double.CreateTruncating(value));
    }
}
