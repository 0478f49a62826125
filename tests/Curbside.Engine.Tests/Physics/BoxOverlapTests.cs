using System.Numerics;
using Curbside.Engine.Physics;
using Xunit;

namespace Curbside.Engine.Tests.Physics;

public sealed class BoxOverlapTests
{
    [Theory]
    // Unit-half cubes along x: faces meet at 2, a cube turned 45° about y reaches 1 + √2 ≈ 2.414.
    [InlineData(1.9f, 0f, 0f, true)]
    [InlineData(2.1f, 0f, 0f, false)]
    [InlineData(2.3f, 45f, 0f, true)]
    [InlineData(2.5f, 45f, 0f, false)]
    // Turned about two axes: overlapping at the same centre, apart beyond any corner's reach (1 + √3).
    [InlineData(0f, 30f, 60f, true)]
    [InlineData(3.8f, 45f, 35.26f, false)]
    public void Test_MatchesSeparation_ForTurnedBoxes(float x, float yawDegrees, float rollDegrees, bool overlaps)
    {
        var turn = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, 0f, rollDegrees * MathF.PI / 180f);

        var result = BoxOverlap.Test(Vector3.Zero, Quaternion.Identity, Vector3.One, new Vector3(x, 0, 0), turn, Vector3.One);

        Assert.Equal(overlaps, result);
        // The test is symmetric: which box comes first does not matter.
        Assert.Equal(overlaps, BoxOverlap.Test(new Vector3(x, 0, 0), turn, Vector3.One, Vector3.Zero, Quaternion.Identity, Vector3.One));
    }

    [Fact]
    public void Test_Separates_OnEdgeAxisOnly()
    {
        // Two long thin bars crossing at right angles, one above the other: no face axis separates them, only their edges' cross product.
        var bar = new Vector3(2f, 0.1f, 0.1f);
        var across = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);

        Assert.False(BoxOverlap.Test(Vector3.Zero, tilt, bar, new Vector3(0, 0.35f, 0), across * tilt, bar));
        Assert.True(BoxOverlap.Test(Vector3.Zero, tilt, bar, new Vector3(0, 0.2f, 0), across * tilt, bar));
    }
}
