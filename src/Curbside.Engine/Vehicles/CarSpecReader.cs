using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Curbside.Engine.Scenes.Files;
using Curbside.Engine.Ui;

namespace Curbside.Engine.Vehicles;

/// <summary>
/// Reads a car spec that is plainly well formed (every key a property, every value of its kind)
/// without the serializer, whose set-up cost more than all the car files at start-up. Anything
/// else is left to the serializer, so a broken file gets the same message as always.
/// </summary>
internal static class CarSpecReader
{
    private static readonly Dictionary<string, PropertyInfo> Properties = typeof(CarSpec)
        .GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .Where(p => p.CanWrite && p.SetMethod is { IsPublic: true })
        .ToDictionary(p => p.Name, StringComparer.Ordinal);

    public static bool TryRead(string text, out CarSpec spec)
    {
        spec = null!;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, ContentJson.DocumentOptions);
        }
        catch (JsonException)
        {
            return false;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return false;
            var read = new CarSpec();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!seen.Add(p.Name) || !Properties.TryGetValue(p.Name, out var prop) || Value(p.Value, prop.PropertyType) is not { } value)
                    return false;
                prop.SetValue(read, value);
            }

            spec = read;
            return true;
        }
    }

    // The value as the serializer would read it, or null where it might read it otherwise (or not at all).
    private static object? Value(JsonElement v, Type t)
    {
        if (t == typeof(float))
            return v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) ? f : null;
        if (t == typeof(int))
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : null;
        if (t == typeof(bool))
            return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : null;
        if (t == typeof(string))
            return v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        if (t == typeof(Color))
            return v.ValueKind == JsonValueKind.String && Color.TryParse(v.GetString(), out var c) ? c : null;
        if (t == typeof(Vector3))
        {
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
                return null;
            Span<float> xyz = stackalloc float[3];
            for (var k = 0; k < 3; k++)
            {
                if (v[k].ValueKind != JsonValueKind.Number || !v[k].TryGetSingle(out xyz[k]))
                    return null;
            }

            return new Vector3(xyz[0], xyz[1], xyz[2]);
        }

        // An enum by its exact name; numbers, other cases and lists of flags are the serializer's to judge.
        if (t.IsEnum)
            return v.ValueKind == JsonValueKind.String && v.GetString() is { } name && Array.IndexOf(Enum.GetNames(t), name) >= 0 ? Enum.Parse(t, name) : null;
        return null;
    }
}
