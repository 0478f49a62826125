using System.Text.Json.Nodes;
using static Curbside.Game.StageKit.StageBuild;

namespace Curbside.Game.StageKit;

/// <summary>Solid boxes: what is drawn is what the car hits.</summary>
internal static class Solid
{
    /// <summary>A drawn box with a collider of the same size, standing on the ground unless <paramref name="y"/> lifts its centre.</summary>
    public static void Add(StageBuild b, string name, double x, double z, double[] size, double yaw, string color, string shape = "Box", double? y = null, bool solid = true, bool structure = true, bool overhead = false)
    {
        var cy = y ?? size[1] / 2;
        var renderer = StaticShape(shape, V3(size[0], size[1], size[2]), color);
        if (overhead)
            renderer["HideFromAbove"] = true;
        var obj = solid
            ? Obj(b.Name(name), V3(x, cy, z), renderer, new JsonObject { ["type"] = "BoxCollider", ["Size"] = V3(size[0], size[1], size[2]) })
            : Obj(b.Name(name), V3(x, cy, z), renderer);
        obj["rotation"] = Yaw(yaw);
        b.Add(obj);
        if (solid)
            b.Solids.Add(b.Footprint(x, z, size[0], size[2], yaw, cy - size[1] / 2, cy + size[1] / 2, structure));
    }
}

/// <summary>"wall": a straight wall; yaw 0 runs it along Z.</summary>
internal sealed class WallPiece : StagePiece
{
    public required double[] At { get; init; }

    public required double Length { get; init; }

    public double Yaw { get; init; }

    public double Height { get; init; } = 1.0;

    public double Thick { get; init; } = 0.4;

    public override void Expand(StageBuild b)
    {
        var (x, z) = b.Xz(At, "at");
        Solid.Add(b, "Wall", x, z, [b.Positive(Thick, "thick"), b.Positive(Height, "height"), b.Positive(Length, "length")], Yaw, b.Color(null, "wall", "color"), "Wall");
    }
}

/// <summary>"edge": low walls round a rectangle from one corner to the other, so a lot has an edge you can see (and hit).</summary>
internal sealed class EdgePiece : StagePiece
{
    public required double[] From { get; init; }

    public required double[] To { get; init; }

    public override void Expand(StageBuild b)
    {
        var (x0, z0) = b.Xz(From, "from");
        var (x1, z1) = b.Xz(To, "to");
        var color = b.Color(null, "wall", "color");
        Solid.Add(b, "Wall", (x0 + x1) / 2, z0, [0.4, 1.0, Math.Abs(x1 - x0)], 90, color, "Wall");
        Solid.Add(b, "Wall", (x0 + x1) / 2, z1, [0.4, 1.0, Math.Abs(x1 - x0)], 90, color, "Wall");
        Solid.Add(b, "Wall", x0, (z0 + z1) / 2, [0.4, 1.0, Math.Abs(z1 - z0)], 0, color, "Wall");
        Solid.Add(b, "Wall", x1, (z0 + z1) / 2, [0.4, 1.0, Math.Abs(z1 - z0)], 0, color, "Wall");
    }
}

/// <summary>"block": any solid box (a post, an island, a barrier block); "solid": false draws it only (a canopy overhead).</summary>
internal sealed class BlockPiece : StagePiece
{
    public string Name { get; init; } = "Block";

    public required double[] At { get; init; }

    /// <summary>Width, height, depth.</summary>
    public required double[] Size { get; init; }

    public double Yaw { get; init; }

    /// <summary>Height of the centre; by default the block stands on the ground.</summary>
    public double? Y { get; init; }

    public string? Color { get; init; }

    public bool Solid { get; init; } = true;

    public override void Expand(StageBuild b)
    {
        var (x, z) = b.Xz(At, "at");
        var size = b.Numbers(Size, 3, "size", "[width, height, depth] in metres");
        // A drawn-only roof over the drive (a forecourt's canopy) would hide the pump from the top view.
        var overhead = !Solid && (Y ?? size[1] / 2) - size[1] / 2 > OverheadFrom;
        StageKit.Solid.Add(b, Name, x, z, size, Yaw, b.Color(Color, "wall", "color"), y: Y, solid: Solid, overhead: overhead);
    }

    // Higher than any car's roof: what starts above this is overhead.
    private const double OverheadFrom = 3.0;
}

/// <summary>"building": a plain block of a building beside the lot.</summary>
internal sealed class BuildingPiece : StagePiece
{
    public required double[] At { get; init; }

    /// <summary>Width and depth.</summary>
    public required double[] Size { get; init; }

