using System.Reflection;
using System.Text.Json;

namespace Curbside.Game.StageKit;

/// <summary>
/// Sets a piece's properties from its JSON object the way the serializer did (values of the
/// property's type, null where the type takes one, the last of a repeated key, defaults kept for
/// what is left out), without the serializer's set-up, which was most of the first stage's
/// expansion in a fresh process.
/// </summary>
internal static class PieceFields
{
    /// <summary>A value of the wrong kind, at its path under the piece ("at", "points/0/1").</summary>
    public sealed class MismatchException(string path) : Exception($"no value of the field's kind at {path}")
    {
        public string FieldPath { get; } = path;
    }

    public static StagePiece Read(JsonElement element, Type type, Dictionary<string, PropertyInfo> fields)
    {
        var piece = (StagePiece)Activator.CreateInstance(type)!;
        foreach (var p in element.EnumerateObject())
        {
            // What a piece only reports (no setter) is passed over, as the serializer did.
            if (!fields.TryGetValue(p.Name, out var prop) || !prop.CanWrite)
                continue;
            prop.SetValue(piece, Value(p.Value, prop.PropertyType, p.Name));
        }

        return piece;
    }

    private static object? Value(JsonElement v, Type t, string path)
    {
        var underlying = Nullable.GetUnderlyingType(t);
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (t == typeof(JsonElement))
                return v.Clone();
            return !t.IsValueType || underlying is not null ? null : throw new MismatchException(path);
        }

        t = underlying ?? t;
        if (t == typeof(double))
            return v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) ? d : throw new MismatchException(path);
        if (t == typeof(bool))
            return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw new MismatchException(path);
        if (t == typeof(string))
            return v.ValueKind == JsonValueKind.String ? v.GetString() : throw new MismatchException(path);
        if (t == typeof(JsonElement))
            return v.Clone();
        if (t.IsArray)
        {
            if (v.ValueKind != JsonValueKind.Array)
                throw new MismatchException(path);
            var itemType = t.GetElementType()!;
            var array = Array.CreateInstance(itemType, v.GetArrayLength());
            var i = 0;
            foreach (var item in v.EnumerateArray())
            {
                array.SetValue(Value(item, itemType, $"{path}/{i}"), i);
                i++;
            }

            return array;
        }

        throw new NotSupportedException($"a piece field of type {t.Name} cannot be read from a stage file");
    }
}
