using System.Numerics;
using System.Runtime.Intrinsics;
using Curbside.Engine.Physics;

namespace Curbside.Engine.Tests.Physics;

public class RayBoxTests
{
    // A box of half extents (1, 2, 3) centred on the origin.
    private static readonly Vector3 Half = new(1, 2, 3);

    [Theory]
    // origin, direction, hits, distance, normal
    [InlineData(-5f, 0f, 0f, 1f, 0f, 0f, true, 4f, -1f, 0f, 0f)]
    [InlineData(5f, 0f, 0f, -1f, 0f, 0f, true, 4f, 1f, 0f, 0f)]
    [InlineData(0f, 10f, 0f, 0f, -1f, 0f, true, 8f, 0f, 1f, 0f)]
    [InlineData(0f, -10f, 0f, 0f, 1f, 0f, true, 8f, 0f, -1f, 0f)]
    [InlineData(0.5f, 1f, -7f, 0f, 0f, 1f, true, 4f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 9f, 0f, 0f, -1f, true, 6f, 0f, 0f, 1f)]
    // Parallel to a face and outside its slab: a miss.
    [InlineData(-5f, 2.5f, 0f, 1f, 0f, 0f, false, 0f, 0f, 0f, 0f)]
    // Pointing away.
    [InlineData(-5f, 0f, 0f, -1f, 0f, 0f, false, 0f, 0f, 0f, 0f)]
    // Passing beside the box at a slant.
    [InlineData(-5f, 0f, 0f, 0.6f, 0.8f, 0f, false, 0f, 0f, 0f, 0f)]
    // Starting inside: a hit at distance zero with no normal.
    [InlineData(0.2f, -0.5f, 1f, 0f, -1f, 0f, true, 0f, 0f, 0f, 0f)]
    // Diagonal into an edge region, entering through the x face.
    [InlineData(-3f, -1f, 0f, 0.8f, 0.6f, 0f, true, 2.5f, -1f, 0f, 0f)]
    public void Cast_FindsEntryDistanceAndFace_ForRayAgainstBox(
        float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float distance, float nx, float ny, float nz)
    {
        var found = RayBox.Cast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), Half, out var normal, out var lambda);

        Assert.Equal(hits, found);
        if (!hits)
            return;
        Assert.Equal(distance, lambda, 4);
        Assert.Equal(new Vector3(nx, ny, nz), normal);
    }

    // The wheel rays take the three-slabs-at-once form: any difference in a last bit would change
    // every drive, so it must agree with the slab-by-slab form exactly, hit or miss, inside or out.
    [Fact]
    public void CastWide_AgreesToTheBitWithCast_ForRaysThatCrossEverySlab()
    {
        var random = new Random(17);
        float Next(float range) => (float)(random.NextDouble() * 2 - 1) * range;
        var checkedRays = 0;
        for (var i = 0; i < 20000; i++)
        {
            // Mostly downward wheel-like rays near the box, some anywhere; some boxes flat as a kerb.
            var half = new Vector3(0.05f + MathF.Abs(Next(4)), 0.01f + MathF.Abs(Next(i % 3 == 0 ? 0.2f : 3)), 0.05f + MathF.Abs(Next(4)));
            var o = new Vector3(Next(6), Next(4), Next(6));
            var d = i % 2 == 0 ? Vector3.Normalize(new Vector3(Next(0.05f), -1f, Next(0.05f))) : Vector3.Normalize(new Vector3(Next(1), Next(1), Next(1)));
            if (!RayBox.Crosses(d))
                continue;
            checkedRays++;
            var expected = RayBox.Cast(o, d, half, out var expectedNormal, out var expectedLambda);
            var found = RayBox.CastWide(o, d, half, out var normal, out var lambda);
            Assert.Equal(expected, found);
            Assert.Equal(BitConverter.SingleToInt32Bits(expectedLambda), BitConverter.SingleToInt32Bits(lambda));
            Assert.Equal(expectedNormal, normal);
        }

        Assert.True(checkedRays > 19000);
    }

    // The car's four wheel rays go through the slabs one ray to a lane; each lane must give what
    // the three-slabs-at-once form gives that ray, to the bit.
    [Fact]
    public void CastFour_AgreesToTheBitWithCastWide_RayByRay()
    {
        var random = new Random(29);
        float Next(float range) => (float)(random.NextDouble() * 2 - 1) * range;
        var checkedRays = 0;
        for (var i = 0; i < 5000; i++)
        {
            var half = new Vector3(0.05f + MathF.Abs(Next(4)), 0.01f + MathF.Abs(Next(i % 3 == 0 ? 0.2f : 3)), 0.05f + MathF.Abs(Next(4)));
            var d = i % 2 == 0 ? Vector3.Normalize(new Vector3(Next(0.05f), -1f, Next(0.05f))) : Vector3.Normalize(new Vector3(Next(1), Next(1), Next(1)));
            if (!RayBox.Crosses(d))
                continue;
            var o = new Vector3[4];
            for (var r = 0; r < 4; r++)
                o[r] = new Vector3(Next(6), Next(4), Next(6));
            var found = RayBox.CastFour(Vector128.Create(o[0].X, o[1].X, o[2].X, o[3].X), Vector128.Create(o[0].Y, o[1].Y, o[2].Y, o[3].Y),
                Vector128.Create(o[0].Z, o[1].Z, o[2].Z, o[3].Z), d, half, out var nx, out var ny, out var nz, out var lambda);
            for (var r = 0; r < 4; r++)
            {
                checkedRays++;
                var expected = RayBox.CastWide(o[r], d, half, out var expectedNormal, out var expectedLambda);
                Assert.Equal(expected, found.GetElement(r) != 0);
                if (!expected)
                    continue;
                Assert.Equal(BitConverter.SingleToInt32Bits(expectedLambda), BitConverter.SingleToInt32Bits(lambda.GetElement(r)));
                Assert.Equal(expectedNormal, new Vector3(nx.GetElement(r), ny.GetElement(r), nz.GetElement(r)));
            }
        }

        Assert.True(checkedRays > 19000);
    }

    // A level car's rays point straight down: parallel to two of a level box's axes. The four lanes
    // then must give what the slab-by-slab form gives, to the bit, rays on the slab's edge included.
    [Theory]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0f, -0.8f, 0.6f)]
    [InlineData(0.6f, -0.8f, 0f)]
    [InlineData(1e-10f, -1f, -1e-10f)]
    [InlineData(0f, 0f, 1f)]
    public void CastFour_AgreesToTheBitWithCast_ForRaysParallelToAnAxis(float dx, float dy, float dz)
    {
        var random = new Random(41);
        float Next(float range) => (float)(random.NextDouble() * 2 - 1) * range;
        var d = new Vector3(dx, dy, dz);
        var edges = 0;
        for (var i = 0; i < 4000; i++)
        {
            var half = new Vector3(0.05f + MathF.Abs(Next(4)), 0.01f + MathF.Abs(Next(i % 3 == 0 ? 0.2f : 3)), 0.05f + MathF.Abs(Next(4)));
            var o = new Vector3[4];
            for (var r = 0; r < 4; r++)
            {
                o[r] = new Vector3(Next(6), Next(4), Next(6));
                // Some rays run exactly along a face of the slab they are parallel to.
                if ((i + r) % 5 == 0)
                {
                    o[r].X = r % 2 == 0 ? half.X : -half.X;
                    edges++;
                }
            }

            var found = RayBox.CastFour(Vector128.Create(o[0].X, o[1].X, o[2].X, o[3].X), Vector128.Create(o[0].Y, o[1].Y, o[2].Y, o[3].Y),
                Vector128.Create(o[0].Z, o[1].Z, o[2].Z, o[3].Z), d, half, out var nx, out var ny, out var nz, out var lambda);
            for (var r = 0; r < 4; r++)
            {
                var expected = RayBox.Cast(o[r], d, half, out var expectedNormal, out var expectedLambda);
                Assert.Equal(expected, found.GetElement(r) != 0);
                if (!expected)
                    continue;
                Assert.Equal(BitConverter.SingleToInt32Bits(expectedLambda), BitConverter.SingleToInt32Bits(lambda.GetElement(r)));
                Assert.Equal(BitConverter.SingleToInt32Bits(expectedNormal.X), BitConverter.SingleToInt32Bits(nx.GetElement(r)));
                Assert.Equal(BitConverter.SingleToInt32Bits(expectedNormal.Y), BitConverter.SingleToInt32Bits(ny.GetElement(r)));
                Assert.Equal(BitConverter.SingleToInt32Bits(expectedNormal.Z), BitConverter.SingleToInt32Bits(nz.GetElement(r)));
            }
        }

        Assert.True(edges > 1000);
    }
}
