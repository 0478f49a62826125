using System.Numerics;
using Curbside.Game.Outcome;

namespace Curbside.Game.Tests.Outcome;

public class ParkingResultTests
{
    [Theory]
    // crashes, offset m, angle °, seconds, par s → stars
    [InlineData(0, 0.10f, 1.0f, 20.0, 30.0, 3)]
    [InlineData(0, 0.25f, 3.0f, 30.0, 30.0, 3)] // every limit counts as inside
    [InlineData(1, 0.10f, 1.0f, 20.0, 30.0, 2)] // a crash costs the first star
    [InlineData(0, 0.26f, 1.0f, 20.0, 30.0, 2)] // off the centre line
    [InlineData(0, 0.10f, 3.1f, 20.0, 30.0, 2)] // turned off the axis
    [InlineData(0, 0.10f, 1.0f, 30.1, 30.0, 2)] // over par
    [InlineData(2, 0.40f, 1.0f, 20.0, 30.0, 1)]
    [InlineData(0, 0.40f, 9.0f, 45.0, 30.0, 1)]
    [InlineData(2, 0.40f, 9.0f, 45.0, 30.0, 1)] // parking at all is worth a star
    public void StarsFor_CountsOneStarPerRuleMet_AtLeastOne(int crashes, float offset, float angle, double seconds, double par, int stars) =>
        Assert.Equal(stars, ParkingResult.StarsFor(crashes, offset, angle, seconds, par));

    [Theory]
    // car x, z, heading ° (yaw), bay yaw ° → offset, angle
    [InlineData(0.0f, 0.0f, 0f, 0f, 0.0f, 0f)]
    [InlineData(0.3f, 1.5f, 0f, 0f, 0.3f, 0f)] // along the bay does not count, across does
    [InlineData(-0.3f, 0f, 180f, 0f, 0.3f, 0f)] // reversed in: square all the same
    [InlineData(0f, 0f, 5f, 0f, 0f, 5f)]
    [InlineData(0f, 0f, 175f, 0f, 0f, 5f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 90f)]
    [InlineData(0.2f, 0f, 92f, 90f, 0f, 2f)] // the bay turned a quarter: its centre line runs along X
    public void Measure_GivesDistanceFromCentreLineAndAngleOffAxis(float x, float z, float heading, float bayYaw, float offset, float angle)
    {
        var rad = MathF.PI / 180f;
        var bayAt = new Vector3(10, 0.8f, -20);
        var bayRotation = Quaternion.CreateFromYawPitchRoll(bayYaw * rad, 0, 0);
        var carAt = bayAt + Vector3.Transform(new Vector3(x, -0.8f, z), Quaternion.CreateFromYawPitchRoll(0, 0, 0));
        var (o, a) = ParkingResult.Measure(carAt, Quaternion.CreateFromYawPitchRoll(heading * rad, 0, 0), bayAt, bayRotation);

        Assert.Equal(offset, o, 3);
        Assert.Equal(angle, a, 2);
    }
}
