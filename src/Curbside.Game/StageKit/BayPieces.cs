using System.Text.Json.Nodes;
using Curbside.Game.Outcome;
using static Curbside.Game.StageKit.StageBuild;

namespace Curbside.Game.StageKit;

/// <summary>Bay lines, and the goal bay with its tagged trigger.</summary>
internal static class Bay
{
    public static void Lines(StageBuild b, string name, double x, double z, double yaw, double width, double length, string? color, string? lot)
    {
        var marking = new JsonObject { ["type"] = "BayMarking", ["Width"] = R(width), ["Length"] = R(length) };
        if (color is not null)
            marking["Color"] = color;
        var obj = Obj(b.Name(name), V3(x, 0.011, z), marking);
        obj["rotation"] = Yaw(yaw);
        b.Add(obj);
        b.Bays.Add(b.Footprint(x, z, width, length, yaw, 0, 0.01, structure: false) with { Lot = lot });
    }

    /// <summary>Lines, a green fill, and the trigger tagged for the stage that counts only a car wholly inside.</summary>
    public static void Goal(StageBuild b, string name, string tag, double x, double z, double yaw, double width, double length, string? lot, string? arrive = null, string? holds = null)
    {
        if (!ParkingSpots.TryGet(tag, out _))
            throw b.Error($"\"{tag}\" is no stage's bay (tags are \"Car1Stage1\" … \"Car8Stage5\")", "tag");
        var gate = new JsonObject { ["type"] = "ParkingBayGate", ["Trigger"] = "Trigger", ["BayWidth"] = R(width), ["BayLength"] = R(length) };
        // Which way round the design wants the car: the autopilot (and "Show me") parks it so.
        gate["Arrive"] = arrive switch
        {
            null or "either" => "Either",
            "nose-in" or "backed-in" => "NoseIn",
            "tail-in" => "TailIn",
            _ => throw b.Error($"\"{arrive}\": expected \"nose-in\", \"tail-in\", \"backed-in\" or \"either\"", "arrive"),
        };
        // "backed-in": facing the bay's way, reversed into it, as into a gap at the kerb.
        if (arrive == "backed-in")
            gate["BackIn"] = true;
        // "trailer": a loading dock, where the towed trailer is what parks.
        if (holds is not null and not "car" and not "trailer")
            throw b.Error($"\"{holds}\": expected \"car\" or \"trailer\"", "for");
        if (holds == "trailer")
            gate["ForTrailer"] = true;
        var obj = Obj(b.Name(name), V3(x, 0.011, z),
            new JsonObject { ["type"] = "BayMarking", ["Width"] = R(width), ["Length"] = R(length), ["Color"] = b.Color(null, "yellow", "color"), ["Fill"] = "#3CD26E40", ["Closed"] = true },
            gate);
        obj["rotation"] = Yaw(yaw);
        obj["children"] = new JsonArray(new JsonObject
        {
            ["name"] = "Trigger",
            ["tag"] = tag,
            ["position"] = V3(0, 0.8, 0),
            ["components"] = new JsonArray(new JsonObject { ["type"] = "BoxCollider", ["IsTrigger"] = true, ["Size"] = V3(width, 1.2, length) }),
        }, new JsonObject
        {
            // A glowing diamond over the bay, seen over the parked cars from the start: where to go.
            ["name"] = "Beacon",
            ["position"] = V3(0, b.Covered ? 2.55 : 3.4, 0),
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "ShapeRenderer", ["Shape"] = "Box", ["Size"] = V3(0.42, 0.42, 0.42), ["RotationOffset"] = V3(45, 0, 35.26),
                ["Color"] = "#3CE678", ["Emissive"] = true, ["CastShadow"] = false,
            }),
        });
        b.Add(obj);
        var footprint = b.Footprint(x, z, width, length, yaw, 0.2, 1.4, structure: false) with { Lot = lot };
        b.Goals.Add(footprint);
        b.Bays.Add(footprint);
    }
}

/// <summary>"bay": the lines of one bay that is not the goal; yaw is the way a car faces parked nose-in.</summary>
internal sealed class BayPiece : StagePiece
{
    public string Name { get; init; } = "Bay";

    public required double[] At { get; init; }

    public double Yaw { get; init; }

    public double? Width { get; init; }

