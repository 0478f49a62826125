using System.Text.Json.Nodes;
using static Curbside.Game.StageKit.StageBuild;

namespace Curbside.Game.StageKit;

/// <summary>
/// "trailer": a box trailer. Hitched ("hitched": true) it hangs on the stage's car behind the start
/// and rolls wherever the car takes it; otherwise it stands parked at "at", facing "yaw" (the way
/// its drawbar points), a solid to drive round.
/// </summary>
internal sealed class TrailerPiece : StagePiece
{
    // The one build of trailer the depot uses: its box, where it rides and its drawbar.
    private const double BoxWidth = 2.1;
    private const double BoxHeight = 1.6;
    private const double BoxLength = 4.2;
    private const double Clearance = 0.45;
    private const double Tongue = 1.3;
    private const double CouplerHeight = 0.75;

    // The truck's hitch, behind its middle (car frame), so a hitched trailer starts near where it hangs.
    private const double HitchBehind = 3.45;

    public string Name { get; init; } = "Trailer";

    public double[]? At { get; init; }

    public double Yaw { get; init; }

    public bool Hitched { get; init; }

    public string? Color { get; init; }

    public override void Expand(StageBuild b)
    {
        var paint = b.Color(Color, "#5F86B0", "color");
        if (Hitched)
        {
            if (At is not null)
                throw b.Error("a hitched trailer stands behind the car's start: leave out \"at\"", "at");
            var z = HitchBehind + Tongue + BoxLength / 2;
            var obj = Obj(b.Name(Name), V3(0, 0, z),
                new JsonObject { ["type"] = "RigidBody", ["Mass"] = 1600, ["AngularDrag"] = 0.5 },
                Box(), Model(paint),
                new JsonObject { ["type"] = "Trailer", ["TowedBy"] = $"/Vehicles/Car{b.Car}", ["MaxHitchAngle"] = 75 });
            obj["tag"] = "Trailer";
            b.Add(obj);
            b.Solids.Add(b.Footprint(0, z, BoxWidth, BoxLength, 0, Clearance, Clearance + BoxHeight, structure: false));
            return;
        }

        var (x, zp) = b.Xz(At, "at");
        var parked = Obj(b.Name(Name), V3(x, 0, zp), Box(), Model(paint));
        parked["rotation"] = StageBuild.Yaw(Yaw);
        // The drawbar is solid too: a low bar a bumper can catch.
        parked["children"] = new JsonArray(Obj("Drawbar", V3(0, CouplerHeight, -(BoxLength + Tongue) / 2),
            new JsonObject { ["type"] = "BoxCollider", ["Size"] = V3(0.3, 0.3, Tongue) }));
        b.Add(parked);
        b.Solids.Add(b.Footprint(x, zp, BoxWidth, BoxLength, Yaw, Clearance, Clearance + BoxHeight, structure: false));
    }

    private static JsonObject Box() => new()
    {
        ["type"] = "BoxCollider", ["Size"] = V3(BoxWidth, BoxHeight, BoxLength), ["Center"] = V3(0, Clearance + BoxHeight / 2, 0),
    };

    private static JsonObject Model(string paint) => new()
    {
        ["type"] = "TrailerModel", ["Size"] = V3(BoxWidth, BoxHeight, BoxLength), ["Clearance"] = Clearance, ["Paint"] = paint,
        ["TongueLength"] = Tongue, ["CouplerHeight"] = CouplerHeight, ["Axles"] = 1, ["AxleOffset"] = 0.5, ["TrackWidth"] = 1.9,
        ["WheelRadius"] = 0.38, ["WheelWidth"] = 0.25,
    };
}
