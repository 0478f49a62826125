/*
 * Builds a car's triangles in two stages: `ProfileOf` turns the style into fractions, and `Build`
 * scales them by the spec's clamped sizes and appends solids to a new `CarMeshes`. `LowerBody`
 * comes before the lamps because it returns the front and rear faces that `Window` lays them on.
 * Lamps go into meshes of their own so that `CarBake` can tint them or send them to different
 * batches. Facing is settled by an inside point passed along with each panel, not by corner order.
 * The wheel stays at unit size at the origin, and `CarBake.Wheel` scales and places it.
 */
using System.Numerics;
using Curbside.Engine.Ui;
using Curbside.Engine.Vehicles;

namespace Curbside.Desktop.Rendering.Meshes;

/// <summary>
/// A low-poly car from its car spec: lower body, cabin with framed glass, lamps, bumpers and the
/// parts that set each style apart (boot, bed, cargo box, spoiler, roof rails).
/// Car frame: origin on the ground in the middle of the footprint, facing −Z.
/// </summary>
internal static class CarBodyBuilder
{
    private static readonly Color Glass = new(46, 60, 78);
    private static readonly Color HeadLamp = new(255, 250, 228);
    /// <summary>
    /// White because tints are multiplied in: 255 * t / 255 gives back t, so the tail lamp and
    /// reverse lamp tints in `CarBake` come out exactly as written there.
    /// </summary>
    private static readonly Color TailLamp = new(255, 255, 255);
    private static readonly Color Tyre = new(34, 34, 38);
    private static readonly Color Rim = new(196, 200, 208);
    private static readonly Color CargoBox = new(238, 238, 232);

    /// <summary>Shape of a style, as fractions of length (from the front) and height.</summary>
    private readonly record struct Profile(
        float Belt, float Nose, float Tail, float NoseDrop,
        float CabinFront, float CabinBack, float RoofFront, float RoofBack,
        float RoofWidth, int SideWindows);

    /// <summary>
    /// In each row CabinFront &lt; RoofFront &lt; RoofBack &lt; CabinBack, which rakes the glass
    /// inward at both ends. A style without a row of its own gets the sedan's numbers.
    /// </summary>
    private static Profile ProfileOf(CarStyle style) => style switch
    {
        CarStyle.Hatchback => new(0.52f, 0.04f, 0.99f, 0.10f, 0.30f, 0.97f, 0.47f, 0.92f, 0.74f, 2),
        CarStyle.Sedan => new(0.52f, 0.03f, 0.98f, 0.08f, 0.28f, 0.76f, 0.42f, 0.66f, 0.74f, 2),
        CarStyle.Suv => new(0.56f, 0.03f, 0.99f, 0.06f, 0.26f, 0.98f, 0.36f, 0.96f, 0.80f, 2),
        CarStyle.Sports => new(0.55f, 0.02f, 0.98f, 0.14f, 0.38f, 0.80f, 0.52f, 0.70f, 0.70f, 1),
        CarStyle.Van => new(0.42f, 0.02f, 1.00f, 0.06f, 0.10f, 1.00f, 0.24f, 0.99f, 0.86f, 3),
        CarStyle.Pickup => new(0.55f, 0.03f, 1.00f, 0.07f, 0.28f, 0.58f, 0.33f, 0.56f, 0.78f, 1),
        CarStyle.Truck => new(0.48f, 0.01f, 1.00f, 0.04f, 0.02f, 0.27f, 0.04f, 0.26f, 0.86f, 1),
        CarStyle.Limousine => new(0.53f, 0.03f, 0.98f, 0.08f, 0.24f, 0.84f, 0.32f, 0.76f, 0.74f, 3),
        _ => new(0.52f, 0.03f, 0.98f, 0.08f, 0.28f, 0.76f, 0.42f, 0.66f, 0.74f, 2),
    };

    /// <summary>Wheel centre across the car: half the track width, pushed out to sit flush with the body.</summary>
    public static float WheelOffsetX(CarSpec spec) =>
        Math.Max(spec.TrackWidth / 2, Math.Max(0.8f, spec.Width) / 2 - spec.WheelWidth / 2 + 0.03f);

