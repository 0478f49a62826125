using System.Numerics;
using Curbside.Desktop.Rendering;

namespace Curbside.Desktop.Tests.Rendering;

/// <summary>Where the sun's map lies, when it moves, and which of its texels a box covers.</summary>
public class ShadowViewTests
{
    private const int Size = 1536;
    private static readonly Vector3 ToSun = Vector3.Normalize(new Vector3(0.4f, 0.8f, 0.3f));

    // A chase camera 3 m up looking down at the ground 10 m ahead of it.
    private static readonly Vector3 Eye = new(2, 3, 5);
    private static readonly Vector3 Forward = Vector3.Normalize(new Vector3(0, -3, -10));

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(3, 0, false)]
    [InlineData(0, -3.9f, false)]
    [InlineData(2.5f, 2.5f, false)]
    [InlineData(4.5f, 0, true)]
    [InlineData(3, 3, true)]
    [InlineData(0, -40, true)]
    public void Place_KeepsTheMap_WhileTheLookPointStaysWithinSlack(float dx, float dz, bool moves)
    {
        var view = new ShadowView(Size);
        Assert.True(view.Place(Eye, Forward, ToSun));
        var centre = view.Centre;

        Assert.Equal(moves, view.Place(Eye + new Vector3(dx, 0, dz), Forward, ToSun));
        Assert.Equal(moves, view.Centre != centre);
    }

    [Fact]
    public void Place_MovesTheMap_WhenTheSunTurns()
    {
        var view = new ShadowView(Size);
        view.Place(Eye, Forward, ToSun);
        Assert.True(view.Place(Eye, Forward, Vector3.Normalize(new Vector3(-0.4f, 0.8f, 0.3f))));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(13.37f, -7.21f)]
    [InlineData(-101.3f, 55.55f)]
    public void Place_CentresTheMapOnWholeTexels_NearTheLookPoint(float x, float z)
    {
        var view = new ShadowView(Size);
        view.Place(Eye + new Vector3(x, 0, z), Forward, ToSun);

        // Across the sun's view the centre lies on the texel grid, so a map that moved draws the
        // same edges on the same texels.
        var axes = Matrix4x4.CreateLookAt(Vector3.Zero, -ToSun, Vector3.UnitY);
        var local = Vector3.Transform(view.Centre, axes);
        var texel = ShadowView.Extent / Size;
        Assert.Equal(0, local.X / texel - MathF.Round(local.X / texel), 2);
        Assert.Equal(0, local.Y / texel - MathF.Round(local.Y / texel), 2);
        var look = new Vector3(Eye.X + x, 0, Eye.Z + z - 10);
        Assert.True(Vector3.Distance(look, view.Centre) < 0.1f, $"centre {view.Centre}, look point {look}");
    }

    [Fact]
    public void Footprint_CoversTheBoxAroundTheCentre_AndNothingOutsideTheMap()
    {
        var view = new ShadowView(Size);
        view.Place(Eye, Forward, ToSun);
        var perMetre = Size / ShadowView.Extent;

        var box = view.Footprint(new Vector3(-1), new Vector3(1), Matrix4x4.CreateTranslation(view.Centre));
        Assert.True(box.X0 < Size / 2 && box.X1 > Size / 2 && box.Y0 < Size / 2 && box.Y1 > Size / 2, $"{box}");
        // A 2 m cube seen slanted spans at most its diagonal, and at least its side.
        Assert.InRange(box.Width, 2 * perMetre, 3.5f * perMetre + 4);
        Assert.InRange(box.Height, 2 * perMetre, 3.5f * perMetre + 4);

        var far = view.Footprint(new Vector3(-1), new Vector3(1), Matrix4x4.CreateTranslation(view.Centre + new Vector3(200, 0, 0)));
        Assert.True(far.IsEmpty);
    }

    [Fact]
    public void Footprint_IsCutToTheMap_ForABoxOverItsEdge()
    {
        var view = new ShadowView(Size);
        view.Place(Eye, Forward, ToSun);

        var huge = view.Footprint(new Vector3(-100), new Vector3(100), Matrix4x4.CreateTranslation(view.Centre));
        Assert.Equal(new ShadowRect(0, 0, Size, Size), huge);
    }
}
