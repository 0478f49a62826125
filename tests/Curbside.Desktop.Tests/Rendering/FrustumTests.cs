/*
 * Checks the frustum's box test for a perspective camera and for the orthographic view of a light.
 * Boxes are given by their minimum and maximum corners, and each case places one clearly inside or
 * outside.
 */
using System.Numerics;
using Curbside.Desktop.Rendering;

namespace Curbside.Desktop.Tests.Rendering;

public class FrustumTests
{
    // A camera at the origin looking down −Z with a 60° view, 0.1 … 100 m.
    private static readonly Frustum View = Frustum.Perspective(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60, 16 / 9f, 0.1f, 100);

    /// <summary>
    /// Boxes are 2 m wide. At 10 m the view reaches 10 × tan 30° ≈ 5.8 m up and 10.3 m sideways, so
    /// x = 9 is seen while x = 60 and y = 40 are not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -10, true)]
    [InlineData(0, 0, 10, false)]
    [InlineData(0, 0, -150, false)]
    [InlineData(60, 0, -10, false)]
    [InlineData(0, 40, -10, false)]
    [InlineData(9, 0, -10, true)]
    public void Intersects_KeepsWhatTheCameraSees_AndDropsTheRest(float x, float y, float z, bool visible)
    {
        var centre = new Vector3(x, y, z);
        Assert.Equal(visible, View.Intersects(centre - Vector3.One, centre + Vector3.One));
    }

    [Fact]
    public void Intersects_KeepsABoxThatSurroundsTheCamera()
    {
        // None of this box's corners lies in the view, so a test of corners alone would wrongly
        // drop it.
        Assert.True(View.Intersects(new Vector3(-200, -1, -200), new Vector3(200, 1, 200)));
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(30, 0, true)]
    [InlineData(40, 0, false)]
    [InlineData(0, -40, false)]
    public void Orthographic_CoversItsSquareAroundTheTarget(float x, float z, bool inside)
    {
        // A size of 64 reaches 32 m to each side: the box at 30 ends at 30.5 and is kept, the one
        // at 40 starts at 39.5 and is dropped.
        var light = Frustum.Orthographic(new Vector3(0, 90, 0.01f), Vector3.Zero, -Vector3.UnitZ, 64, 0.01f, 1000);
        var c = new Vector3(x, 0, z);
        Assert.Equal(inside, light.Intersects(c - new Vector3(0.5f), c + new Vector3(0.5f)));
    }
}