    public required double Height { get; init; }

    public double Yaw { get; init; }

    public string? Color { get; init; }

    public override void Expand(StageBuild b)
    {
        var (x, z) = b.Xz(At, "at");
        var (w, d) = b.Xz(Size, "size");
        Solid.Add(b, "Building", x, z, [w, b.Positive(Height, "height"), d], Yaw, b.Color(Color, "building", "color"));
    }
}

/// <summary>"pillar": a round pillar (or any round solid: a bollard, a fountain's basin).</summary>
internal sealed class PillarPiece : StagePiece
{
    public string Name { get; init; } = "Pillar";

    public required double[] At { get; init; }

    public double Radius { get; init; } = 0.35;

    public double Height { get; init; } = 3.0;

    public string? Color { get; init; }

    public override void Expand(StageBuild b)
    {
        var (x, z) = b.Xz(At, "at");
        var r = b.Positive(Radius, "radius");
        var h = b.Positive(Height, "height");
        b.Add(Obj(b.Name(Name), V3(x, h / 2, z),
            StaticShape("Cylinder", V3(r * 2, h, r * 2), b.Color(Color, "concrete", "color")),
            new JsonObject { ["type"] = "CylinderCollider", ["Radius"] = R(r), ["Height"] = R(h) }));
        b.Solids.Add(b.Footprint(x, z, r * 2, r * 2, 0, 0, h, structure: true));
    }
}

/// <summary>
/// "garage": two side walls, a back wall and a roof round a space "width" by "length"; it opens
/// the way a car drives in at "yaw" comes from (yaw 0: the car drives in towards -Z).
/// The goal bay inside is a piece of its own.
/// </summary>
internal sealed class GaragePiece : StagePiece
{
    public required double[] At { get; init; }

    public double Yaw { get; init; }

    public required double Width { get; init; }

    public required double Length { get; init; }

    public double Height { get; init; } = 2.4;

    public string? Roof { get; init; }

    public override void Expand(StageBuild b)
    {
        var (x, z) = b.Xz(At, "at");
        var w = b.Positive(Width, "width");
        var l = b.Positive(Length, "length");
        var h = b.Positive(Height, "height");
        var wall = b.Color(null, "wall", "color");
        var (s, c) = Math.SinCos(Yaw * Math.PI / 180);
        (double X, double Z) Local(double lx, double lz) => (x + lx * c + lz * s, z - lx * s + lz * c);
        var left = Local(-(w / 2 + 0.15), 0);
        var right = Local(w / 2 + 0.15, 0);
        var back = Local(0, -(l / 2 + 0.15));
        Solid.Add(b, "GarageWall", left.X, left.Z, [0.3, h, l], Yaw, wall);
        Solid.Add(b, "GarageWall", right.X, right.Z, [0.3, h, l], Yaw, wall);
        Solid.Add(b, "GarageBack", back.X, back.Z, [w + 0.6, h, 0.3], Yaw, wall);
        Solid.Add(b, "GarageRoof", x, z, [w + 0.6, 0.2, l], Yaw, b.Color(Roof, "#5A6E8A", "roof"), y: h + 0.1);
    }
}

/// <summary>"ramp": a sloping slab the car drives up: "rise" metres over its "length", climbing towards -Z at yaw 0.</summary>
internal sealed class RampPiece : StagePiece
{
    // Each slab runs on this far past its joint, so the tyres find no seam between them.
    private const double Overlap = 0.05;

    public required double[] At { get; init; }

    public double Yaw { get; init; }

    public required double Width { get; init; }

    public required double Length { get; init; }

    public required double Rise { get; init; }

    /// <summary>Metres at each end climbing at half the slope, so a low nose or a long belly clears the change.</summary>
    public double Ease { get; init; }

    public double Thick { get; init; } = 0.3;

    public string? Color { get; init; }

