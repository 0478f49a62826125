/*
 * Compares two ways of reading car specs: CarSpecReader.TryRead and JsonSerializer with the
 * options and converters set up at the end of the class. Each real spec file goes through both and
 * must give equal properties. Short snippets then show which input TryRead accepts and which it
 * turns down by returning false.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Curbside.Engine.Scenes.Files;
using Curbside.Engine.Ui;
using Curbside.Engine.Vehicles;

namespace Curbside.Engine.Tests.Vehicles;

/// <summary>The quick reader of car specs gives what the serializer gives, and leaves it every file it might read otherwise.</summary>
public sealed class CarSpecReaderTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Supplies one test case per spec file, subfolders included. Ordinal sorting keeps the order
    /// the same on every machine, and relative paths keep the case names short.
    /// </summary>
    public static TheoryData<string> RealSpecs()
    {
        var files = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(Content, "cars"), "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            files.Add(Path.GetRelativePath(Content, file));
        return files;
    }

    [Theory]
    [MemberData(nameof(RealSpecs))]
    public void RealSpec_ReadsAsTheSerializerReadsIt(string file)
    {
        var text = File.ReadAllText(Path.Combine(Content, file));

        Assert.True(CarSpecReader.TryRead(text, out var quick));

        var serialized = JsonSerializer.Deserialize<CarSpec>(text, SerializerOptions)!;
        // Going through the properties by reflection means that one added to CarSpec later is
        // compared without touching this test.
        foreach (var property in typeof(CarSpec).GetProperties())
            Assert.Equal(property.GetValue(serialized), property.GetValue(quick));
    }

    /// <summary>
    /// The first case shows that a trailing comma and a comment are accepted. The rest each break
    /// one thing, such as a misspelled name, an enum in the wrong case or a vector with two
    /// numbers. A repeated Mass is turned down instead of letting 900 or 950 win.
    /// </summary>
    [Theory]
    [InlineData("""{ "Name": "A", "Mass": 900, "Style": "Van", "Paint": "#102030", "ChaseOffset": [0, 2.5, 6], "CanTow": true, /* note */ }""", true)]
    [InlineData("""{ "Nmae": "A" }""", false)]
    [InlineData("""{ "Style": "van" }""", false)]
    [InlineData("""{ "Style": 2 }""", false)]
    [InlineData("""{ "Name": null }""", false)]
    [InlineData("""{ "Mass": 900, "Mass": 950 }""", false)]
    [InlineData("""{ "Mass": "900" }""", false)]
    [InlineData("""{ "Price": 1.5 }""", false)]
    [InlineData("""{ "Paint": "red" }""", false)]
    [InlineData("""{ "ChaseOffset": [0, 2] }""", false)]
    [InlineData("""[ ]""", false)]
    [InlineData("""{ "Name": "A" """, false)]
    public void Reader_TakesOnlyWhatItReadsAsTheSerializerWould(string text, bool taken)
    {
        Assert.Equal(taken, CarSpecReader.TryRead(text, out _));
    }

    // The options the car specs were always read with.
    private static readonly JsonSerializerOptions SerializerOptions = ContentJson.SerializerOptions(
        new JsonStringEnumConverter(allowIntegerValues: false), new ColorJson(), new Vector3Json());

    private sealed class ColorJson : JsonConverter<Color>
    {
        /// <summary>
        /// A colour that does not parse becomes a JsonException, the serializer's usual sign of bad
        /// input.
        /// </summary>
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            Color.TryParse(reader.GetString(), out var c) ? c : throw new JsonException();

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => throw new NotSupportedException();
    }

    private sealed class Vector3Json : JsonConverter<System.Numerics.Vector3>
    {
        public override System.Numerics.Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // Reads the whole array and leaves the reader on its closing bracket, where a
            // converter has to stop.
            var a = JsonSerializer.Deserialize<float[]>(ref reader)!;
            return new System.Numerics.Vector3(a[0], a[1], a[2]);
        }

        public override void Write(Utf8JsonWriter writer, System.Numerics.Vector3 value, JsonSerializerOptions options) => throw new NotSupportedException();
    }
}