    /// <summary>
    /// Sizes are clamped first, so a spec with zero or negative dimensions still gives a solid car.
    /// </summary>
    public static CarMeshes Build(CarSpec spec)
    {
        var meshes = new CarMeshes();
        var p = ProfileOf(spec.Style);
        var l = Math.Max(1f, spec.Length);
        var w = Math.Max(0.8f, spec.Width);
        // The 0.8 floor also keeps h / 3 above 0.26, so the `Math.Clamp` below cannot get a
        // maximum under its minimum of 0.05, which would throw.
        var h = Math.Max(0.8f, spec.Height);
        // The body starts near the axles so the wheels show below it, as on a toy car.
        var clear = Math.Clamp(Math.Max(spec.GroundClearance, spec.WheelRadius * 0.8f), 0.05f, h / 3);
        // Fraction 0 is the front at −l/2 and 1 the rear at +l/2: with l = 4, Z(0.25) is −1.
        float Z(float f) => -l / 2 + f * l;
        // The belt fraction counts from the underside, not the ground: h = 1.5, clear = 0.3 and
        // Belt = 0.52 give 0.3 + 1.2 * 0.52 = 0.924.
        var belt = clear + (h - clear) * p.Belt;
        var paint = spec.Paint with { A = 255 };
        var trim = spec.Trim with { A = 255 };
        var body = meshes.Body;
        var id = Matrix4x4.Identity;

        // Lower body: the part that runs the whole length (trucks keep only a chassis behind the cab).
        var lowerEnd = spec.Style is CarStyle.Truck ? 0.30f : spec.Style is CarStyle.Pickup ? 0.60f : 1f;
        // A shortened body (truck, pickup) passes the same Z for the bottom and top of its back,
        // so that wall is upright behind the cab; the others end at the profile's Tail.
        var lower = LowerBody(body, paint, w, clear, belt, Z(0), Z(p.Nose), Z(lowerEnd), Z(lowerEnd < 1 ? lowerEnd : p.Tail), p.NoseDrop * (h - clear));

        // Cabin with framed glass.
        var cw = w * 0.90f;
        var rw = w * p.RoofWidth;
        // Corners 0–3 ring the belt from front left, by front right and rear right, to rear left;
        // corner i + 4 is the roof corner over corner i. The window calls below pick their faces
        // by these indices.
        var c = new[]
        {
            new Vector3(-cw / 2, belt, Z(p.CabinFront)), new Vector3(cw / 2, belt, Z(p.CabinFront)),
            new Vector3(cw / 2, belt, Z(p.CabinBack)), new Vector3(-cw / 2, belt, Z(p.CabinBack)),
            new Vector3(-rw / 2, h, Z(p.RoofFront)), new Vector3(rw / 2, h, Z(p.RoofFront)),
            new Vector3(rw / 2, h, Z(p.RoofBack)), new Vector3(-rw / 2, h, Z(p.RoofBack)),
        };
        Prim.Hexahedron(body, id, paint, c[0], c[1], c[2], c[3], c[4], c[5], c[6], c[7]);
        var cabinCentre = Average(c);
        // Bottom edge first, then the top in reverse, so u runs across the glass and v up it.
        // Trucks and vans get this front pane but no rear one.
        Window(body, cabinCentre, c[0], c[1], c[5], c[4], 0.07f, 0.93f, 0.08f, 0.9f);
        if (spec.Style is not (CarStyle.Truck or CarStyle.Van))
            Window(body, cabinCentre, c[2], c[3], c[7], c[6], 0.1f, 0.9f, 0.15f, 0.88f);
        SideWindows(body, cabinCentre, c[0], c[3], c[7], c[4], p.SideWindows);
        SideWindows(body, cabinCentre, c[1], c[2], c[6], c[5], p.SideWindows);

        // Capped at 45% of the lower body so a shallow one is not covered: a height of 0.4 gives
        // 0.18, and from about 0.53 up the 0.24 limit holds.
        var bumperH = Math.Min(0.24f, (belt - clear) * 0.45f);
        Prim.Block(body, id, trim, new Vector3(-w * 0.49f, clear, Z(0) - 0.04f), new Vector3(w * 0.49f, clear + bumperH, Z(0) + 0.3f));
        Prim.Block(body, id, trim, new Vector3(-w * 0.49f, clear, Z(1) - 0.3f), new Vector3(w * 0.49f, clear + bumperH, Z(1) + 0.04f));
        // The sill stands 0.012 out from each side; level with the body, its faces would share a
        // plane with the paint.
        Prim.Block(body, id, trim, new Vector3(-w / 2 - 0.012f, clear, Z(0.15f)), new Vector3(w / 2 + 0.012f, clear + 0.09f, Z(0.85f)));

        // Lamps and grille on the front and rear faces of the lower body.
        var (f0, f1, f2, f3) = lower.Front;
        // The two lamps mirror each other about u = 0.5 (0.04–0.24 and 0.76–0.96), leaving 0.3–0.7
        // for the grille.
        Window(meshes.HeadLamps, lower.Centre, f0, f1, f2, f3, 0.04f, 0.24f, 0.58f, 0.88f, HeadLamp);
        Window(meshes.HeadLamps, lower.Centre, f0, f1, f2, f3, 0.76f, 0.96f, 0.58f, 0.88f, HeadLamp);
        Window(body, lower.Centre, f0, f1, f2, f3, 0.3f, 0.7f, 0.42f, 0.78f, trim);
        // With a shortened lower body its back face is right behind the cab, so the lamps of
        // trucks and pickups go on an upright rectangle at the car's real rear end.
        var (r0, r1, r2, r3) = lowerEnd < 1
            ? (new Vector3(-w / 2, clear, Z(1)), new Vector3(w / 2, clear, Z(1)), new Vector3(w / 2, belt, Z(1)), new Vector3(-w / 2, belt, Z(1)))
            : lower.Back;
        // Must lie ahead of the rear face, since `Window` turns the lamps away from this point.
        var rearInside = lowerEnd < 1 ? new Vector3(0, (clear + belt) / 2, Z(1) - 0.5f) : lower.Centre;
        Window(meshes.TailLamps, rearInside, r0, r1, r2, r3, 0.04f, 0.22f, 0.62f, 0.9f, TailLamp);
        Window(meshes.TailLamps, rearInside, r0, r1, r2, r3, 0.78f, 0.96f, 0.62f, 0.9f, TailLamp);
        Window(meshes.ReverseLamps, rearInside, r0, r1, r2, r3, 0.24f, 0.3f, 0.64f, 0.88f, TailLamp);
        Window(meshes.ReverseLamps, rearInside, r0, r1, r2, r3, 0.7f, 0.76f, 0.64f, 0.88f, TailLamp);

        switch (spec.Style)
        {
            // Two posts 0.16 high carry a wing 0.04 thick that reaches past them on both sides.
            case CarStyle.Sports:
                Prim.Block(body, id, trim, new Vector3(-w * 0.36f, belt, Z(0.93f)), new Vector3(-w * 0.3f, belt + 0.16f, Z(0.96f)));
                Prim.Block(body, id, trim, new Vector3(w * 0.3f, belt, Z(0.93f)), new Vector3(w * 0.36f, belt + 0.16f, Z(0.96f)));
                Prim.Block(body, id, trim, new Vector3(-w * 0.46f, belt + 0.16f, Z(0.91f)), new Vector3(w * 0.46f, belt + 0.2f, Z(0.99f)));
                break;
            case CarStyle.Suv:
                Prim.Block(body, id, trim, new Vector3(-rw / 2 + 0.02f, h, Z(p.RoofFront + 0.06f)), new Vector3(-rw / 2 + 0.08f, h + 0.07f, Z(p.RoofBack - 0.04f)));
                Prim.Block(body, id, trim, new Vector3(rw / 2 - 0.08f, h, Z(p.RoofFront + 0.06f)), new Vector3(rw / 2 - 0.02f, h + 0.07f, Z(p.RoofBack - 0.04f)));
                break;
            case CarStyle.Pickup:
                Bed(body, paint, trim, w, clear, belt, Z(0.6f), Z(1f));
                break;
            case CarStyle.Truck:
                // The chassis takes over at 0.3, where the lower body stops. The cargo box rests
                // on its top at clear + 0.3, and the painted stripe stands 0.01 out from the box
                // to stay visible.
                Prim.Block(body, id, trim, new Vector3(-w * 0.42f, clear, Z(0.3f)), new Vector3(w * 0.42f, clear + 0.3f, Z(1f)));
                Prim.Block(body, id, CargoBox, new Vector3(-w / 2, clear + 0.3f, Z(0.31f)), new Vector3(w / 2, h * 1.04f, Z(1f)));
                Prim.Block(body, id, paint, new Vector3(-w / 2 - 0.01f, clear + 0.55f, Z(0.33f)), new Vector3(w / 2 + 0.01f, clear + 0.75f, Z(0.98f)));
                break;
        }

        UnitWheel(meshes.Wheel);
        return meshes;
    }

