using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Curbside.Engine.Scenes;
using Curbside.Engine.Scenes.Files;
using Curbside.Engine.Ui;

namespace Curbside.Engine.Vehicles;

/// <summary>Reads car specs from the content folder, once per file.</summary>
public static class CarSpecs
{
    private static readonly ConcurrentDictionary<string, Entry> Cache = new(StringComparer.Ordinal);

    // The same file asked for by the same names again (a camera switched on mid-drive) is found
    // without building its path.
    private static readonly ConcurrentDictionary<(string Root, string Spec), Entry> ByName = new();

    private static readonly JsonSerializerOptions Options =
        ContentJson.SerializerOptions(new JsonStringEnumConverter(allowIntegerValues: false), new ColorConverter(), new Vector3Converter());

    /// <summary>Loads "cars/car2" from <paramref name="contentRoot"/>; throws <see cref="SceneLoadException"/> naming the file and reason.</summary>
    public static CarSpec Load(string contentRoot, string spec) => Load(contentRoot, spec, null);

    /// <summary>
    /// As <see cref="Load(string, string)"/>; values out of their sane range are set to the default,
    /// and <paramref name="report"/> (when given) hears one line for each, once per file and run.
    /// </summary>
    public static CarSpec Load(string contentRoot, string spec, Action<string>? report)
    {
        if (!ByName.TryGetValue((contentRoot, spec), out var entry))
        {
            var name = spec.EndsWith(".json", StringComparison.Ordinal) ? spec : spec + ".json";
            var file = Path.Combine(contentRoot, name);
            entry = Cache.GetOrAdd(Path.GetFullPath(file), static (path, shown) =>
            {
                var read = ContentJson.ReadFile(path, path, static text => CarSpecReader.TryRead(text, out var quick) ? quick : JsonSerializer.Deserialize<CarSpec>(text, Options), withLine: false)
                    ?? throw new SceneLoadException($"{path}: empty car spec");
                return new Entry(read, CarSpecChecks.Apply(read, shown));
            }, name);
            ByName.TryAdd((contentRoot, spec), entry);
        }

        if (report is not null && entry.Problems.Count > 0 && entry.TakeReport())
        {
            foreach (var problem in entry.Problems)
                report(problem);
        }

        return entry.Spec;
    }

    private sealed class Entry(CarSpec spec, List<string> problems)
    {
        private int _reported;

        public CarSpec Spec { get; } = spec;

        public List<string> Problems { get; } = problems;

        public bool TakeReport() => Interlocked.Exchange(ref _reported, 1) == 0;
    }

    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.String && Color.TryParse(reader.GetString(), out var c)
                ? c
                : throw new JsonException("expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToString());
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var a = JsonSerializer.Deserialize<float[]>(ref reader);
            return a is { Length: 3 } ? new Vector3(a[0], a[1], a[2]) : throw new JsonException("expected [x, y, z]");
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, new[] { value.X, value.Y, value.Z });
    }
}
