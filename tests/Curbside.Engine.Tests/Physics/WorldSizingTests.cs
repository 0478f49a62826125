using System.Numerics;
using Curbside.Engine.Physics;

namespace Curbside.Engine.Tests.Physics;

// The pair table is resized through Jitter2's private members; if an update of Jitter2 renames them,
// the resize silently falls back to the slow default. These tests say so instead.
public class WorldSizingTests
{
    [Fact]
    public void Create_ResizesJitter2sPairTable_ToOurSlots()
    {
        var world = WorldSizing.Create(out var sized);
        try
        {
            Assert.True(sized, "Jitter2's pair table could not be resized: its private fields changed");
            Assert.Equal(WorldSizing.PairSlots, world.DynamicTree.HashSetInfo.Item1);
            Assert.False(world.DynamicTree.EnableAutomaticOptimization);
        }
        finally
        {
            world.Dispose();
        }
    }

    [Fact]
    public void PhysicsWorld_ReportsItsPairTableSized_AndUsesIt()
    {
        using var physics = new PhysicsWorld();

        Assert.True(physics.PairTableSized);
        Assert.Equal(PhysicsWorld.PairTableSlots, physics.Jitter.DynamicTree.HashSetInfo.Item1);
    }

    [Fact]
    public void PairTable_GrowsWithThePairs_AndShrinksBackWhenTheyPart()
    {
        // A slab lying over sixty posts: sixty potential pairs, more than the smallest table keeps well.
        var scene = new PhysicsScene();
        for (var i = 0; i < 60; i++)
            scene.Add(PhysicsScene.Box("Post" + i, new Vector3(i % 10 - 4.5f, 0.5f, i / 10 - 2.5f), new Vector3(0.3f, 1f, 0.3f)));
        var slab = scene.Add(PhysicsScene.Box("Slab", new Vector3(0, 1f, 0), new Vector3(12f, 0.4f, 8f), mass: 50f));
        slab.GetComponent<RigidBody>()!.UseGravity = false;
        scene.Start();
        scene.Steps(3);
        var tree = scene.Runtime.Physics.Jitter.DynamicTree;
        var (slots, pairs) = tree.HashSetInfo;
        Assert.True(pairs >= 60, $"only {pairs} pairs");
        Assert.Equal(WorldSizing.SlotsFor(pairs), slots);
        Assert.True(slots < 4 * WorldSizing.SlotsFor(pairs) && slots >= 2 * pairs, $"{slots} slots for {pairs} pairs");

        // Lifted clear of every post, the pairs go and the table is back to its smallest.
        slab.Position = new Vector3(0, 50f, 0);
        scene.Steps(5);
        Assert.Equal((WorldSizing.PairSlots, 0), tree.HashSetInfo);
    }
}
