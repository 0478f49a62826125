using System.Numerics;
using Curbside.Engine.Vehicles.Planning;
using Curbside.Game.Gameplay;
using Raylib_cs;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// Draws the way a "Show me" demonstration drives as a ghost ribbon on the ground under the
/// middle of the car: pale blue where it goes forwards, amber where it reverses, with a bar
/// across at every stop to change direction. Unlit, a hair above the paint.
/// </summary>
internal sealed class GhostPathPainter
{
    private const float Lift = 0.03f;
    private const float HalfWidth = 0.3f;
    private const int Stride = 2;

    private static readonly Color Forward = new(120, 205, 255, 185);
    private static readonly Color Reverse = new(255, 170, 50, 200);
    private static readonly Color Stop = new(255, 255, 255, 210);

    public void Draw()
    {
        if (!Demonstration.Running || Demonstration.Driver is not { } driver || driver.DrivenCar is not { } car)
            return;
        var path = driver.Path;
        var samples = path.Samples;
        if (samples.Count < 2)
            return;
        var shape = VehicleShape.Of(car.Spec);
        var y = car.SceneObject.Position.Y + Lift;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var segments = path.Segments;
        // Indexed, not foreach: a frame allocates nothing.
        for (var k = 0; k < segments.Count; k++)
        {
            var seg = segments[k];
            var colour = seg.Direction > 0 ? Forward : Reverse;
            var last = seg.First + seg.Count - 1;
            for (var i = seg.First; i < last; i += Stride)
            {
                var a = shape.CentreFromAxle(samples[i].Axle);
                var b = shape.CentreFromAxle(samples[Math.Min(i + Stride, last)].Axle);
                Ribbon(a, b, y, HalfWidth, colour);
            }

            // Where the car stops to change direction.
            var end = shape.CentreFromAxle(samples[last].Axle);
            var across = new Vector2(-MathF.Sin(end.Heading), MathF.Cos(end.Heading)) * (shape.Width / 2f);
            var along = end.Direction * 0.08f;
            var p = end.Position;
            Quad(Pose2.World(p - across - along, y + 0.002f), Pose2.World(p + across - along, y + 0.002f),
                Pose2.World(p + across + along, y + 0.002f), Pose2.World(p - across + along, y + 0.002f), Stop);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Ribbon(in Pose2 a, in Pose2 b, float y, float half, Color colour)
    {
        var na = new Vector2(-MathF.Sin(a.Heading), MathF.Cos(a.Heading)) * half;
        var nb = new Vector2(-MathF.Sin(b.Heading), MathF.Cos(b.Heading)) * half;
        Quad(Pose2.World(a.Position - na, y), Pose2.World(b.Position - nb, y), Pose2.World(b.Position + nb, y), Pose2.World(a.Position + na, y), colour);
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color colour)
    {
        Raylib.DrawTriangle3D(a, b, c, colour);
        Raylib.DrawTriangle3D(a, c, d, colour);
    }
}