    /// <summary>
    /// Each face is listed bottom left, bottom right, top right, top left (left being −X), the
    /// order `Window` takes.
    /// </summary>
    private readonly record struct Lower(Vector3 Centre, (Vector3, Vector3, Vector3, Vector3) Front, (Vector3, Vector3, Vector3, Vector3) Back);

    /// <summary>
    /// The top is 5% narrower than the bottom, and only its front edge is lowered by `noseDrop`, so
    /// the bonnet slopes up to the belt.
    /// </summary>
    private static Lower LowerBody(MeshData m, Color paint, float w, float clear, float belt, float zFront, float zNoseTop, float zBack, float zTailTop, float noseDrop)
    {
        var tw = w * 0.95f;
        var b0 = new Vector3(-w / 2, clear, zFront);
        var b1 = new Vector3(w / 2, clear, zFront);
        var b2 = new Vector3(w / 2, clear, zBack);
        var b3 = new Vector3(-w / 2, clear, zBack);
        var t0 = new Vector3(-tw / 2, belt - noseDrop, zNoseTop);
        var t1 = new Vector3(tw / 2, belt - noseDrop, zNoseTop);
        var t2 = new Vector3(tw / 2, belt, zTailTop);
        var t3 = new Vector3(-tw / 2, belt, zTailTop);
        Prim.Hexahedron(m, Matrix4x4.Identity, paint, b0, b1, b2, b3, t0, t1, t2, t3);
        var centre = (b0 + b1 + b2 + b3 + t0 + t1 + t2 + t3) / 8;
        return new Lower(centre, (b0, b1, t1, t0), (b3, b2, t2, t3));
    }

