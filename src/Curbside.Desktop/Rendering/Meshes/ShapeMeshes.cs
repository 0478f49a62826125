/*
 * Turns the sizes and colours of scene components into triangles, appended to a MeshData that the
 * caller owns, so several objects can share one mesh. Of chooses by component type: a
 * ShapeRenderer goes through LocalTransform and Shape, a marking through Bay or Road. Barriers
 * come in two halves, post and arm, which the scene renderer asks for directly because the arm
 * swings. Matrices multiply in row-vector order, so the leftmost factor acts on a point first.
 */
using System.Numerics;
using Curbside.Engine.Rendering;
using Curbside.Engine.Ui;
using Curbside.Game.Props;

namespace Curbside.Desktop.Rendering.Meshes;

/// <summary>Builds the meshes of the engine's visual components in code.</summary>
internal static class ShapeMeshes
{
    private static readonly Color StripeWhite = new(245, 245, 245);
    private static readonly Color Dark = new(40, 42, 48);

    /// <summary>The shape as the object sees it: sized, then turned and moved by the renderer's offsets.</summary>
    public static Matrix4x4 LocalTransform(ShapeRenderer r) =>
        Matrix4x4.CreateFromQuaternion(Engine.Scenes.Files.SceneFileLoader.EulerDegrees(r.RotationOffset)) * Matrix4x4.CreateTranslation(r.Offset);

    /// <summary>Appends the geometry of a shape, bay or road marking placed by <paramref name="world"/>.</summary>
    public static void Of(MeshData m, Engine.Scenes.Component c, Matrix4x4 world)
    {
        // A component of another type appends nothing and raises no error, so a new kind needs its
        // own case here.
        switch (c)
        {
            case ShapeRenderer r:
                Shape(m, r.Shape, r.Size, r.Color, LocalTransform(r) * world);
                break;
            case BayMarking b:
                Bay(m, b, world);
                break;
            case RoadMarking l:
                Road(m, l, world);
                break;
        }
    }

    /// <summary>Appends a shape of full size <paramref name="size"/> centred on the origin of <paramref name="t"/>.</summary>
    public static void Shape(MeshData m, Shape shape, Vector3 size, Color c, Matrix4x4 t)
    {
        // Size goes on first, in the shape's own axes; after the turn in t it would stretch a
        // rotated shape along the wrong axes.
        var scaled = Matrix4x4.CreateScale(size) * t;
        switch (shape)
        {
            case Engine.Rendering.Shape.Box:
                Prim.Box(m, scaled, c);
                break;
            case Engine.Rendering.Shape.Cylinder:
                // Size.Z is ignored and X serves as the diameter both ways, so the cylinder stays
                // round.
                Prim.Cylinder(m, Matrix4x4.CreateScale(size.X, size.Y, size.X) * t, c);
                break;
            case Engine.Rendering.Shape.Sphere:
                Prim.Sphere(m, scaled, c);
                break;
            case Engine.Rendering.Shape.Capsule:
                Capsule(m, size, c, t);
                break;
            case Engine.Rendering.Shape.Wedge:
                Prim.Wedge(m, scaled, c);
                break;
            case Engine.Rendering.Shape.Ramp:
                Prim.Ramp(m, scaled, c);
                break;
            case Engine.Rendering.Shape.Cone:
                // The last argument is the top radius as a share of the bottom one, so 0 closes
                // the cylinder to a point.
                Prim.Cylinder(m, scaled, c, 16, 0f);
                break;
            case Engine.Rendering.Shape.Plane:
                Prim.Plane(m, scaled, c);
                break;
            case Engine.Rendering.Shape.Kerb:
                // The composite shapes take the unscaled t, since they lay out their corners in
                // real units from size; passing scaled would apply the size twice.
                Kerb(m, size, c, t);
                break;
            case Engine.Rendering.Shape.TrafficCone:
                TrafficCone(m, size, c, t);
                break;
            case Engine.Rendering.Shape.Wall:
                Wall(m, size, c, t);
                break;
            default:
                Prim.Box(m, scaled, c);
                break;
        }
    }

