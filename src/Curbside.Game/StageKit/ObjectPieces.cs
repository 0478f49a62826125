using System.Text.Json.Nodes;
using static Curbside.Game.StageKit.StageBuild;

namespace Curbside.Game.StageKit;

/// <summary>"car": a parked car of one of the body styles (content/cars/styles), with a box that matches its body.</summary>
internal sealed class CarPiece : StagePiece
{
    public required double[] At { get; init; }

    public double Yaw { get; init; }

    public string Model { get; init; } = "sedan";

    public override void Expand(StageBuild b)
    {
        var (x, z) = b.Xz(At, "at");
        Add(b, x, z, Yaw, Model, "model");
    }

    public static void Add(StageBuild b, double x, double z, double yaw, string model, string field)
    {
        var spec = $"cars/styles/{model}";
        var size = b.SpecSize(spec, field);
        double l = size[0], w = size[1], h = size[2];
        var obj = Obj(b.Name("ParkedCar"), V3(x, 0, z),
            new JsonObject { ["type"] = "CarModel", ["Spec"] = spec },
            new JsonObject { ["type"] = "BoxCollider", ["Size"] = V3(w, h - 0.15, l), ["Center"] = V3(0, 0.15 + (h - 0.15) / 2, 0) });
        obj["rotation"] = Yaw(yaw);
        b.Add(obj);
        b.Solids.Add(b.Footprint(x, z, w, l, yaw, 0.15, h, structure: false));
    }
}

/// <summary>"cone": one traffic cone.</summary>
internal sealed class ConePiece : StagePiece
{
    public required double[] At { get; init; }

    public override void Expand(StageBuild b)
    {
        var (x, z) = b.Xz(At, "at");
        Add(b, x, z);
    }

    public const double ConeMass = 4;

    public static void Add(StageBuild b, double x, double z)
    {
        // A light body the car knocks aside (a touch still counts as a crash), not a post it wedges on.
        b.Add(Obj(b.Name("Cone"), V3(x, 0.35, z),
            new JsonObject { ["type"] = "ShapeRenderer", ["Shape"] = "TrafficCone", ["Size"] = V3(0.4, 0.7, 0.4), ["Color"] = b.Color(null, "cone", "color"), ["Static"] = false },
            new JsonObject { ["type"] = "CylinderCollider", ["Radius"] = 0.2, ["Height"] = 0.7 },
            new JsonObject { ["type"] = "RigidBody", ["Mass"] = ConeMass, ["LinearDrag"] = 1.5, ["AngularDrag"] = 1.5 }));
        b.Solids.Add(b.Footprint(x, z, 0.4, 0.4, 0, 0, 0.7, structure: false));
    }
}

/// <summary>"cones": a line of cones from one point to another, both ends included, about "spacing" metres apart.</summary>
internal sealed class ConesPiece : StagePiece
{
    public required double[] From { get; init; }

    public required double[] To { get; init; }

    public double Spacing { get; init; } = 2.5;

    public override void Expand(StageBuild b)
    {
        var (x0, z0) = b.Xz(From, "from");
        var (x1, z1) = b.Xz(To, "to");
        var spacing = b.Positive(Spacing, "spacing");
        var n = Math.Max(1, (int)(Math.Sqrt((x1 - x0) * (x1 - x0) + (z1 - z0) * (z1 - z0)) / spacing));
        for (var i = 0; i <= n; i++)
        {
            var t = (double)i / n;
            ConePiece.Add(b, x0 + (x1 - x0) * t, z0 + (z1 - z0) * t);
        }
    }
}

/// <summary>"tree": a tree with a solid trunk.</summary>
internal sealed class TreePiece : StagePiece
{
    public required double[] At { get; init; }

    public override void Expand(StageBuild b)
    {
        var (x, z) = b.Xz(At, "at");
        b.Add(Obj(b.Name("Tree"), V3(x, 0, z),
            StaticShape("Cylinder", V3(0.35, 2.2, 0.35), "#6B4A2E", V3(0, 1.1, 0)),
            StaticShape("Sphere", V3(2.6, 2.6, 2.6), "#3F7A3A", V3(0, 3.0, 0)),
            new JsonObject { ["type"] = "BoxCollider", ["Size"] = V3(0.4, 2.2, 0.4), ["Center"] = V3(0, 1.1, 0) }));
        b.Solids.Add(b.Footprint(x, z, 0.4, 0.4, 0, 0, 2.2, structure: false));
    }
}

/// <summary>
/// "barrier": a boom barrier whose post stands at "at" and whose arm reaches "arm" metres along
/// its local +X ("angle" 80 stands it up). "blocks" puts a solid box of that length along the arm,
/// where the arm stops a car (a pair of arms across one exit shares one box).
/// </summary>
internal sealed class BarrierPiece : StagePiece
{
    public string Name { get; init; } = "Barrier";

    public required double[] At { get; init; }

    public double Yaw { get; init; }

    public required double Arm { get; init; }

    public double? Angle { get; init; }

    public double Blocks { get; init; }

    public override void Expand(StageBuild b)
    {
        var (x, z) = b.Xz(At, "at");
        var barrier = new JsonObject { ["type"] = "BoomBarrier", ["ArmLength"] = R(b.Positive(Arm, "arm")) };
        if (Angle is { } angle)
            barrier["ArmAngle"] = R(angle);
        var obj = Blocks > 0
            ? Obj(b.Name(Name), V3(x, 0, z), barrier, new JsonObject { ["type"] = "BoxCollider", ["Size"] = V3(Blocks, 1.1, 0.3), ["Center"] = V3(Blocks / 2, 0.55, 0.22) })
            : Obj(b.Name(Name), V3(x, 0, z), barrier);
        if (Yaw != 0)
            obj["rotation"] = Yaw(Yaw);
        b.Add(obj);
    }
}
