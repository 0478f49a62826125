using System.Numerics;
using Curbside.Engine.Tests.Physics;

namespace Curbside.Engine.Tests.Hosting;

public class PhysicsTimingTests
{
    // The window's F3 figures ask for the physics time; otherwise no frame reads the clock for it.
    [Fact]
    public void PhysicsStepTime_IsMeasured_OnlyWhileAskedFor()
    {
        var scene = new PhysicsScene();
        scene.Add(PhysicsScene.Ground());
        scene.Add(PhysicsScene.Box("Crate", new Vector3(0, 2, 0), Vector3.One, mass: 5));
        scene.Start();
        scene.Steps(10);
        Assert.Equal(0, scene.Runtime.PhysicsStepMs);

        scene.Runtime.MeasurePhysics = true;
        scene.Steps(10);
        Assert.True(scene.Runtime.PhysicsStepMs > 0);
    }
}
