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
    public void ReserveSleepingIslands_FindsJitter2sList()
    {
        var world = WorldSizing.Create();
        try
        {
            Assert.True(WorldSizing.ReserveSleepingIslands(world, 64), "Jitter2's list of islands falling asleep was not found: its private fields changed");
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
    public void PairTable_KeepsRoomForItsShapes_WhileFewOfThemMeet()
    {
        // Sixty posts a metre apart meet nothing, yet the table keeps the room a car driving among
        // them would need, so driving past them resizes (allocates) nothing.
        var scene = new PhysicsScene();
        for (var i = 0; i < 60; i++)
            scene.Add(PhysicsScene.Box("Post" + i, new Vector3(i % 10 - 4.5f, 0.5f, i / 10 - 2.5f), new Vector3(0.3f, 1f, 0.3f)));
        scene.Start();
        scene.Steps(5);

        var (slots, pairs) = scene.Runtime.Physics.Jitter.DynamicTree.HashSetInfo;
        Assert.True(pairs < 60, $"{pairs} pairs");
        Assert.Equal(WorldSizing.SlotsFor(WorldSizing.FloorPairs(60)), slots);
    }

    [Fact]
    public void PairTable_GrowsWithThePairs_AndShrinksBackWhenTheyPart()
    {
        // Four slabs lying over sixty posts and each other: more than two hundred potential pairs,
        // more than the room kept for sixty-four shapes.
        var scene = new PhysicsScene();
        for (var i = 0; i < 60; i++)
            scene.Add(PhysicsScene.Box("Post" + i, new Vector3(i % 10 - 4.5f, 0.5f, i / 10 - 2.5f), new Vector3(0.3f, 1f, 0.3f)));
        var slabs = Enumerable.Range(0, 4)
            .Select(i => scene.Add(PhysicsScene.Box("Slab" + i, new Vector3(0, 1f + 0.1f * i, 0), new Vector3(12f, 0.4f, 8f), mass: 50f)))
            .ToList();
        foreach (var slab in slabs)
            slab.GetComponent<RigidBody>()!.UseGravity = false;
        scene.Start();
        scene.Steps(3);
        var tree = scene.Runtime.Physics.Jitter.DynamicTree;
        var (slots, pairs) = tree.HashSetInfo;
        Assert.True(pairs > WorldSizing.FloorPairs(64), $"only {pairs} pairs");
        Assert.Equal(WorldSizing.SlotsFor(pairs), slots);
        Assert.True(slots < 4 * WorldSizing.SlotsFor(pairs) && slots >= 2 * pairs, $"{slots} slots for {pairs} pairs");

        // Lifted clear of every post and apart, the pairs go and the table is back to the room kept for its shapes.
        for (var i = 0; i < slabs.Count; i++)
            slabs[i].Position = new Vector3(100f * i, 50f, 0);
        scene.Steps(5);
        Assert.Equal((WorldSizing.SlotsFor(WorldSizing.FloorPairs(64)), 0), tree.HashSetInfo);
    }
}
