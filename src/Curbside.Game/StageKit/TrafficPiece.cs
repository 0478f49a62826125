using System.Text.Json.Nodes;
using static Curbside.Game.StageKit.StageBuild;

namespace Curbside.Game.StageKit;

/// <summary>
/// "traffic": a car driving round a closed loop of points at a steady speed; touching it is a
/// crash. Its footprint is checked where it starts; keep the loop off the bays and clear of solids.
/// </summary>
internal sealed class TrafficPiece : StagePiece
{
    public required double[][] Points { get; init; }

    public double Speed { get; init; } = 3;

    /// <summary>Metres along the loop where the car starts.</summary>
    public double Start { get; init; }

    public string Model { get; init; } = "sedan";

    public override void Expand(StageBuild b)
    {
        if (Points.Length < 2)
            throw b.Error("a loop needs at least two points", "points");
        var loop = new JsonArray();
        for (var i = 0; i < Points.Length; i++)
        {
            var (x, z) = b.Xz(Points[i], $"points/{i}");
            loop.Add(V3(x, 0, z));
        }

        var speed = b.Positive(Speed, "speed");
        if (speed > 20)
            throw b.Error($"{speed} m/s is faster than traffic in a car park (20 at most)", "speed");
        var spec = $"cars/styles/{Model}";
        var size = b.SpecSize(spec, "model");
        double l = size[0], w = size[1], h = size[2];
        var (x0, z0) = b.Xz(Points[0], "points/0");
        b.Add(Obj(b.Name("Traffic"), V3(x0, 0, z0),
            new JsonObject { ["type"] = "CarModel", ["Spec"] = spec },
            new JsonObject { ["type"] = "BoxCollider", ["Size"] = V3(w, h - 0.15, l), ["Center"] = V3(0, 0.15 + (h - 0.15) / 2, 0) },
            new JsonObject { ["type"] = "RigidBody", ["IsKinematic"] = true },
            new JsonObject { ["type"] = "LoopMover", ["Points"] = loop, ["Speed"] = R(speed), ["Start"] = R(Start) }));
    }
}