    private static void Capsule(MeshData m, Vector3 size, Color c, Matrix4x4 t)
    {
        // The straight part is what the two end spheres leave over. Size 0.5 by 2 gives a body of
        // 1.5 and sphere centres at 0.75 and -0.75, so the ends reach 1 and -1. When Y is below X
        // the body is 0 and the result is a ball of diameter X, taller than size.Y.
        var body = Math.Max(0, size.Y - size.X);
        Prim.Cylinder(m, Matrix4x4.CreateScale(size.X, body, size.X) * t, c, 12);
        Prim.Sphere(m, Matrix4x4.CreateScale(size.X) * Matrix4x4.CreateTranslation(0, body / 2, 0) * t, c, 6, 12);
        Prim.Sphere(m, Matrix4x4.CreateScale(size.X) * Matrix4x4.CreateTranslation(0, -body / 2, 0) * t, c, 6, 12);
    }

    // Alternating blocks along X, about a metre each, so a kerb of any length ends on a whole stripe.
    private static void Kerb(MeshData m, Vector3 size, Color c, Matrix4x4 t)
    {
        // At least one block, so the division below has no zero. A length of 2.6 gives 3 blocks of
        // about 0.87.
        var count = Math.Max(1, (int)MathF.Round(size.X / 1f));
        var step = size.X / count;
        for (var i = 0; i < count; i++)
        {
            var x0 = -size.X / 2 + i * step;
            Prim.Block(m, t, i % 2 == 0 ? c : StripeWhite, new Vector3(x0, -size.Y / 2, -size.Z / 2), new Vector3(x0 + step, size.Y / 2, size.Z / 2));
        }
    }

    private static void TrafficCone(MeshData m, Vector3 size, Color c, Matrix4x4 t)
    {
        var h = size.Y;
        // The smaller side sets the width, keeping the square foot inside the given size.
        var w = Math.Min(size.X, size.Z);
        var y0 = -h / 2;
        var foot = h * 0.06f;
        Prim.Block(m, t, Dark, new Vector3(-w / 2, y0, -w / 2), new Vector3(w / 2, y0 + foot, w / 2));
        // Body in three frustums so the white band sits flush on the taper.
        var r0 = w * 0.38f;
        var rTop = w * 0.07f;
        // Radius at fraction f of the body, counted from the top of the foot. Neighbouring
        // frustums ask for the same f where they meet, so their edges match; with w = 1 the band
        // starts at 0.38 - 0.31 * 0.45 = 0.2405.
        float RadiusAt(float f) => r0 + (rTop - r0) * f;
        var bandLo = 0.45f;
        var bandHi = 0.65f;
        var body = h - foot;
        Frustum(m, t, c, y0 + foot, y0 + foot + body * bandLo, RadiusAt(0), RadiusAt(bandLo));
        Frustum(m, t, StripeWhite, y0 + foot + body * bandLo, y0 + foot + body * bandHi, RadiusAt(bandLo), RadiusAt(bandHi));
        Frustum(m, t, c, y0 + foot + body * bandHi, y0 + h, RadiusAt(bandHi), rTop);
    }

    private static void Frustum(MeshData m, Matrix4x4 t, Color c, float y0, float y1, float r0, float r1)
    {
        // The cylinder is scaled to the bottom diameter and narrowed by r1 / r0, so r0 must be
        // above zero. Radii 0.38 and 0.2405 give a ratio of about 0.63.
        var d = 2 * r0;
        var local = Matrix4x4.CreateScale(d, y1 - y0, d) * Matrix4x4.CreateTranslation(0, (y0 + y1) / 2, 0);
        Prim.Cylinder(m, local * t, c, 12, r1 / r0);
    }

    private static void Wall(MeshData m, Vector3 size, Color c, Matrix4x4 t)
    {
        // The cap takes 15% of the height up to 0.8, where it reaches its limit of 0.12.
        var cap = Math.Min(0.12f, size.Y * 0.15f);
        var half = size / 2;
        Prim.Block(m, t, c, -half, new Vector3(half.X, half.Y - cap, half.Z));
        // The cap is cut out of the wall's height, not added to it, but overhangs the given X and
        // Z size by 0.03 on every side.
        Prim.Block(m, t, Lighten(c, 0.35f), new Vector3(-half.X - 0.03f, half.Y - cap, -half.Z - 0.03f), new Vector3(half.X + 0.03f, half.Y, half.Z + 0.03f));
    }