    public override void Expand(StageBuild b)
    {
        var (x, z) = b.Xz(At, "at");
        var w = b.Positive(Width, "width");
        var l = b.Positive(Length, "length");
        var rise = b.Positive(Rise, "rise");
        var t = b.Positive(Thick, "thick");
        var ease = Ease;
        if (ease < 0 || 2 * ease >= l)
            throw b.Error($"an ease of {ease.ToString(System.Globalization.CultureInfo.InvariantCulture)} m leaves no ramp between the ends (at least 0, under half the length)", "ease");
        var color = b.Color(Color, "concrete", "color");
        var name = b.Name("Ramp");
        if (ease == 0)
        {
            var slope = Math.Sqrt(l * l + rise * rise);
            var one = Obj(name, V3(x, rise / 2 - t / 2, z),
                StaticShape("Box", V3(w, t, slope), color),
                new JsonObject { ["type"] = "BoxCollider", ["Size"] = V3(w, t, slope) });
            one["rotation"] = new JsonArray(R(Math.Atan2(rise, l) * 180 / Math.PI), R(Yaw), 0);
            b.Add(one);
        }
        else
        {
            // Rise per metre on the main slope; the eased ends climb at half of it.
            var g = rise / (l - ease);
            var a = ease * g / 2;
            var children = new JsonArray(
                Slab("Foot", -l / 2, ease, 0, a, w, t, color),
                Slab("Slope", -l / 2 + ease, l - (2 * ease), a, rise - a, w, t, color),
                Slab("Crest", l / 2 - ease, ease, rise - a, rise, w, t, color));
            var ramp = Obj(name, V3(x, 0, z));
            ramp["rotation"] = new JsonArray(0, R(Yaw), 0);
            ramp["children"] = children;
            b.Add(ramp);
        }

        b.Solids.Add(b.Footprint(x, z, w, l, Yaw, -t, rise, structure: true));
    }

    // A slab of the ramp whose top runs from height y0 at d0 along the climb (from the ramp's
    // middle, towards −Z) to y1 a run further on.
    private static JsonObject Slab(string name, double d0, double run, double y0, double y1, double w, double t, string color)
    {
        var climb = y1 - y0;
        var pitch = Math.Atan2(climb, run);
        var slope = Math.Sqrt((run * run) + (climb * climb)) + (2 * Overlap);
        var dMid = d0 + (run / 2);
        var yTop = (y0 + y1) / 2;
        // The centre sits half a thickness below the top's middle, square to the slab.
        var cy = yTop - (t / 2 * Math.Cos(pitch));
        var along = dMid + (t / 2 * Math.Sin(pitch));
        var size = V3(w, t, slope);
        var obj = Obj(name, V3(0, cy, -along),
            StaticShape("Box", size, color),
            new JsonObject { ["type"] = "BoxCollider", ["Size"] = V3(w, t, slope) });
        obj["rotation"] = new JsonArray(R(pitch * 180 / Math.PI), 0, 0);
        return obj;
    }
}

/// <summary>"sign": a post with a blank board facing the way "yaw" points (the renderer draws no lettering yet).</summary>
internal sealed class SignPiece : StagePiece
{
    public required double[] At { get; init; }

    public double Yaw { get; init; }

    public string? Color { get; init; }

    public override void Expand(StageBuild b)
    {
        var (x, z) = b.Xz(At, "at");
        var obj = Obj(b.Name("Sign"), V3(x, 0, z),
            StaticShape("Cylinder", V3(0.1, 2.2, 0.1), "#5A5E66", V3(0, 1.1, 0)),
            StaticShape("Box", V3(1.2, 0.7, 0.06), b.Color(Color, "#2A5CAA", "color"), V3(0, 2.1, 0)),
            new JsonObject { ["type"] = "BoxCollider", ["Size"] = V3(0.12, 2.2, 0.12), ["Center"] = V3(0, 1.1, 0) });
        obj["rotation"] = Yaw(Yaw);
        b.Add(obj);
        b.Solids.Add(b.Footprint(x, z, 0.12, 0.12, 0, 0, 2.2, structure: true));
    }
}

/// <summary>"lamp": a street lamp, its head glowing, its post solid.</summary>
internal sealed class LampPiece : StagePiece
{
    public required double[] At { get; init; }

    /// <summary>The way the head leans out over the road.</summary>
    public double Yaw { get; init; }

    public double Height { get; init; } = 5.0;

    public override void Expand(StageBuild b)
    {
        var (x, z) = b.Xz(At, "at");
        var h = b.Positive(Height, "height");
        var obj = Obj(b.Name("Lamp"), V3(x, 0, z),
            StaticShape("Cylinder", V3(0.16, h, 0.16), "#4A4E55", V3(0, h / 2, 0)),
            StaticShape("Box", V3(0.3, 0.12, 0.9), "#FFF2C0", V3(0, h, -0.35), emissive: true),
            new JsonObject { ["type"] = "CylinderCollider", ["Radius"] = 0.1, ["Height"] = R(h), ["Center"] = V3(0, h / 2, 0) });
        obj["rotation"] = Yaw(Yaw);
        b.Add(obj);
        b.Solids.Add(b.Footprint(x, z, 0.2, 0.2, 0, 0, h, structure: true));
    }
}
