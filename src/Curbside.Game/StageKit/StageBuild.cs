using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Curbside.Engine.Scenes;
using Curbside.Engine.Scenes.Files;

namespace Curbside.Game.StageKit;

/// <summary>
/// What the pieces of one stage file build into: the objects (in the order the pieces give them),
/// the names already used, and the footprints the checks compare once every piece has expanded.
/// </summary>
internal sealed class StageBuild
{
    private readonly Dictionary<string, int> _names = new(StringComparer.Ordinal);
    private readonly Stack<JsonArray> _into = new();

    public StageBuild(ContentSource source, int car, double bayWidth, double bayLength)
    {
        Source = source;
        Car = car;
        BayWidth = bayWidth;
        BayLength = bayLength;
        _into.Push(Objects);
    }

    public ContentSource Source { get; }

    /// <summary>The car the stage is designed for (1 … 8): the route drives it.</summary>
    public int Car { get; }

    /// <summary>Size of a bay that names none: the stage's own, or the car's with 1.2 m to spare each way.</summary>
    public double BayWidth { get; }

    public double BayLength { get; }

    /// <summary>The stage stands under a ceiling (a covered deck): what floats overhead keeps below it.</summary>
    public bool Covered { get; init; }

    public JsonArray Objects { get; } = [];

    public JsonObject? Route { get; set; }

    public List<Footprint> Solids { get; } = [];

    public List<Footprint> Triggers { get; } = [];

    public List<Footprint> Bays { get; } = [];

    public List<Footprint> Goals { get; } = [];

    public Dictionary<string, Footprint> Paved { get; } = new(StringComparer.Ordinal);

    public Footprint? Ground { get; set; }

    /// <summary>The piece being expanded: its path in the file ("pieces/4") and its kind.</summary>
    public PiecePlace Piece { get; set; }

    /// <summary>A name not yet used in this stage: "Wall", then "Wall2", "Wall3" …</summary>
    public string Name(string wanted)
    {
        var n = _names.TryGetValue(wanted, out var used) ? used + 1 : 1;
        _names[wanted] = n;
        return n == 1 ? wanted : wanted + n.ToString(CultureInfo.InvariantCulture);
    }

    public void Add(JsonObject obj) => _into.Peek().Add(obj);

    /// <summary>Height above the ground of the pieces being expanded (inside a lifted group).</summary>
    public double Lift { get; private set; }

    /// <summary>Pieces expanded inside <paramref name="expand"/> become children of <paramref name="parent"/>, raised by <paramref name="lift"/>.</summary>
    public void Into(JsonObject parent, double lift, Action expand)
    {
        var children = new JsonArray();
        parent["children"] = children;
        _into.Push(children);
        Lift += lift;
        try
        {
            expand();
        }
        finally
        {
            Lift -= lift;
            _into.Pop();
        }
    }

    /// <summary>The error for the piece being expanded, or for one of its fields.</summary>
    public SceneLoadException Error(string reason, string? field = null)
    {
        // A field the piece leaves out has no line of its own: the piece's line stands for it.
        var path = field is not null && Source.LineOf($"{Piece.Path}/{field}") > 0 ? $"{Piece.Path}/{field}" : Piece.Path;
        return Source.Error(path, Piece.Describe(field), reason);
    }

    /// <summary>How far from its start, and how big, anything in a stage may be, in metres.</summary>
    public const double Reach = 1000;

    public (double X, double Z) Xz(double[]? v, string field)
    {
        if (v is not { Length: 2 } || !double.IsFinite(v[0]) || !double.IsFinite(v[1]))
            throw Error("expected [x, z] in metres", field);
        if (Math.Abs(v[0]) > Reach || Math.Abs(v[1]) > Reach)
            throw Error($"lies more than {Reach} m from the start", field);
        return (v[0], v[1]);
    }

    public double[] Numbers(double[]? v, int count, string field, string shape)
    {
        if (v is null || v.Length != count || v.Any(x => !double.IsFinite(x) || Math.Abs(x) > Reach))
            throw Error($"expected {shape} (each within {Reach})", field);
        return v;
    }

    public double Positive(double v, string field)
    {
        if (!double.IsFinite(v) || v <= 0 || v > Reach)
            throw Error($"must be more than 0 and at most {Reach}, found {v.ToString(CultureInfo.InvariantCulture)}", field);
        return v;
    }

    public string Color(string? value, string fallback, string field)
    {
        var text = value ?? fallback;
        if (Palette.TryGet(text, out var hex))
            return hex;
        if (text.StartsWith('#') && Engine.Ui.Color.TryParse(text, out _))
            return text;
        throw Error($"unknown colour \"{text}\" (a name: {string.Join(", ", Palette.Names)}, or \"#RRGGBB\")", field);
    }

    public double[] SpecSize(string spec, string field)
    {
        using var doc = Source.ReadOther(spec + ".json");
        if (doc is null)
            throw Error($"no car spec \"{spec}\" in the content", field);
        static double Read(JsonElement root, string name, double fallback) =>
            root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : fallback;
        var root = doc.RootElement;
        return [Read(root, "Length", 4.4), Read(root, "Width", 1.8), Read(root, "Height", 1.45)];
    }

    public static double R(double v) => Math.Round(v, 3);

    public static JsonArray V3(double x, double y, double z) => [R(x), R(y), R(z)];

    public static JsonArray Yaw(double yaw) => [0, R(yaw), 0];

    /// <summary>A ShapeRenderer that never moves, <paramref name="offset"/> from its object's centre.</summary>
    public static JsonObject StaticShape(string shape, JsonArray size, string color, JsonArray? offset = null, bool emissive = false, bool castShadow = true)
    {
        var renderer = new JsonObject { ["type"] = "ShapeRenderer", ["Shape"] = shape, ["Size"] = size };
        if (offset is not null)
            renderer["Offset"] = offset;
        renderer["Color"] = color;
        if (emissive)
            renderer["Emissive"] = true;
        renderer["Static"] = true;
        if (!castShadow)
            renderer["CastShadow"] = false;
        return renderer;
    }

    public static JsonObject Obj(string name, JsonArray? position, params JsonObject[] components)
    {
        var obj = new JsonObject { ["name"] = name };
        if (position is not null)
            obj["position"] = position;
        obj["components"] = new JsonArray([.. components]);
        return obj;
    }

    public Footprint Footprint(double x, double z, double width, double depth, double yaw, double y0, double y1, bool structure) =>
        new(Piece, x, z, width / 2, depth / 2, yaw, y0 + Lift, y1 + Lift, structure);
}
