using System.Numerics;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;

namespace Curbside.Engine.Tests.Physics;

public class BodyKindsTests
{
    [Theory]
    [InlineData("box", 0.5f)]
    [InlineData("sphere", 0.5f)]
    [InlineData("cylinder", 0.5f)]
    [InlineData("capsule", 1.0f)]
    public void Collider_RestsOnTheGround_AtItsOwnHeight(string kind, float restHeight)
    {
        var scene = new PhysicsScene();
        scene.Add(PhysicsScene.Ground());
        var obj = new SceneObject("Prop") { LocalPosition = new Vector3(0, 3, 0) };
        obj.Add(new RigidBody { Mass = 10 });
        Collider collider = kind switch
        {
            "box" => new BoxCollider { Size = Vector3.One },
            "sphere" => new SphereCollider { Radius = 0.5f },
            "cylinder" => new CylinderCollider { Radius = 0.4f, Height = 1f },
            _ => new CapsuleCollider { Radius = 0.3f, Height = 2f },
        };
        obj.AddComponent(collider);
        scene.Add(obj);
        scene.Start();
        scene.Steps(250);
        Assert.InRange(obj.Position.Y, restHeight - 0.03f, restHeight + 0.03f);
        Assert.InRange(MathF.Abs(obj.Position.X) + MathF.Abs(obj.Position.Z), 0f, 0.05f);
    }

    [Fact]
    public void KinematicBody_FollowsItsObject_AndPushesDynamicBodies()
    {
        var scene = new PhysicsScene();
        scene.Add(PhysicsScene.Ground());
        var pusher = PhysicsScene.Box("Pusher", new Vector3(-3, 0.5f, 0), Vector3.One);
        pusher.Add(new RigidBody { IsKinematic = true });
        var crate = PhysicsScene.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, mass: 10);
        var onCrate = crate.Add(new Recorder());
        scene.Add(pusher);
        scene.Add(crate);
        scene.Start();
        scene.Steps(10);
        for (var i = 0; i < 100; i++)
        {
            pusher.Position += new Vector3(0.04f, 0, 0); // 2 m/s
            scene.Steps(1);
        }

        Assert.InRange(pusher.Position.X, 0.99f, 1.01f);
        Assert.True(crate.Position.X > 1.8f, $"crate pushed to {crate.Position.X}");
        Assert.Contains(onCrate.Contacts, c => c.Other == pusher);
    }

    [Fact]
    public void StaticCollider_MovedByCode_IsFoundByRaysAtItsNewPlace()
    {
        var scene = new PhysicsScene();
        var wall = scene.Add(PhysicsScene.Box("Wall", new Vector3(0, 1, -5), new Vector3(4, 2, 0.5f)));
        scene.Start();
        scene.Steps(1);
        Assert.True(scene.Runtime.Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, 20, out var hit));
        Assert.InRange(hit.Distance, 4.7f, 4.8f);
        wall.Position = new Vector3(0, 1, -10);
        scene.Steps(20);
        Assert.True(scene.Runtime.Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, 20, out hit));
        Assert.InRange(hit.Distance, 9.7f, 9.8f);
        Assert.Same(wall, hit.Collider.SceneObject);
    }
}
