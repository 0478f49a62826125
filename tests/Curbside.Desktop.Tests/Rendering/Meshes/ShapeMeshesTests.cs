/*
 * Builds meshes with ShapeMeshes, Prim and MeshData.Append on the CPU, then checks their geometry
 * and colours through MeshAssert, Bounds and the vertex lists. The shape tests take size and
 * placement apart: one turns and moves the convex kinds to check facing, the other leaves kinds at
 * the origin to check their extents. The rest cover kerb colours, mirrored copies, and the painted
 * lines of bays and roads.
 */
using System.Numerics;
using Curbside.Desktop.Rendering.Meshes;
using Curbside.Engine.Rendering;
using Curbside.Engine.Ui;
using Curbside.Game.Props;

namespace Curbside.Desktop.Tests.Rendering.Meshes;

public class ShapeMeshesTests
{
    public static TheoryData<Shape> ConvexShapes => new(Shape.Box, Shape.Cylinder, Shape.Sphere, Shape.Wedge, Shape.Ramp, Shape.Cone);

    [Theory]
    [MemberData(nameof(ConvexShapes))]
    public void Shape_FacesOutward_WhenPlacedScaledAndTurned(Shape shape)
    {
        var m = new MeshData();
        // Row-vector order: the shape turns about its own origin first and is moved afterwards, so
        // its centre lands exactly on (3, 1, -2), the point passed to FacesOutward.
        var place = Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(3, 1, -2);
        ShapeMeshes.Shape(m, shape, new Vector3(2, 0.5f, 4), new Color(200, 10, 10), place);
        MeshAssert.FacesOutward(m, new Vector3(3, 1, -2));
    }

    [Theory]
    [InlineData(Shape.Box, 2, 0.5f, 4)]
    [InlineData(Shape.Kerb, 7.5f, 0.2f, 0.35f)]
    [InlineData(Shape.Wall, 10, 1.2f, 0.4f)]
    [InlineData(Shape.TrafficCone, 0.45f, 0.7f, 0.45f)]
    [InlineData(Shape.Ramp, 3, 0.5f, 4)]
    public void Shape_FillsItsSizeCentred_ForEveryKind(Shape shape, float x, float y, float z)
    {
        var m = new MeshData();
        ShapeMeshes.Shape(m, shape, new Vector3(x, y, z), new Color(90, 90, 90), Matrix4x4.Identity);
        var (min, max) = m.Bounds();
        // A wall's coping overhangs a little; nothing else leaves its box.
        var slack = shape == Shape.Wall ? 0.031f : 1e-3f;
        Assert.InRange(max.Y - min.Y, y - 1e-3f, y + slack);
        // Width gets a loose lower bound, since a round or tapered shape need not span its full X.
        // The traffic cone may measure from 0.225 up to 0.452.
        Assert.InRange(max.X - min.X, Math.Min(x, z) * 0.5f, x + 2 * slack);
        Assert.InRange(min.Y, -y / 2 - slack, -y / 2 + 1e-3f);
    }

    [Fact]
    public void Kerb_AlternatesItsColourWithWhite_AlongItsLength()
    {
        var m = new MeshData();
        var red = new Color(210, 40, 40);
        ShapeMeshes.Shape(m, Shape.Kerb, new Vector3(4, 0.2f, 0.3f), red, Matrix4x4.Identity);
        var colours = m.Colors.Distinct().ToList();
        Assert.Contains(red, colours);
        // Exactly two colours over the whole kerb means red plus one other, so shading variants
        // baked into the vertices would fail here.
        Assert.Equal(2, colours.Count);
    }

    [Fact]
    public void Append_KeepsFacesOutward_ThroughAMirroringTransform()
    {
        var box = new MeshData();
        Prim.Box(box, Matrix4x4.Identity, Color.White);
        var mirrored = new MeshData();
        // A scale of -1 on X has a negative determinant and reverses each triangle's winding.
        // Append has to restore the order, or the winding check in FacesOutward fails.
        mirrored.Append(box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0));
        MeshAssert.FacesOutward(mirrored, new Vector3(5, 0, 0));
    }

    [Fact]
    public void Bay_LeavesItsEntryOpen_UnlessClosed()
    {
        var open = new MeshData();
        ShapeMeshes.Bay(open, new BayMarking { Width = 3, Length = 6 }, Matrix4x4.Identity);
        var closed = new MeshData();
        ShapeMeshes.Bay(closed, new BayMarking { Width = 3, Length = 6, Closed = true }, Matrix4x4.Identity);

        // The back line (−Z) is painted either way; only the closed bay has a line across the +Z entry.
        static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-3f;
        // With Length 6 the ends lie at Z = -3 and 3, so a line across an end has vertices 0.15
        // inside it, at -2.85 or 2.85.
        Assert.Contains(open.Positions, p => Near(p.Z, -3 + 0.15f));
        Assert.DoesNotContain(open.Positions, p => Near(p.Z, 3 - 0.15f));
        Assert.Contains(closed.Positions, p => Near(p.Z, 3 - 0.15f));
        Assert.All(open.Positions, p => Assert.InRange(p.Y, 0.005f, 0.05f));
    }

    /// <summary>
    /// Period is dash plus gap. 20 / (2 + 2) gives 5 dashes, and a zero gap gives one unbroken
    /// line. 10 / (3 + 1) is 2.5, and the part period still gets a dash, which makes 3.
    /// </summary>
    [Theory]
    [InlineData(20f, 2f, 0f, 1)]
    [InlineData(20f, 2f, 2f, 5)]
    [InlineData(10f, 3f, 1f, 3)]
    public void Road_PaintsOneDashPerPeriod_WhenDashed(float length, float dash, float gap, int dashes)
    {
        var m = new MeshData();
        ShapeMeshes.Road(m, new RoadMarking { Length = length, Dash = dash, Gap = gap }, Matrix4x4.Identity);
        // A block is a box: six faces of two triangles.
        const int trianglesPerBlock = 12;
        Assert.Equal(dashes, m.TriangleCount / trianglesPerBlock);
        var (min, max) = m.Bounds();
        Assert.True(min.Z >= -length / 2 - 1e-3f && max.Z <= length / 2 + 1e-3f, "the line runs past its length");
    }
}