    /// <summary>Bay outline (and fill) a little above the ground so it never fights with it.</summary>
    public static void Bay(MeshData m, BayMarking bay, Matrix4x4 t)
    {
        const float y = 0.012f;
        const float thick = 0.01f;
        var w = bay.Width / 2;
        var l = bay.Length / 2;
        var lw = bay.LineWidth;
        // A fill with zero alpha is skipped. Otherwise it lies at y / 2, under the lines, so the
        // two surfaces don't coincide.
        if (bay.Fill.A > 0)
            Prim.Plane(m, Matrix4x4.CreateScale(bay.Width, 1, bay.Length) * Matrix4x4.CreateTranslation(0, y / 2, 0) * t, bay.Fill);
        Prim.Block(m, t, bay.Color, new Vector3(-w, y, -l), new Vector3(-w + lw, y + thick, l));
        Prim.Block(m, t, bay.Color, new Vector3(w - lw, y, -l), new Vector3(w, y + thick, l));
        // The end at -Z is drawn for every bay; Closed adds the one at +Z.
        Prim.Block(m, t, bay.Color, new Vector3(-w, y, -l), new Vector3(w, y + thick, -l + lw));
        if (bay.Closed)
            Prim.Block(m, t, bay.Color, new Vector3(-w, y, l - lw), new Vector3(w, y + thick, l));
    }

    public static void Road(MeshData m, RoadMarking line, Matrix4x4 t)
    {
        const float y = 0.01f;
        const float thick = 0.01f;
        var hw = line.Width / 2;
        var start = -line.Length / 2;
        // Without a positive dash and gap the line is solid. This also guarantees that the loop
        // below moves forward.
        if (line.Gap <= 0 || line.Dash <= 0)
        {
            Prim.Block(m, t, line.Color, new Vector3(-hw, y, start), new Vector3(hw, y + thick, -start));
            return;
        }

        // The last dash is cut at the line's end. Length 7 with dash 3 and gap 2 gives -3.5 to
        // -0.5, then 1.5 to 3.5 instead of 4.5.
        for (var z = start; z < -start; z += line.Dash + line.Gap)
            Prim.Block(m, t, line.Color, new Vector3(-hw, y, z), new Vector3(hw, y + thick, Math.Min(-start, z + line.Dash)));
    }

    /// <summary>
    /// Foot, post and cap stand on the origin, unlike Shape, which centres on it. The scene
    /// renderer hangs the arm 0.1 below PostHeight, so a change of proportions here has to suit
    /// that pivot.
    /// </summary>
    public static void BarrierPost(MeshData m, BoomBarrier b, Matrix4x4 t)
    {
        Prim.Block(m, t, b.PostColor, new Vector3(-0.35f, 0, -0.3f), new Vector3(0.35f, 0.12f, 0.3f));
        Prim.Block(m, t, b.PostColor, new Vector3(-0.15f, 0, -0.15f), new Vector3(0.15f, b.PostHeight, 0.15f));
        Prim.Block(m, t, Lighten(b.PostColor, 0.3f), new Vector3(-0.2f, b.PostHeight, -0.2f), new Vector3(0.2f, b.PostHeight + 0.08f, 0.2f));
    }

    /// <summary>The arm with its pivot at the origin, reaching along +X.</summary>
    public static void BarrierArm(MeshData m, BoomBarrier b, Matrix4x4 t)
    {
        // At least two stripes, so both colours show. An arm of 3.2 gets 6 stripes of about 0.53,
        // stretched to end exactly at ArmLength.
        var count = Math.Max(2, (int)MathF.Round(b.ArmLength / 0.5f));
        var step = b.ArmLength / count;
        for (var i = 0; i < count; i++)
            Prim.Block(m, t, i % 2 == 0 ? b.ArmColor : b.StripeColor, new Vector3(i * step, -0.05f, -0.05f), new Vector3((i + 1) * step, 0.05f, 0.05f));
    }

    /// <summary>
    /// Moves each channel the given share of its way to 255 and keeps alpha: 40 at 0.35 becomes
    /// 115, the fraction dropped. Amount belongs between 0 and 1, or a channel can leave the byte
    /// range.
    /// </summary>
    public static Color Lighten(Color c, float amount) =>
        new((byte)(c.R + (255 - c.R) * amount), (byte)(c.G + (255 - c.G) * amount), (byte)(c.B + (255 - c.B) * amount), c.A);

    /// <summary>
    /// Scales the channels towards black and keeps alpha: 200 at 0.25 becomes 150. The same range
    /// of amount applies.
    /// </summary>
    public static Color Darken(Color c, float amount) =>
        new((byte)(c.R * (1 - amount)), (byte)(c.G * (1 - amount)), (byte)(c.B * (1 - amount)), c.A);
}