    public double? Length { get; init; }

    public string? Color { get; init; }

    /// <summary>A "paved" piece the bay must lie within.</summary>
    public string? Lot { get; init; }

    public override void Expand(StageBuild b)
    {
        var (x, z) = b.Xz(At, "at");
        Bay.Lines(b, Name, x, z, Yaw, b.Positive(Width ?? b.BayWidth, "width"), b.Positive(Length ?? b.BayLength, "length"),
            Color is null ? null : b.Color(Color, "white", "color"), Lot);
    }
}

/// <summary>"goal": the bay the stage is won in, with the tag of its stage ("Car2Stage3").</summary>
internal sealed class GoalPiece : StagePiece
{
    public string Name { get; init; } = "ParkingSpot";

    public required string Tag { get; init; }

    public required double[] At { get; init; }

    public double Yaw { get; init; }

    public double? Width { get; init; }

    public double? Length { get; init; }

    public string? Lot { get; init; }

    /// <summary>"nose-in", "tail-in", "backed-in" (facing the bay's way but reversed into it, as at a kerb) or "either" (the default).</summary>
    public string? Arrive { get; init; }

    /// <summary>What parks in it: "car" (the default) or "trailer" (the trailer the car tows, as at a loading dock).</summary>
    public string? For { get; init; }

    public override void Expand(StageBuild b)
    {
        var (x, z) = b.Xz(At, "at");
        Bay.Goal(b, Name, Tag, x, z, Yaw, b.Positive(Width ?? b.BayWidth, "width"), b.Positive(Length ?? b.BayLength, "length"), Lot, Arrive, For);
    }
}

/// <summary>
/// "bays": a row of bays, the first at "at" and each next one "step" further on. "cars" says what
/// stands in each bay, in order: a body style ("sedan", or "sedan out" parked facing out), "" for
/// a free bay, or "goal" for the goal bay (then "tag" names it).
/// </summary>
internal sealed class BaysPiece : StagePiece
{
    public required double[] At { get; init; }

    public required double[] Step { get; init; }

    public double Yaw { get; init; }

    public double? Width { get; init; }

    public double? Length { get; init; }

    public required string[] Cars { get; init; }

    public string? Tag { get; init; }

    public string? Lot { get; init; }

    /// <summary>For the goal bay: "nose-in", "tail-in" or "either" (the default).</summary>
    public string? Arrive { get; init; }

    public override void Expand(StageBuild b)
    {
        var (x, z) = b.Xz(At, "at");
        var (dx, dz) = b.Xz(Step, "step");
        var width = b.Positive(Width ?? b.BayWidth, "width");
        var length = b.Positive(Length ?? b.BayLength, "length");
        if (Cars.Length == 0)
            throw b.Error("a row needs at least one bay", "cars");
        int? goal = null;
        for (var i = 0; i < Cars.Length; i++)
        {
            var (bx, bz) = (x + dx * i, z + dz * i);
            var what = Cars[i].Trim();
            if (what == "goal")
            {
                if (goal is not null)
                    throw b.Error("a row holds one goal at most", $"cars/{i}");
                goal = i;
                continue;
            }

            Bay.Lines(b, "Bay", bx, bz, Yaw, width, length, null, Lot);
            if (what.Length == 0)
                continue;
            var parts = what.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length > 2 || (parts.Length == 2 && parts[1] != "out"))
                throw b.Error($"\"{what}\": expected a body style, \"style out\", \"\" or \"goal\"", $"cars/{i}");
            var yaw = parts.Length == 2 ? Wrap(Yaw + 180) : Yaw;
            CarPiece.Add(b, bx, bz, yaw, parts[0], $"cars/{i}");
        }

        if (goal is { } g)
        {
            if (Tag is null)
                throw b.Error("a row with a goal bay needs its \"tag\"", "tag");
            Bay.Goal(b, "ParkingSpot", Tag, x + dx * g, z + dz * g, Yaw, width, length, Lot, Arrive);
        }
        else if (Tag is not null)
        {
            throw b.Error("a \"tag\" needs a \"goal\" among the row's cars", "tag");
        }
    }

    private static double Wrap(double yaw) => yaw > 180 ? yaw - 360 : yaw <= -180 ? yaw + 360 : yaw;
}
