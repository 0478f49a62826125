using Curbside.Engine.Physics;

namespace Curbside.Engine.Tests.Physics;

// The pair table is resized through Jitter2's private fields; if an update of Jitter2 renames them,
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
}
