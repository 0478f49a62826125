/*
 * Turns a stage file's JSON into one stage object with children and, where needed, components.
 * Expand validates the top-level keys, settles the default bay size, and creates the StageBuild
 * that all the pieces write into. ExpandPieces then looks up each piece's type by its kind, has
 * Read fill an instance from the JSON, and calls that instance's Expand, which adds objects and
 * footprints to the build. StageChecks can run only after that, since it compares footprints
 * across pieces; the hint, grip note and route are appended last. Failed validation throws an
 * error tied to a path in the file, so no partial stage is returned.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Curbside.Engine.Scenes.Files;

namespace Curbside.Game.StageKit;

/// <summary>
/// Reads a stage file (<c>"kit": "stage"</c>) and expands its pieces into the stage object the
/// gameplay scene uses as a prefab. Every piece is read, then the stage as a whole is checked
/// (one goal; bays on their lot; no two solids in one place; the goal in no other trigger), so a
/// broken stage gives one message and nothing of it is built.
/// </summary>
public sealed class StageKitExpander : IContentExpander
{
    /// <summary>
    /// "comment" passes the key check but is not read afterwards, so its value can be anything.
    /// </summary>
    private static readonly HashSet<string> TopKeys = ["kit", "name", "car", "hint", "par", "bay", "look", "surface", "pieces", "comment"];

    // What the stage sounds like: its place and the ground under the tyres.
    private static readonly string[] Looks = ["street", "deck", "night"];
    /// <summary>
    /// Order matters here and in Looks: the first word is the default Expand fills in when a stage
    /// gives only the other key.
    /// </summary>
    private static readonly string[] Surfaces = ["asphalt", "gravel", "wet"];

    /// <summary>
    /// The kind in the file selects the class, and that class's public properties define which
    /// fields the piece accepts. A new piece needs an entry here as well as its StagePiece
    /// subclass; without the entry its kind is reported as unknown.
    /// </summary>
    private static readonly Dictionary<string, Type> Pieces = new(StringComparer.Ordinal)
    {
        ["ground"] = typeof(GroundPiece),
        ["paved"] = typeof(PavedPiece),
        ["line"] = typeof(LinePiece),
        ["kerb"] = typeof(KerbPiece),
        ["wall"] = typeof(WallPiece),
        ["edge"] = typeof(EdgePiece),
        ["block"] = typeof(BlockPiece),
        ["building"] = typeof(BuildingPiece),
        ["pillar"] = typeof(PillarPiece),
        ["garage"] = typeof(GaragePiece),
        ["ramp"] = typeof(RampPiece),
        ["sign"] = typeof(SignPiece),
        ["lamp"] = typeof(LampPiece),
        ["car"] = typeof(CarPiece),
        ["trailer"] = typeof(TrailerPiece),
        ["cone"] = typeof(ConePiece),
        ["traffic"] = typeof(TrafficPiece),
        ["cones"] = typeof(ConesPiece),
        ["tree"] = typeof(TreePiece),
        ["barrier"] = typeof(BarrierPiece),
        ["bay"] = typeof(BayPiece),
        ["bays"] = typeof(BaysPiece),
        ["goal"] = typeof(GoalPiece),
        ["group"] = typeof(GroupPiece),
        ["object"] = typeof(ObjectPiece),
        ["trigger"] = typeof(TriggerPiece),
        ["route"] = typeof(RoutePiece),
    };

    // An hour: longer than any countdown or any drive a stage asks for.
    private const int MostPar = 3600;

    public string Kind => "stage";

    /// <summary>The piece names a stage file may use.</summary>
    public static IEnumerable<string> PieceNames => Pieces.Keys;

    public JsonObject Expand(ContentSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var root = source.Root;
        // Unknown keys are refused before any value is read, so a misspelt optional key such as
        // "hnit" gives an error instead of being silently ignored.
        foreach (var p in root.EnumerateObject())
        {
            if (!TopKeys.Contains(p.Name))
                throw source.Error(p.Name, "top level", $"unknown key \"{p.Name}\" (a stage takes {string.Join(", ", TopKeys)})");
        }

        if (!root.TryGetProperty("name", out var nameElement) || nameElement.ValueKind != JsonValueKind.String)
            throw source.Error("name", "top level", "a stage needs its \"name\" (\"Stage22\")");
        // The kind is tested before TryGetInt32, which throws on a value that is not a number. For
        // a number with a fraction, such as 2.5, it returns false, so that is refused too.
        if (!root.TryGetProperty("car", out var carElement) || carElement.ValueKind != JsonValueKind.Number || !carElement.TryGetInt32(out var car) || car is < 1 or > 8)
            throw source.Error("car", "top level", "a stage needs the \"car\" it is designed for (1 … 8)");
        if (!root.TryGetProperty("pieces", out var pieces) || pieces.ValueKind != JsonValueKind.Array)
            throw source.Error("pieces", "top level", "a stage needs a \"pieces\" array");
        var hint = "";
        if (root.TryGetProperty("hint", out var hintElement))
            hint = hintElement.ValueKind == JsonValueKind.String ? hintElement.GetString()! : throw source.Error("hint", "top level", "\"hint\" must be a string");

        int? par = null;
        if (root.TryGetProperty("par", out var parElement))
        {
            // Unlike an absent "par", which leaves the value null and adds no StagePar, a present
            // but unusable one is an error: 0, 3601 and "90" in quotes all fail.
            par = parElement.ValueKind == JsonValueKind.Number && parElement.TryGetInt32(out var seconds) && seconds is >= 1 and <= MostPar
                ? seconds
                : throw source.Error("par", "top level", $"\"par\" is the third star's time in whole seconds (1 … {MostPar})");
        }

        var look = Word(source, root, "look", Looks);
        var surface = Word(source, root, "surface", Surfaces);

        // A bay that names no size gets the stage's, or the car's with 1.2 m to spare each way.
        double bayWidth, bayLength;
        if (root.TryGetProperty("bay", out var bay))
        {
            // The order of these tests matters: the array length is asked only of an array, and
            // GetDouble is called only on numbers, as either would otherwise throw an exception
            // without the file's path.
            if (bay.ValueKind != JsonValueKind.Array || bay.GetArrayLength() != 2 || bay.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number || v.GetDouble() <= 0))
                throw source.Error("bay", "top level", "\"bay\" must be [width, length] in metres");
            bayWidth = bay[0].GetDouble();
            bayLength = bay[1].GetDouble();
        }
        else
        {
            // With a car 4.4 m long and 1.8 m wide, this gives a bay 3.0 m wide and 5.6 m long,
            // which is 0.6 m to spare on each side.
            var size = CarSize(source, car);
            bayWidth = Math.Round(size.Width + 1.2, 2);
            bayLength = Math.Round(size.Length + 1.2, 2);
        }

        var b = new StageBuild(source, car, bayWidth, bayLength) { Covered = look == "deck" };
        // Every piece must be expanded before the checks run: a bay may name a lot that is paved
        // further down the file, and the goal count is known only at the end.
        ExpandPieces(b, pieces, "pieces");
        StageChecks.Run(b);

        var hintLabel = new JsonArray(new JsonObject
        {
            // The top band between the crash counter and the pause button: clear of the view ahead.
            ["type"] = "TextLabel", ["Anchor"] = "Top", ["Y"] = 14, ["Width"] = 760, ["Height"] = 56, ["FontSize"] = 22,
            ["Text"] = hint, ["Color"] = "#FFFFFFE6", ["Bold"] = true, ["Wrap"] = true, ["Balanced"] = true,
        });
        // "{Camera}" and the like name the key the player has bound.
        if (hint.Contains('{', StringComparison.Ordinal))
            hintLabel.Add(new JsonObject { ["type"] = "BoundKeyText", ["Template"] = hint });
        b.Objects.Add(new JsonObject { ["name"] = "Hint", ["components"] = hintLabel });
        if (surface == "wet")
            b.Objects.Add(GripNote("Wet road: less grip"));
        // The route is held apart from Objects during expansion, so it becomes the last child,
        // after the hint and any grip note.
        if (b.Route is { } route)
            b.Objects.Add(route);
        var stage = new JsonObject { ["name"] = nameElement.GetString(), ["children"] = b.Objects };
        var components = new JsonArray();
        // Giving one of the two keys is enough: "night" alone yields Place "Night" and Surface
        // "Asphalt". With neither, the stage gets no StageLook at all.
        if (look is not null || surface is not null)
        {
            components.Add(new JsonObject
            {
                ["type"] = "StageLook", ["Place"] = Capitalized(look ?? Looks[0]), ["Surface"] = Capitalized(surface ?? Surfaces[0]),
            });
        }

        if (par is { } parSeconds)
            components.Add(new JsonObject { ["type"] = "StagePar", ["Seconds"] = parSeconds });
        if (components.Count > 0)
            stage["components"] = components;

        return stage;
    }

    // Under the crash counter and the clock: the ground grips less than the player is used to.
    private static JsonObject GripNote(string text) => new()
    {
        ["name"] = "GripNote",
        ["components"] = new JsonArray(new JsonObject
        {
            ["type"] = "Panel", ["Anchor"] = "TopLeft", ["X"] = 20, ["Y"] = 144, ["Width"] = 200, ["Height"] = 40,
            ["Color"] = "#10203AC8", ["CornerRadius"] = 12,
        }),
        ["children"] = new JsonArray(new JsonObject
        {
            ["name"] = "Text",
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "TextLabel", ["Text"] = text, ["FontSize"] = 18, ["Width"] = 190, ["Height"] = 34, ["Color"] = "#9FD4FF",
            }),
        }),
    };

    private static string? Word(ContentSource source, JsonElement root, string key, string[] words)
    {
        // Null means only that the key is absent. A key that is present must hold one of the
        // words, so a JSON null or a different letter case throws.
        if (!root.TryGetProperty(key, out var e))
            return null;
        var word = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        return word is not null && Array.IndexOf(words, word) >= 0
            ? word
            : throw source.Error(key, "top level", $"\"{key}\" is one of {string.Join(", ", words)}");
    }

    /// <summary>
    /// Needs a word of at least one letter, which holds because the callers pass entries of Looks
    /// and Surfaces.
    /// </summary>
    private static string Capitalized(string word) => char.ToUpperInvariant(word[0]) + word[1..];

    internal static void ExpandPieces(StageBuild b, JsonElement pieces, string path)
    {
        if (pieces.ValueKind != JsonValueKind.Array)
            throw b.Source.Error(path, path, "expected an array of pieces");
        var i = 0;
        foreach (var element in pieces.EnumerateArray())
        {
            // The path counts from 0 and the number shown to people from 1: the first piece has
            // path "pieces/0" and number 1.
            var piecePath = $"{path}/{i}";
            i++;
            if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("piece", out var kindElement) || kindElement.ValueKind != JsonValueKind.String)
                throw b.Source.Error(piecePath, $"piece {i}", "a piece is an object with a \"piece\" name: {\"piece\": \"wall\", …}");
            var kind = kindElement.GetString()!;
            // Set before the kind is looked up and the fields are read, because b.Error and
            // b.Footprint both take the current piece from here.
            b.Piece = new PiecePlace(piecePath, i, kind);
            if (!Pieces.TryGetValue(kind, out var type))
                throw b.Error($"unknown piece (the kit has {string.Join(", ", Pieces.Keys)})");
            Read(b, element, type).Expand(b);
        }
    }

    // Each piece type's fields by their name in the file, and the ones a piece must give; stages
    // are read on several threads at once.
    private static readonly ConcurrentDictionary<Type, (Dictionary<string, PropertyInfo> Fields, string[] Required)> FieldsOf = new();

    /// <summary>
    /// Reflection runs once per piece type and the result is reused. Threads that race on a new
    /// type may both run the factory, which does no harm because it only reads the type and one
    /// result is kept. The cached dictionary and array are shared, so callers must not change them.
    /// </summary>
    private static (Dictionary<string, PropertyInfo> Fields, string[] Required) Fields(Type type) => FieldsOf.GetOrAdd(type, static t =>
    {
        var fields = t.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .ToDictionary(p => JsonNamingPolicy.CamelCase.ConvertName(p.Name), StringComparer.Ordinal);
        // C# marks each property declared required with this attribute, so adding or removing that
        // modifier on a piece's property changes what its files must give.
        var required = fields.Where(f => f.Value.GetCustomAttribute<RequiredMemberAttribute>() is not null).Select(f => f.Key).ToArray();
        return (fields, required);
    });

    private static StagePiece Read(StageBuild b, JsonElement element, Type type)
    {
        var (fields, required) = Fields(type);
        // Unknown fields are looked for before missing ones, so a wall with "lenght" is told about
        // the misspelling, not that "length" is missing.
        foreach (var p in element.EnumerateObject())
        {
            if (p.Name != "piece" && !fields.ContainsKey(p.Name))
                throw b.Error($"unknown field \"{p.Name}\" (a {b.Piece.Kind} takes {string.Join(", ", fields.Keys)})");
        }

        foreach (var name in required)
        {
            // Tests presence only; whether the value fits the property is left to
            // PieceFields.Read.
            if (!element.TryGetProperty(name, out _))
                throw b.Error($"missing field \"{name}\"");
        }

        try
        {
            return PieceFields.Read(element, type, fields);
        }
        catch (PieceFields.MismatchException e)
        {
            var field = e.FieldPath;
            // The path may reach inside a field: for "at/1" the first segment, "at", finds the
            // property whose type is described, while the full path goes to Error to locate the
            // line.
            var top = field.Split('/')[0];
            var expected = fields.TryGetValue(top, out var prop) ? Describe(prop.PropertyType) : "another value";
            throw b.Error($"expected {expected}", field);
        }
    }

    private static string Describe(Type t)
    {
        // Unwraps an optional number, so a double? field is described as "a number" like a plain
        // one.
        t = Nullable.GetUnderlyingType(t) ?? t;
        return t == typeof(double) ? "a number"
            : t == typeof(double[]) ? "an array of numbers"
            : t == typeof(double[][]) ? "an array of [x, z, speed] arrays"
            : t == typeof(string) ? "a string"
            : t == typeof(string[]) ? "an array of strings"
            : t == typeof(bool) ? "true or false"
            : "a JSON value";
    }

    /// <summary>
    /// A missing spec file is an error, but a spec without a numeric Length or Width falls back to
    /// 4.4 or 1.8. The sizes are read out as plain numbers before the document is disposed on
    /// return.
    /// </summary>
    private static (double Length, double Width) CarSize(ContentSource source, int car)
    {
        using var doc = source.ReadOther(string.Create(CultureInfo.InvariantCulture, $"cars/car{car}.json"));
        if (doc is null)
            throw source.Error("car", "top level", $"no spec for car {car} (cars/car{car}.json) to size the bays by");
        static double Read(JsonElement root, string name, double fallback) =>
            root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : fallback;
        return (Read(doc.RootElement, "Length", 4.4), Read(doc.RootElement, "Width", 1.8));
    }
}
