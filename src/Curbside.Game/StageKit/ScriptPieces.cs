using System.Text.Json;
using System.Text.Json.Nodes;
using static Curbside.Game.StageKit.StageBuild;

namespace Curbside.Game.StageKit;

/// <summary>
/// "group": an object holding pieces of its own, such as a phase of a scripted event that is
/// switched on and off as a whole ("active": false starts it off), or a deck whose pieces stand
/// "lift" metres up.
/// </summary>
internal sealed class GroupPiece : StagePiece
{
    public required string Name { get; init; }

    public bool Active { get; init; } = true;

    /// <summary>Metres the group's pieces stand above the ground: a deck, a loading dock.</summary>
    public double Lift { get; init; }

    public required JsonElement Pieces { get; init; }

    public override void Expand(StageBuild b)
    {
        if (!double.IsFinite(Lift) || Lift < 0)
            throw b.Error("must be 0 or more", "lift");
        var obj = new JsonObject { ["name"] = b.Name(Name) };
        if (!Active)
            obj["active"] = false;
        if (Lift > 0)
            obj["position"] = V3(0, Lift, 0);
        var place = b.Piece;
        b.Into(obj, Lift, () => StageKitExpander.ExpandPieces(b, Pieces, place.Path + "/pieces"));
        b.Piece = place;
        b.Add(obj);
    }
}

/// <summary>
/// "object": an object written in the scene format itself (name, tag, active, position, rotation,
/// components, children), for what no piece says: a scripted prop, a label. The loader checks its
/// components and fields as in any scene file.
/// </summary>
internal sealed class ObjectPiece : StagePiece
{
    public required string Name { get; init; }

    public string? Tag { get; init; }

    public bool? Active { get; init; }

    public double[]? Position { get; init; }

    public double[]? Rotation { get; init; }

    public JsonElement? Components { get; init; }

    public JsonElement? Children { get; init; }

    public override void Expand(StageBuild b)
    {
        var obj = new JsonObject { ["name"] = b.Name(Name) };
        if (Tag is not null)
            obj["tag"] = Tag;
        if (Active is { } active)
            obj["active"] = active;
        if (Position is not null)
        {
            var p = b.Numbers(Position, 3, "position", "[x, y, z] in metres");
            obj["position"] = V3(p[0], p[1], p[2]);
        }

        if (Rotation is not null)
        {
            var r = b.Numbers(Rotation, 3, "rotation", "[x, y, z] in degrees");
            obj["rotation"] = V3(r[0], r[1], r[2]);
        }

        if (Components is { } components)
            obj["components"] = JsonNode.Parse(components.GetRawText());
        if (Children is { } children)
            obj["children"] = JsonNode.Parse(children.GetRawText());
        b.Add(obj);
    }
}

/// <summary>
/// "trigger": a trigger box "size" (width, height, depth) standing on the ground at "at", carrying
/// the scripted component "event" ({"type": …, its fields}). The goal may not lie inside it.
/// </summary>
internal sealed class TriggerPiece : StagePiece
{
    public required string Name { get; init; }

    public string? Tag { get; init; }

    public required double[] At { get; init; }

    public double Yaw { get; init; }

    public required double[] Size { get; init; }

    /// <summary>Height of the box's centre; by default its bottom is 0.2 m above the ground.</summary>
    public double? Y { get; init; }

    public JsonElement? Event { get; init; }

    public override void Expand(StageBuild b)
    {
        var (x, z) = b.Xz(At, "at");
        var size = b.Numbers(Size, 3, "size", "[width, height, depth] in metres");
        var y = Y ?? 0.2 + size[1] / 2;
        var components = new JsonArray(new JsonObject { ["type"] = "BoxCollider", ["IsTrigger"] = true, ["Size"] = V3(size[0], size[1], size[2]) });
        if (Event is { } e)
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
                throw b.Error("expected a component: {\"type\": \"Name\", field: value…}", "event");
            components.Add(JsonNode.Parse(e.GetRawText()));
        }

        var obj = new JsonObject { ["name"] = b.Name(Name) };
        if (Tag is not null)
            obj["tag"] = Tag;
        obj["position"] = V3(x, y, z);
        if (Yaw != 0)
            obj["rotation"] = Yaw(Yaw);
        obj["components"] = components;
        b.Add(obj);
        b.Triggers.Add(b.Footprint(x, z, size[0], size[2], Yaw, y - size[1] / 2, y + size[1] / 2, structure: false));
    }
}

/// <summary>
/// "route": waypoints for the autopilot, each [x, z, speed] in metres and metres per second; a
/// negative speed reverses to that point.
/// </summary>
internal sealed class RoutePiece : StagePiece
{
    public required double[][] Points { get; init; }

    /// <summary>How close to the last point counts as arrived, in metres.</summary>
    public double Stop { get; init; } = 0.3;

    /// <summary>How square to the last leg the car must end, in degrees.</summary>
    public double Heading { get; init; } = 5.0;

    /// <summary>Seconds without progress before the autopilot reports it is stuck.</summary>
    public double? Stuck { get; init; }

    public override void Expand(StageBuild b)
    {
        if (b.Route is not null)
            throw b.Error("a stage has one route");
        if (Points.Length == 0)
            throw b.Error("a route needs at least one point", "points");
        var points = new JsonArray();
        var reverse = new JsonArray();
        var speeds = new JsonArray();
        for (var i = 0; i < Points.Length; i++)
        {
            var p = b.Numbers(Points[i], 3, $"points/{i}", "[x, z, speed]");
            if (p[2] == 0)
                throw b.Error("a speed of 0 never gets there", $"points/{i}");
            points.Add(V3(p[0], 0, p[1]));
            reverse.Add(p[2] < 0);
            speeds.Add(R(Math.Abs(p[2])));
        }

        var route = new JsonObject
        {
            ["type"] = "AutopilotRoute",
            ["Car"] = $"/Vehicles/Car{b.Car}",
            ["Points"] = points,
            ["Reverse"] = reverse,
            ["Speeds"] = speeds,
            ["StopTolerance"] = R(b.Positive(Stop, "stop")),
            ["HeadingTolerance"] = R(b.Positive(Heading, "heading")),
        };
        if (Stuck is { } stuck)
            route["StuckSeconds"] = R(b.Positive(stuck, "stuck"));
        b.Route = Obj("Route", null, route);
    }
}
