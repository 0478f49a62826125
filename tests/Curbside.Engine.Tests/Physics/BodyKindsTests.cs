/*
 * Checks how colliders and bodies of each kind take their place in the physics world and how rays
 * find them. Each test fills a PhysicsScene, calls Start, then runs fixed steps of 0.02 s; objects
 * moved by code are looked for after the next step. Rays are cast in two ways: Raycast asks the
 * whole world, while GatherRayCandidates collects entries for a region once and RaycastAmong tests
 * only those. The second way must agree with the first.
 */
using System.Numerics;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;

namespace Curbside.Engine.Tests.Physics;

public class BodyKindsTests
{
    /// <summary>
    /// The rest height is the distance from the shape's centre to its lowest point, as the ground's
    /// top is at 0. For the capsule, Height includes the round ends: 2 / 2 = 1.0, not 1 plus the
    /// radius.
    /// </summary>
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
        // 250 steps are 5 s, enough to fall from 3 m and settle. The sideways check below catches
        // a shape that rolls or slides off while landing.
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
        // A kinematic body takes its pose from the object, so the test moves it by setting
        // Position and not through a velocity.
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

        // 100 moves of 0.04 take the pusher from -3 to 1, and the crate must not hold it back. Its
        // front face is then at 1.5, which puts the centre of a touching crate near 2; the 1.8
        // leaves some slack.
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
        // The wall is 0.5 thick, so its near face is 0.25 in front of its centre: 4.75 from the
        // ray's origin with the wall at -5, and 9.75 with it at -10.
        Assert.InRange(hit.Distance, 4.7f, 4.8f);
        wall.Position = new Vector3(0, 1, -10);
        scene.Steps(1);
        Assert.True(scene.Runtime.Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, 20, out hit));
        Assert.InRange(hit.Distance, 9.7f, 9.8f);
        Assert.Same(wall, hit.Collider.SceneObject);
    }

    [Fact]
    public void StaticCollider_MovedByCode_AmongMany_IsFollowedAtTheNextStep()
    {
        var scene = new PhysicsScene();
        // The posts stand at x 20 and beyond, well clear of the ray. They only make the wall one
        // moved collider among many that stayed put.
        for (var i = 0; i < 100; i++)
            scene.Add(PhysicsScene.Box($"Post{i}", new Vector3(20 + i, 1, 20), new Vector3(0.3f, 2, 0.3f)));
        var wall = scene.Add(PhysicsScene.Box("Wall", new Vector3(0, 1, -5), new Vector3(4, 2, 0.5f)));
        scene.Start();
        scene.Steps(1);

        // Moved twice before the step, then taken out and back: only the last place counts.
        wall.Position = new Vector3(0, 1, -7);
        wall.Position = new Vector3(0, 1, -10);
        scene.Steps(1);
        Assert.True(scene.Runtime.Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, 20, out var hit));
        Assert.InRange(hit.Distance, 9.7f, 9.8f);

        wall.Position = new Vector3(0, 1, -4);
        // The wall is moved and switched off before the same step, so rays must not find it at
        // either place. Switched on again, it appears at the pose set before, with its near face
        // at 3.75.
        wall.SetActive(false);
        scene.Steps(1);
        Assert.False(scene.Runtime.Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, 20, out _));
        wall.SetActive(true);
        scene.Steps(1);
        Assert.True(scene.Runtime.Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, 20, out hit));
        Assert.InRange(hit.Distance, 3.7f, 3.8f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(20f, 0f, 10f, 0.3f)]
    [InlineData(0f, 45f, 30f, -0.4f)]
    [InlineData(-15f, 60f, 0f, 0.8f)]
    public void GatheredRay_HitsABox_WhereJitterRayCastDoes(float pitch, float yaw, float roll, float offsetX)
    {
        var scene = new PhysicsScene();
        var ramp = PhysicsScene.Box("Ramp", new Vector3(0.2f, 0.3f, -0.1f), new Vector3(3, 0.6f, 2));
        ramp.LocalRotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, roll * MathF.PI / 180f);
        scene.Add(ramp);
        scene.Start();
        scene.Steps(1);
        var physics = scene.Runtime.Physics;
        var candidates = new List<ColliderEntry>();
        // The region spans -5 to 5 on each axis, which holds the whole ramp however it is turned.
        physics.GatherRayCandidates(new Vector3(-5), new Vector3(5), default, candidates);
        var origin = new Vector3(offsetX, 3, 0.2f);
        var down = -Vector3.UnitY;

        Assert.True(physics.Raycast(origin, down, 5, out var expected));
        Assert.True(PhysicsWorld.RaycastAmong(candidates, origin, down, 5, out var hit));
        Assert.Equal(expected.Distance, hit.Distance, 0.001f);
        Assert.True(Vector3.Distance(expected.Normal, hit.Normal) < 0.001f, $"normal {hit.Normal}, Jitter2 says {expected.Normal}");
        Assert.Same(ramp, hit.Collider.SceneObject);
        // The ramp's half diagonal is about 1.83, so it reaches no further than x 2.03. The
        // shifted ray starts at 3.6 or more and must miss.
        Assert.False(PhysicsWorld.RaycastAmong(candidates, origin + new Vector3(4, 0, 0), down, 5, out _));

        // Cast together, parallel rays give what each gives alone.
        Vector3[] origins = [origin, origin + new Vector3(4, 0, 0), origin + new Vector3(-0.5f, 0, 0.4f)];
        var distances = new float[3];
        var normals = new Vector3[3];
        var hitIndex = new int[3];
        // The results go into the caller's arrays, one slot per ray. hitIndex points into
        // candidates and is negative for a miss, so the other two arrays are compared only for
        // hits.
        PhysicsWorld.RaycastAmong(candidates, origins, down, 5, distances, normals, hitIndex);
        for (var i = 0; i < origins.Length; i++)
        {
            Assert.Equal(PhysicsWorld.RaycastAmong(candidates, origins[i], down, 5, out var alone), hitIndex[i] >= 0);
            // No tolerance here: the hit rebuilt from the arrays must equal the single ray's hit
            // exactly, including the point as origin plus direction times distance.
            if (hitIndex[i] >= 0)
                Assert.Equal(alone, new RaycastHit(origins[i] + down * distances[i], normals[i], distances[i], candidates[hitIndex[i]].Collider));
        }
    }

    [Fact]
    public void GatheredRay_FindsAStaticBoxAtItsNewPlace_AfterCodeMovedIt()
    {
        var scene = new PhysicsScene();
        var ground = scene.Add(PhysicsScene.Ground());
        scene.Start();
        scene.Steps(1);
        var candidates = new List<ColliderEntry>();
        scene.Runtime.Physics.GatherRayCandidates(new Vector3(-1), new Vector3(1), default, candidates);
        var origin = new Vector3(0, 2, 0);
        Assert.True(PhysicsWorld.RaycastAmong(candidates, origin, -Vector3.UnitY, 5, out var before));

        // The candidates are not gathered again after the move. The same entries must follow the
        // ground, so the ray from 2 shortens from 2 to 1.5.
        ground.Position += new Vector3(0, 0.5f, 0);
        scene.Steps(1);

        Assert.True(PhysicsWorld.RaycastAmong(candidates, origin, -Vector3.UnitY, 5, out var after));
        Assert.Equal(2f, before.Distance, 0.001f);
        Assert.Equal(1.5f, after.Distance, 0.001f);
    }

    [Fact]
    public void GatheredRay_StartingInsideABox_HitsAtZeroWithoutNormal()
    {
        var scene = new PhysicsScene();
        scene.Add(PhysicsScene.Ground());
        scene.Start();
        scene.Steps(1);
        var candidates = new List<ColliderEntry>();
        scene.Runtime.Physics.GatherRayCandidates(new Vector3(-1), new Vector3(1), default, candidates);

        // The origin is 0.2 below the ground's top, inside the box. There is no entry face, so the
        // hit has distance 0 and a zero normal; callers cannot count on a unit normal.
        Assert.True(PhysicsWorld.RaycastAmong(candidates, new Vector3(0, -0.2f, 0), -Vector3.UnitY, 2, out var hit));
        Assert.Equal(0f, hit.Distance);
        Assert.Equal(Vector3.Zero, hit.Normal);
    }

    [Fact]
    public void Runtime_Dispose_FreesThePhysicsWorld_AndMayBeCalledTwice()
    {
        var scene = new PhysicsScene();
        scene.Add(PhysicsScene.Ground());
        scene.Start();
        scene.Steps(2);

        scene.Runtime.Dispose();
        // The second call must do nothing harmful, as an owner may dispose a runtime that is
        // already closed.
        scene.Runtime.Dispose();

        Assert.True(scene.Runtime.Physics.Jitter.IsDisposed);
    }
}
