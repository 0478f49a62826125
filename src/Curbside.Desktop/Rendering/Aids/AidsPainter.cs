using System.Numerics;
using Curbside.Engine.Vehicles;
using Curbside.Game.Gameplay;
using Raylib_cs;

namespace Curbside.Desktop.Rendering.Aids;

/// <summary>
/// Draws the driving aids on the ground, in whatever view is looking: the goal bay's fill (neutral,
/// green once the car is wholly inside) with the line the car is over in red, the guide lines the
/// corners will sweep, and the sensor arcs from yellow to red. Unlit, a hair above the ground,
/// drawn after the world so they read over the paint.
/// </summary>
internal sealed class AidsPainter
{
    private const float Lift = 0.035f;
    private const float GuideWidth = 0.08f;
    private const float ArcThickness = 0.14f;
    private const float ArcClearance = 0.15f;

    /// <summary>Readings nearer than this show an arc.</summary>
    public const float ArcFrom = 1.6f;

    /// <summary>At or under this the arc is fully red.</summary>
    public const float ArcRed = 0.3f;

    // The goal bay is a pale green until the car is wholly inside, then a strong one.
    private static readonly Color BayNeutral = new(60, 210, 110, 52);
    private static readonly Color BayInside = new(60, 230, 110, 150);
    private static readonly Color LineOver = new(236, 40, 36, 235);
    private static readonly Color GuideNear = new(240, 60, 50, 220);
    private static readonly Color GuideMid = new(250, 210, 40, 210);
    private static readonly Color GuideFar = new(80, 220, 120, 190);
    private static readonly Color ArcYellow = new(255, 214, 30, 235);
    private static readonly Color ArcRedColor = new(236, 36, 30, 245);

    /// <summary>Quads drawn in the last call (the benchmark reads it).</summary>
    public int Quads { get; private set; }

    public void Draw(DrawList list, DrivingAidSettings aids)
    {
        Quads = 0;
        if (list.Gates.Count + list.Guides.Count + list.Sensors.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var gate in list.Gates)
            Bay(gate);
        foreach (var guide in list.Guides)
        {
            if (guide.Showing)
                Guides(guide);
        }

        if (aids.SensorDisplay)
        {
            // The arcs show through the car and the obstacle, so a bumper touching a wall still shows red.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            foreach (var sensors in list.Sensors)
            {
                if (sensors.Working)
                    Arcs(sensors);
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void Bay(ParkingBayGate gate)
    {
        if (!gate.IsGoal)
            return;
        var g = gate.Goal;
        var up = Vector3.UnitY * Lift;
        var c0 = g.Corner(0) + up;
        var c1 = g.Corner(1) + up;
        var c2 = g.Corner(2) + up;
        var c3 = g.Corner(3) + up;
        Quad(c0, c1, c3, c2, gate.Feedback == BayFeedback.Inside ? BayInside : BayNeutral);
        if (gate.Feedback != BayFeedback.Over)
            return;
        // Corners: 0 far left, 1 far right, 2 entry left, 3 entry right (in the bay's frame).
        var (a, b) = gate.OverLine switch
        {
            BayLine.Far => (c0, c1),
            BayLine.Entry => (c2, c3),
            BayLine.Left => (c0, c2),
            _ => (c1, c3),
        };
        Strip(a + up * 0.2f, b + up * 0.2f, 0.26f, LineOver);
    }

    private void Guides(GuideLines guide)
    {
        // The corners that lead the way, with distance bands: red for the first metre, then yellow, then green.
        var lead0 = guide.Backward ? 2 : 0;
        for (var corner = lead0; corner < lead0 + 2; corner++)
        {
            var path = guide.Path(corner);
            var travelled = 0f;
            for (var i = 1; i < path.Length; i++)
            {
                var a = path[i - 1] + Vector3.UnitY * Lift;
                var b = path[i] + Vector3.UnitY * Lift;
                var step = Vector3.Distance(a, b);
                var colour = travelled < 1f ? GuideNear : travelled < 2.5f ? GuideMid : GuideFar;
                Strip(a, b, GuideWidth, colour);
                travelled += step;
            }
        }
    }

    private void Arcs(ParkingSensors sensors)
    {
        var car = sensors.SceneObject;
        var rot = car.Rotation;
        for (var bumper = 0; bumper < 2; bumper++)
        {
            var rear = bumper == 1;
            var readings = rear ? sensors.Rear : sensors.Front;
            for (var i = 0; i < readings.Length; i++)
            {
                var d = readings[i];
                if (d >= ArcFrom)
                    continue;
                var (origin, dir) = sensors.Ray(rear, i);
                // A little clear of the bumper even when touching, so the arc is never under the body.
                var mid = origin + dir * (ArcClearance + d);
                var across = Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitY));
                var half = 0.22f + 0.1f * Math.Clamp(d / ArcFrom, 0f, 1f);
                var near = Vector3.Transform(mid - dir * (ArcThickness / 2f), rot);
                var far = Vector3.Transform(mid + dir * (ArcThickness / 2f), rot);
                var side = Vector3.Transform(across * half, rot);
                var basePos = car.Position + Vector3.UnitY * (Lift * 2f);
                var t = Math.Clamp((d - ArcRed) / (ArcFrom - ArcRed), 0f, 1f);
                var colour = Mix(ArcRedColor, ArcYellow, t);
                Quad(basePos + near - side, basePos + near + side, basePos + far + side, basePos + far - side, colour);
            }
        }
    }

    private void Strip(Vector3 a, Vector3 b, float width, Color colour)
    {
        var along = b - a;
        along.Y = 0f;
        if (along.LengthSquared() < 1e-8f)
            return;
        var side = Vector3.Normalize(Vector3.Cross(along, Vector3.UnitY)) * (width / 2f);
        Quad(a - side, a + side, b + side, b - side, colour);
    }

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color colour)
    {
        Raylib.DrawTriangle3D(a, b, c, colour);
        Raylib.DrawTriangle3D(a, c, d, colour);
        Quads++;
    }

    private static Color Mix(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
}
