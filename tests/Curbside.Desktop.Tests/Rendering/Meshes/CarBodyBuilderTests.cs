/*
 * Checks the meshes CarBodyBuilder makes from a CarSpec: the body's size and lamps for each style,
 * that styles differ, the unit wheel, and how far out the wheels sit. The tests measure bounds and
 * vertices of the built data, with the front at −Z and the ground at y = 0.
 */
using System.Numerics;
using Curbside.Desktop.Rendering.Meshes;
using Curbside.Engine.Vehicles;

namespace Curbside.Desktop.Tests.Rendering.Meshes;

public class CarBodyBuilderTests
{
    public static TheoryData<CarStyle> Styles => new(Enum.GetValues<CarStyle>());

    [Theory]
    [MemberData(nameof(Styles))]
    public void Body_StaysInsideItsDimensions_ForEveryStyle(CarStyle style)
    {
        var spec = new CarSpec { Style = style, Length = 4.6f, Width = 1.8f, Height = 1.5f };
        var meshes = CarBodyBuilder.Build(spec);
        var (min, max) = meshes.Body.Bounds();

        // Bumpers stand a few centimetres proud, roof rails and cargo boxes a little higher.
        Assert.InRange(max.Z - min.Z, spec.Length * 0.95f, spec.Length + 0.1f);
        Assert.InRange(max.X - min.X, spec.Width * 0.9f, spec.Width + 0.05f);
        // Compares the top itself, not top minus bottom, because the height counts from the ground
        // and the body starts above it.
        Assert.InRange(max.Y, spec.Height * 0.98f, spec.Height * 1.08f);
        Assert.True(min.Y > 0, "the body reaches the ground");
        Assert.True(meshes.HeadLamps.VertexCount > 0 && meshes.TailLamps.VertexCount > 0, "a car without lamps");
        Assert.True(meshes.HeadLamps.Bounds().Min.Z < 0, "head lamps must be at the front (−Z)");
        Assert.True(meshes.TailLamps.Bounds().Max.Z > 0, "tail lamps must be at the back (+Z)");
        // Lamps glow: they must be near white, never the dark glass of the windows.
        Assert.All(meshes.HeadLamps.Colors, c => Assert.True(c.R > 200 && c.G > 200 && c.B > 180, $"head lamp colour {c}"));
    }

    [Fact]
    public void Styles_BuildDifferentBodies_FromTheSameDimensions()
    {
        // Vertex count and centroid together stand for a shape: two styles may share one of them
        // but not both.
        var signatures = Enum.GetValues<CarStyle>()
            .Select(style => CarBodyBuilder.Build(new CarSpec { Style = style }).Body)
            .Select(m => (m.VertexCount, Centroid(m)))
            .ToList();
        Assert.Equal(signatures.Count, signatures.Distinct().Count());
    }

    [Fact]
    public void Wheel_IsAUnitDiscAroundTheXAxis()
    {
        // Radius and width are both about 1, so a wheel of any size can be had by scaling this
        // mesh.
        var wheel = CarBodyBuilder.Build(new CarSpec()).Wheel;
        var (min, max) = wheel.Bounds();
        // A low-poly circle: its corners touch the unit radius, its flats fall a little inside.
        Assert.InRange(max.Y, 0.95f, 1.01f);
        Assert.InRange(min.Z, -1.01f, -0.95f);
        Assert.InRange(max.X - min.X, 0.99f, 1.1f);
    }

    [Theory]
    [InlineData(1.8f, 1.55f, 0.22f)]
    [InlineData(2.3f, 1.9f, 0.3f)]
    public void WheelOffset_SitsFlushWithTheBody_WhenTheTrackIsNarrower(float width, float track, float wheelWidth)
    {
        // In the first case half the track, 0.775, plus half a wheel, 0.11, ends at 0.885, short
        // of the body's side at 0.9. The offset has to grow to at least 0.79, and to no more than
        // 0.84.
        var x = CarBodyBuilder.WheelOffsetX(new CarSpec { Width = width, TrackWidth = track, WheelWidth = wheelWidth });
        Assert.True(x >= track / 2);
        Assert.InRange(x + wheelWidth / 2, width / 2, width / 2 + 0.05f);
    }

    /// <summary>
    /// Averages the vertices and rounds to three decimals, so that rounding noise does not make two
    /// equal bodies look different.
    /// </summary>
    private static Vector3 Centroid(MeshData m)
    {
        var sum = Vector3.Zero;
        foreach (var p in m.Positions)
            sum += p;
        var c = sum / m.VertexCount;
        return new Vector3(MathF.Round(c.X, 3), MathF.Round(c.Y, 3), MathF.Round(c.Z, 3));
    }
}