    private static void Bed(MeshData m, Color paint, Color trim, float w, float clear, float belt, float z0, float z1)
    {
        var id = Matrix4x4.Identity;
        // The floor sits 35% of the way up: a lower body 0.6 high leaves walls 0.39 tall around
        // the bed.
        var floor = clear + (belt - clear) * 0.35f;
        Prim.Block(m, id, paint, new Vector3(-w / 2, clear, z0), new Vector3(w / 2, floor, z1));
        Prim.Block(m, id, ShapeMeshes.Darken(trim, 0.2f), new Vector3(-w / 2 + 0.08f, floor, z0), new Vector3(w / 2 - 0.08f, floor + 0.02f, z1 - 0.08f));
        Prim.Block(m, id, paint, new Vector3(-w / 2, floor, z0), new Vector3(-w / 2 + 0.08f, belt, z1));
        Prim.Block(m, id, paint, new Vector3(w / 2 - 0.08f, floor, z0), new Vector3(w / 2, belt, z1));
        Prim.Block(m, id, paint, new Vector3(-w / 2, floor, z1 - 0.08f), new Vector3(w / 2, belt, z1));
        Prim.Block(m, id, paint, new Vector3(-w / 2, floor, z0), new Vector3(w / 2, belt, z0 + 0.08f));
    }

