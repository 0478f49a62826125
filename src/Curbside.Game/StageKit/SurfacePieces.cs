using System.Text.Json.Nodes;
using static Curbside.Game.StageKit.StageBuild;

namespace Curbside.Game.StageKit;

/// <summary>"ground": the plane everything stands on; the one solid the car drives on.</summary>
internal sealed class GroundPiece : StagePiece
{
    public double Size { get; init; } = 140;

    public string? Color { get; init; }

    public override void Expand(StageBuild b)
    {
        var size = b.Positive(Size, "size");
        var color = b.Color(Color, "grass", "color");
        b.Add(Obj(b.Name("Ground"), V3(0, -0.25, 0),
            StaticShape("Box", V3(size, 0.5, size), color, castShadow: false),
            new JsonObject { ["type"] = "BoxCollider", ["Size"] = V3(size, 0.5, size) }));
        b.Ground = b.Footprint(0, 0, size, size, 0, -0.5, 0, structure: true);
    }
}

/// <summary>"paved": a flat painted area (drawn only; the ground carries the car). Bays may name it as their lot.</summary>
internal sealed class PavedPiece : StagePiece
{
    public string Name { get; init; } = "Paved";

    public required double[] At { get; init; }

    public required double[] Size { get; init; }

    public double Yaw { get; init; }

    public string? Color { get; init; }

    public override void Expand(StageBuild b)
    {
        var (x, z) = b.Xz(At, "at");
        var (w, d) = b.Xz(Size, "size");
        var name = b.Name(Name);
        var obj = Obj(name, V3(x, 0.005, z),
            StaticShape("Box", V3(w, 0.01, d), b.Color(Color, "asphalt", "color"), castShadow: false));
        obj["rotation"] = Yaw(Yaw);
        b.Add(obj);
        b.Paved[name] = b.Footprint(x, z, w, d, Yaw, 0, 0.01, structure: true);
    }
}

/// <summary>"line": a painted road line, solid or dashed.</summary>
internal sealed class LinePiece : StagePiece
{
    public required double[] At { get; init; }

    public required double Length { get; init; }

    public double Yaw { get; init; }

    public double Width { get; init; } = 0.15;

    public string? Color { get; init; }

    public bool Dashed { get; init; }

    public override void Expand(StageBuild b)
    {
        var (x, z) = b.Xz(At, "at");
        var marking = new JsonObject { ["type"] = "RoadMarking", ["Length"] = R(b.Positive(Length, "length")), ["Width"] = R(b.Positive(Width, "width")), ["Color"] = b.Color(Color, "white", "color") };
        if (Dashed)
        {
            marking["Dash"] = 2.0;
            marking["Gap"] = 2.0;
        }

        var obj = Obj(b.Name("Line"), V3(x, 0.012, z), marking);
        obj["rotation"] = Yaw(Yaw);
        b.Add(obj);
    }
}

/// <summary>"kerb": a low kerb stone along its length (yaw 0 runs it along Z); the body passes over it.</summary>
internal sealed class KerbPiece : StagePiece
{
    public required double[] At { get; init; }

    public required double Length { get; init; }

    public double Yaw { get; init; }

    /// <summary>A kerb that matters (the edge of a parking gap): solid, so the wheels bump up it and a plan keeps off it.</summary>
    public bool Solid { get; init; }

    public override void Expand(StageBuild b)
    {
        var (x, z) = b.Xz(At, "at");
        var length = b.Positive(Length, "length");
        var obj = Obj(b.Name("Kerb"), V3(x, 0.05, z),
            StaticShape("Kerb", V3(length, 0.1, 0.3), Palette.TryGet("kerb", out var c) ? c : ""));
        obj["rotation"] = Yaw(Yaw + 90);
        if (Solid)
        {
            ((JsonArray)obj["components"]!).Add(new JsonObject { ["type"] = "BoxCollider", ["Size"] = V3(length, 0.1, 0.3) });
            b.Solids.Add(b.Footprint(x, z, 0.3, length, Yaw, 0, 0.1, structure: false));
        }

        b.Add(obj);
    }
}
