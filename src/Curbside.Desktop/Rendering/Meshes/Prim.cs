using System.Numerics;
using Curbside.Engine.Ui;

namespace Curbside.Desktop.Rendering.Meshes;

/// <summary>Convex primitives appended to a mesh through a transform; faces are turned outward from the solid's centre.</summary>
internal static class Prim
{
    /// <summary>Unit cube centred on the origin.</summary>
    public static void Box(MeshData m, Matrix4x4 t, Color c)
    {
        Span<Vector3> p = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
            p[i] = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
        Hexahedron(m, t, c, p[0], p[1], p[5], p[4], p[2], p[3], p[7], p[6]);
    }

    /// <summary>Axis-aligned box from two corners (local units).</summary>
    public static void Block(MeshData m, Matrix4x4 t, Color c, Vector3 min, Vector3 max)
    {
        var size = max - min;
        Box(m, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation((min + max) / 2) * t, c);
    }

    /// <summary>
    /// Six-sided solid from a bottom ring and a top ring of four corners each (same winding),
    /// e.g. a car cabin with raked glass.
    /// </summary>
    public static void Hexahedron(MeshData m, Matrix4x4 t, Color c, Vector3 b0, Vector3 b1, Vector3 b2, Vector3 b3, Vector3 t0, Vector3 t1, Vector3 t2, Vector3 t3)
    {
        b0 = Vector3.Transform(b0, t);
        b1 = Vector3.Transform(b1, t);
        b2 = Vector3.Transform(b2, t);
        b3 = Vector3.Transform(b3, t);
        t0 = Vector3.Transform(t0, t);
        t1 = Vector3.Transform(t1, t);
        t2 = Vector3.Transform(t2, t);
        t3 = Vector3.Transform(t3, t);
        var centre = (b0 + b1 + b2 + b3 + t0 + t1 + t2 + t3) / 8;
        Face(m, centre, c, b0, b1, b2, b3);
        Face(m, centre, c, t0, t1, t2, t3);
        Face(m, centre, c, b0, b1, t1, t0);
        Face(m, centre, c, b1, b2, t2, t1);
        Face(m, centre, c, b2, b3, t3, t2);
        Face(m, centre, c, b3, b0, t0, t3);
    }

    /// <summary>Cylinder along Y, diameter 1, height 1, centred; <paramref name="topScale"/> below 1 makes a frustum, 0 a cone.</summary>
    public static void Cylinder(MeshData m, Matrix4x4 t, Color c, int segments = 16, float topScale = 1f)
    {
        var centre = Vector3.Transform(Vector3.Zero, t);
        var top = Vector3.Transform(new Vector3(0, 0.5f, 0), t);
        var bottom = Vector3.Transform(new Vector3(0, -0.5f, 0), t);
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0) * 0.5f, 0, MathF.Sin(a0) * 0.5f);
            var d1 = new Vector3(MathF.Cos(a1) * 0.5f, 0, MathF.Sin(a1) * 0.5f);
            var p0 = Vector3.Transform(d0 - new Vector3(0, 0.5f, 0), t);
            var p1 = Vector3.Transform(d1 - new Vector3(0, 0.5f, 0), t);
            var q0 = Vector3.Transform(d0 * topScale + new Vector3(0, 0.5f, 0), t);
            var q1 = Vector3.Transform(d1 * topScale + new Vector3(0, 0.5f, 0), t);
            Tri(m, centre, c, bottom, p0, p1);
            if (topScale > 0)
            {
                Tri(m, centre, c, top, q0, q1);
                Face(m, centre, c, p0, p1, q1, q0);
            }
            else
            {
                Tri(m, centre, c, p0, p1, top);
            }
        }
    }

    /// <summary>Low-poly sphere of diameter 1.</summary>
    public static void Sphere(MeshData m, Matrix4x4 t, Color c, int rings = 8, int segments = 12)
    {
        var centre = Vector3.Transform(Vector3.Zero, t);
        for (var r = 0; r < rings; r++)
        {
            var v0 = MathF.PI * r / rings;
            var v1 = MathF.PI * (r + 1) / rings;
            for (var s = 0; s < segments; s++)
            {
                var u0 = MathF.Tau * s / segments;
                var u1 = MathF.Tau * (s + 1) / segments;
                var a = Vector3.Transform(OnSphere(v0, u0), t);
                var b = Vector3.Transform(OnSphere(v0, u1), t);
                var d = Vector3.Transform(OnSphere(v1, u0), t);
                var e = Vector3.Transform(OnSphere(v1, u1), t);
                Tri(m, centre, c, a, b, e);
                Tri(m, centre, c, a, e, d);
            }
        }
    }

    /// <summary>Right-angled wedge in the unit box: full height at +Z, nothing at −Z.</summary>
    public static void Wedge(MeshData m, Matrix4x4 t, Color c)
    {
        var b0 = new Vector3(-0.5f, -0.5f, -0.5f);
        var b1 = new Vector3(0.5f, -0.5f, -0.5f);
        var b2 = new Vector3(0.5f, -0.5f, 0.5f);
        var b3 = new Vector3(-0.5f, -0.5f, 0.5f);
        Hexahedron(m, t, c, b0, b1, b2, b3, b0, b1, new Vector3(0.5f, 0.5f, 0.5f), new Vector3(-0.5f, 0.5f, 0.5f));
    }

    /// <summary>A drive-over ramp in the unit box: up over the first third, flat, down over the last third.</summary>
    public static void Ramp(MeshData m, Matrix4x4 t, Color c)
    {
        const float a = 1 / 6f;
        Hexahedron(m, t, c,
            new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f),
            new(-0.5f, 0.5f, -a), new(0.5f, 0.5f, -a), new(0.5f, 0.5f, a), new(-0.5f, 0.5f, a));
    }

    /// <summary>Flat quad in XZ facing +Y, 1×1.</summary>
    public static void Plane(MeshData m, Matrix4x4 t, Color c)
    {
        var a = Vector3.Transform(new Vector3(-0.5f, 0, -0.5f), t);
        var b = Vector3.Transform(new Vector3(-0.5f, 0, 0.5f), t);
        var d = Vector3.Transform(new Vector3(0.5f, 0, 0.5f), t);
        var e = Vector3.Transform(new Vector3(0.5f, 0, -0.5f), t);
        var up = Vector3.TransformNormal(Vector3.UnitY, t);
        Face(m, (a + b + d + e) / 4 - up, c, a, b, d, e);
    }

    /// <summary>A quad that faces away from <paramref name="inside"/>.</summary>
    public static void Face(MeshData m, Vector3 inside, Color c, Vector3 a, Vector3 b, Vector3 d, Vector3 e)
    {
        Tri(m, inside, c, a, b, d);
        Tri(m, inside, c, a, d, e);
    }

    public static void Tri(MeshData m, Vector3 inside, Color c, Vector3 a, Vector3 b, Vector3 d)
    {
        var n = Vector3.Cross(b - a, d - a);
        if (Vector3.Dot(n, (a + b + d) / 3 - inside) < 0)
            m.Triangle(a, d, b, c);
        else
            m.Triangle(a, b, d, c);
    }

    private static Vector3 OnSphere(float v, float u) =>
        new(MathF.Sin(v) * MathF.Cos(u) * 0.5f, MathF.Cos(v) * 0.5f, MathF.Sin(v) * MathF.Sin(u) * 0.5f);
}
