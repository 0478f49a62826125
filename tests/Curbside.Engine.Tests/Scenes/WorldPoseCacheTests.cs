/*
 * Checks that the world poses and inverse rotations kept by SceneObject stay right when an object
 * or one of its ancestors moves. The tests build a three-object chain, read from it so that values
 * can be kept, change something and compare the next read with Uncached, which works the pose out
 * afresh from local poses. The comparisons have no tolerance, so a different order of arithmetic
 * on either side can fail them through rounding alone.
 */
using System.Numerics;
using Curbside.Engine.Scenes;

namespace Curbside.Engine.Tests.Scenes;

public class WorldPoseCacheTests
{
    private static readonly Quaternion Quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

    /// <summary>
    /// With no rotation the leaf stands at (11, 0, -2), the sum of the three local positions.
    /// </summary>
    private static (SceneObject Root, SceneObject Mid, SceneObject Leaf) Chain()
    {
        var root = new SceneObject("Root") { LocalPosition = new Vector3(10, 0, 0) };
        var mid = new SceneObject("Mid") { LocalPosition = new Vector3(0, 0, -2) };
        var leaf = new SceneObject("Leaf") { LocalPosition = new Vector3(1, 0, 0) };
        root.AddChild(mid);
        mid.AddChild(leaf);
        return (root, mid, leaf);
    }

    [Theory]
    [InlineData("root position")]
    [InlineData("root rotation")]
    [InlineData("mid world pose")]
    [InlineData("reparent")]
    [InlineData("detach")]
    public void Leaf_ReadsTheNewWorldPose_AfterAnAncestorChangesOnceItWasRead(string change)
    {
        var (root, mid, leaf) = Chain();
        // These reads must come before the change: without them no old pose would have been kept,
        // and a stale one could not show.
        _ = leaf.Position;
        _ = leaf.Rotation;
        var other = new SceneObject("Other") { LocalPosition = new Vector3(0, 5, 0), LocalRotation = Quarter };

        switch (change)
        {
            case "root position":
                root.LocalPosition = new Vector3(-3, 0, 0);
                break;
            case "root rotation":
                // The quarter turn about Y swings mid to (8, 0, 0) and the leaf to (8, 0, -1).
                root.LocalRotation = Quarter;
                break;
            case "mid world pose":
                mid.SetPose(new Vector3(4, 1, 4), Quarter);
                break;
            case "reparent":
                other.AddChild(mid);
                break;
            case "detach":
                mid.DetachFromParent();
                break;
        }

        Assert.Equal(Uncached(leaf).Position, leaf.Position);
        Assert.Equal(Uncached(leaf).Rotation, leaf.Rotation);
    }

    [Fact]
    public void WorldPose_IsTheSameAsWorkedOutUpTheChain_AfterManyMovesAndReads()
    {
        var (root, mid, leaf) = Chain();
        var random = new Random(7);
        for (var i = 0; i < 200; i++)
        {
            var target = (i % 3) switch { 0 => root, 1 => mid, _ => leaf };
            target.LocalPosition = new Vector3(random.NextSingle() * 10, random.NextSingle(), random.NextSingle() * 10);
            target.LocalRotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6, 0, 0);
            // Reading mid before the leaf on every fifth pass varies the order in which poses are
            // asked for after a move.
            if (i % 5 == 0)
                _ = mid.Position;

            var expected = Uncached(leaf);
            Assert.Equal(expected.Position, leaf.Position);
            Assert.Equal(expected.Rotation, leaf.Rotation);
        }
    }

    // The inverse rotation is kept between moves too: the way back into an object's frame and a
    // child's world pose write must follow every move of the object or an ancestor.
    [Fact]
    public void InverseTransformPoint_AndChildPoseWrites_FollowEveryMove()
    {
        var (root, mid, leaf) = Chain();
        var random = new Random(11);
        var point = new Vector3(3, 1, -4);
        for (var i = 0; i < 200; i++)
        {
            var target = (i % 2) == 0 ? root : mid;
            target.LocalRotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6, random.NextSingle(), 0);
            var (position, rotation) = Uncached(mid);
            Assert.Equal(Vector3.Transform(point - position, Quaternion.Inverse(rotation)), mid.InverseTransformPoint(point));
            // Nothing moves between the two calls, so the second also checks a value that the
            // first may have kept.
            Assert.Equal(Vector3.Transform(point - position, Quaternion.Inverse(rotation)), mid.InverseTransformPoint(point));

            var want = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6, 0, 0);
            leaf.SetPose(point, want);
            // A child's local rotation is the parent's inverse times the wanted world rotation, so
            // an outdated inverse in SetPose shows up here.
            Assert.Equal(Quaternion.Normalize(Quaternion.Inverse(rotation) * want), leaf.LocalRotation);
        }
    }

    // The world pose summed up the parent chain from local poses, as it was before caching.
    private static (Vector3 Position, Quaternion Rotation) Uncached(SceneObject o)
    {
        if (o.Parent is null)
            return (o.LocalPosition, o.LocalRotation);
        var (p, r) = Uncached(o.Parent);
        // The parent's rotation turns the local offset and stands on the left of the product;
        // swapping the factors would apply the turns in the wrong order.
        return (p + Vector3.Transform(o.LocalPosition, r), Quaternion.Normalize(r * o.LocalRotation));
    }
}