    private static void SideWindows(MeshData m, Vector3 inside, Vector3 bottomFront, Vector3 bottomBack, Vector3 topBack, Vector3 topFront, int count)
    {
        const float start = 0.06f;
        const float end = 0.94f;
        const float pillar = 0.05f;
        // Pillars are taken off before sharing: two windows get (0.88 − 0.05) / 2 = 0.415 each, at
        // 0.06–0.475 and 0.525–0.94.
        var each = (end - start - pillar * (count - 1)) / count;
        for (var i = 0; i < count; i++)
        {
            var u0 = start + i * (each + pillar);
            Window(m, inside, bottomFront, bottomBack, topBack, topFront, u0, u0 + each, 0.1f, 0.86f);
        }
    }

    /// <summary>A panel inset on a face (u along a→b, v along a→d), standing just proud of it.</summary>
    private static void Window(MeshData m, Vector3 inside, Vector3 a, Vector3 b, Vector3 c, Vector3 d, float u0, float u1, float v0, float v1, Color? color = null)
    {
        // Blends along the bottom and top edges by u, then between them by v, so panels follow
        // tapered faces.
        Vector3 At(float u, float v) => Vector3.Lerp(Vector3.Lerp(a, b, u), Vector3.Lerp(d, c, u), v);
        var p0 = At(u0, v0);
        var p1 = At(u1, v0);
        var p2 = At(u1, v1);
        var p3 = At(u0, v1);
        var n = Vector3.Cross(p1 - p0, p3 - p0);
        // A panel with next to no area has no usable normal, and normalizing a zero vector would
        // give NaN corners.
        if (n.LengthSquared() < 1e-10f)
            return;
        n = Vector3.Normalize(n);
        // Left and right sides are passed in the same front-to-back order, so their cross products
        // point opposite ways; the flip makes the lift go outward on both.
        if (Vector3.Dot(n, (p0 + p2) / 2 - inside) < 0)
            n = -n;
        // Without the lift the panel would share the face's plane and flicker against it.
        var lift = n * 0.012f;
        Prim.Face(m, inside, color ?? Glass, p0 + lift, p1 + lift, p2 + lift, p3 + lift);
    }

    /// <summary>The unit wheel every car and trailer scales: radius 1 in YZ, width 1 along X; spokes on both faces so either side can face out.</summary>
    public static void UnitWheel(MeshData m)
    {
        // `Prim.Cylinder` stands along Y; a quarter turn about Z lays it along X. The scale is
        // applied first, so its Y value becomes the wheel's width.
        var axle = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        Prim.Cylinder(m, Matrix4x4.CreateScale(2f, 1f, 2f) * axle, Tyre, 14);
        // Radius 0.625 and width 1.04, so the rim shows 0.02 beyond the tyre on each side.
        Prim.Cylinder(m, Matrix4x4.CreateScale(1.25f, 1.04f, 1.25f) * axle, Rim, 10);
        for (var i = 0; i < 2; i++)
        {
            // Width 1.06 puts the bars 0.01 outside the rim, and length 1.2 keeps them within its
            // 1.25 diameter. The two bars cross at right angles, making four spokes.
            var spoke = Matrix4x4.CreateScale(1.06f, 0.16f, 1.2f) * Matrix4x4.CreateRotationX(i * MathF.PI / 2);
            Prim.Box(m, spoke, ShapeMeshes.Darken(Rim, 0.35f));
        }
    }

    /// <summary>
    /// The mean of a convex solid's corners lies inside it, which makes it usable as the inside
    /// point for `Window`. Needs at least one point.
    /// </summary>
    private static Vector3 Average(Vector3[] points)
    {
        var sum = Vector3.Zero;
        foreach (var p in points)
            sum += p;
        return sum / points.Length;
    }
}
