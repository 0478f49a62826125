/*
 * Checks contact reports, linear drag and the link between an object's pose and its body, one
 * class for each. Scenes are built, started and then run in steps of 0.02 s, so 50 steps are one
 * second. Recorder components collect the contacts their object hears of. Where a test sets a
 * velocity or pose, it does so between steps and judges the outcome after later ones.
 */
using System.Numerics;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;

namespace Curbside.Engine.Tests.Physics;

public class ContactReportTests
{
    /// <summary>
    /// Both boxes of the crate touch the ground, yet contacts belong to the pair of bodies, not of
    /// shapes. Each side hears one report, and 6 s of resting adds none.
    /// </summary>
    [Fact]
    public void Contact_ReportsOncePerBodyPair_WhenBodyWithTwoShapesLandsAndRests()
    {
        var scene = new PhysicsScene();
        var ground = scene.Add(PhysicsScene.Ground());
        var onGround = ground.Add(new Recorder());
        var crate = PhysicsScene.Box("Crate", new Vector3(0, 1.5f, 0), new Vector3(2, 1, 1), mass: 50);
        crate.Add(new BoxCollider { Size = new Vector3(1, 1, 2), Center = new Vector3(0.5f, 0, 0) });
        var onCrate = crate.Add(new Recorder());
        scene.Add(crate);
        scene.Start();
        scene.Steps(300);

        var contact = Assert.Single(onCrate.Contacts);
        Assert.Same(ground, contact.Other);
        Assert.Same(crate, Assert.Single(onGround.Contacts).Other);
    }

    /// <summary>
    /// The ball has radius 0.5, so y must be the surface height plus 0.5 for it to start at rest.
    /// It joins the scene unstarted; the caller calls Start.
    /// </summary>
    private static (SceneObject Ball, RigidBody Body, Recorder Heard) DropBall(PhysicsScene scene, float y)
    {
        var ball = new SceneObject("Ball") { LocalPosition = new Vector3(0, y, 0) };
        var rb = ball.Add(new RigidBody { Mass = 10 });
        ball.Add(new SphereCollider { Radius = 0.5f });
        var rec = ball.Add(new Recorder());
        scene.Add(ball);
        return (ball, rb, rec);
    }

    // Up and back down: a hop back within 0.5 s (a bounce, a scrape that loses and finds the
    // contact) is the same touch; a longer one is a new one.
    [Theory]
    [InlineData(1.0f, 1)]
    [InlineData(2.0f, 1)]
    [InlineData(3.0f, 2)]
    [InlineData(6.0f, 2)]
    public void Contact_ReportsAgain_OnlyAfterThePairStayedApart(float upSpeed, int contacts)
    {
        var scene = new PhysicsScene();
        scene.Add(PhysicsScene.Ground());
        var (_, rb, rec) = DropBall(scene, 0.5f);
        scene.Start();
        scene.Steps(20);
        Assert.Single(rec.Contacts);

        // The flight lasts about 2v / g. With g near 9.81 that is 0.2 s for 1 m/s, 0.41 s for 2,
        // 0.61 s for 3 and 1.22 s for 6, so the half second falls between the second and third
        // cases. The 150 steps (3 s) leave time to land in each.
        rb.Velocity = new Vector3(0, upSpeed, 0);
        scene.Steps(150);

        Assert.Equal(contacts, rec.Contacts.Count);
    }

    // A pair is counted once whichever of its bodies Jitter2 names first: counted twice on begin and
    // once on end, it would never part and the second landing would go unheard.
    [Theory]
    [InlineData(0f, 1.0f, 1)]
    [InlineData(0f, 6.0f, 2)]
    [InlineData(200f, 1.0f, 1)]
    [InlineData(200f, 6.0f, 2)]
    public void Contact_CountsEachPairOnce_OnStaticAndMovingBases(float baseMass, float upSpeed, int contacts)
    {
        var scene = new PhysicsScene();
        var ground = scene.Add(PhysicsScene.Ground());
        // The slab's top is at 0.5, so a ball at 1.0 just touches it. Mass 0 makes the slab
        // static, 200 a moving body.
        var slab = scene.Add(PhysicsScene.Box("Slab", new Vector3(0, 0.25f, 0), new Vector3(6, 0.5f, 6), mass: baseMass));
        var onSlab = slab.Add(new Recorder());
        var (ball, rb, rec) = DropBall(scene, 1.0f);
        scene.Start();
        scene.Steps(20);

        rb.Velocity = new Vector3(0, upSpeed, 0);
        scene.Steps(150);

        Assert.Equal(contacts, rec.Contacts.Count(c => c.Other == slab));
        // Contacts are filtered by partner because a slab with mass also rests on the ground and
        // may report that.
        Assert.Equal(contacts, onSlab.Contacts.Count(c => c.Other == ball));
        Assert.DoesNotContain(rec.Contacts, c => c.Other == ground);
    }

    [Fact]
    public void Contact_IsNotReported_ForTriggers()
    {
        var scene = new PhysicsScene();
        var box = PhysicsScene.Box("Crate", new Vector3(0, 3, 0), Vector3.One, mass: 10);
        var rec = box.Add(new Recorder());
        scene.Add(box);
        scene.Add(PhysicsScene.Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true));
        scene.Start();
        scene.Steps(60);
        Assert.Empty(rec.Contacts);
        // There is no ground in this scene. The zone spans y 0 to 2, so a crate below 0 has gone
        // right through it without a report.
        Assert.True(box.Position.Y < 0, "the crate fell through the trigger");
    }
}

public class LinearDragTests
{
    /// <summary>
    /// Each step multiplies the speed by 1 - drag * 0.02, but not by less than 0. Drag 0.05 gives
    /// 0.999, and ten steps turn 10 into about 9.90. Drag 500 gives 1 - 10 = -9, which must stop
    /// the body; used as it is, it would reverse and speed it up.
    /// </summary>
    [Theory]
    [InlineData(500f, 0f, 0.001f)]
    [InlineData(0.05f, 9.9f, 10f)]
    [InlineData(0f, 10f, 10f)]
    public void LinearDrag_ScalesSpeed_ByOneMinusDragTimesStep(float drag, float minSpeed, float maxSpeed)
    {
        var scene = new PhysicsScene();
        var box = PhysicsScene.Box("Sled", new Vector3(0, 5, 0), Vector3.One, mass: 100);
        var rb = box.GetComponent<RigidBody>()!;
        // Gravity is off so that drag alone changes the speed.
        rb.UseGravity = false;
        scene.Add(box);
        scene.Start();
        scene.Steps(1);
        rb.Velocity = new Vector3(10, 0, 0);
        rb.LinearDrag = drag;
        scene.Steps(10);
        Assert.InRange(rb.Velocity.Length(), minSpeed, maxSpeed);
    }

    [Fact]
    public void LinearDrag_OfFiveHundred_HoldsAFallingBodyInPlace()
    {
        var scene = new PhysicsScene();
        var box = PhysicsScene.Box("Crate", new Vector3(0, 5, 0), Vector3.One, mass: 100);
        var rb = box.GetComponent<RigidBody>()!;
        rb.LinearDrag = 500;
        scene.Add(box);
        scene.Start();
        // In this second a free body would fall nearly 5 m.
        scene.Steps(50);
        Assert.InRange(box.Position.Y, 4.99f, 5.01f);
        rb.LinearDrag = 0.05f;
        // With drag low again the body must fall at once. This fails too if it went to sleep while
        // held still, hence the awake state in the message.
        scene.Steps(75);
        Assert.True(box.Position.Y < 1f, $"y {box.Position.Y} awake {rb.IsAwake}");
    }
}

public class PoseSyncTests
{
    [Fact]
    public void Body_TeleportsAtRest_WhenCodeMovesItsObject()
    {
        var scene = new PhysicsScene();
        scene.Add(PhysicsScene.Ground());
        var box = PhysicsScene.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, mass: 100);
        var rb = box.GetComponent<RigidBody>()!;
        scene.Add(box);
        scene.Start();
        scene.Steps(5);
        rb.Velocity = new Vector3(5, 0, 0);
        // Setting the pose from code is a teleport: the body takes the new place and loses its
        // velocity. With 5 m/s kept it would slide well past the 0.02 allowed below.
        box.SetPose(new Vector3(30, 0.5f, 10), Quaternion.CreateFromYawPitchRoll(1f, 0, 0));
        scene.Steps(20);
        Assert.InRange(Vector3.Distance(box.Position, new Vector3(30, 0.5f, 10)), 0, 0.02f);
        Assert.True(rb.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Body_RestartsAtObjectPose_WhenReactivated()
    {
        var scene = new PhysicsScene();
        scene.Add(PhysicsScene.Ground());
        var box = PhysicsScene.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, mass: 100);
        var rb = box.GetComponent<RigidBody>()!;
        scene.Add(box);
        scene.Start();
        scene.Steps(2);
        rb.Velocity = new Vector3(5, 0, 0);
        scene.Steps(1);
        box.SetActive(false);
        // The object moves while its body is out of the world. On return the body must start from
        // the object's pose, not from where it left, and without the old 5 m/s, which could carry
        // it up to 1 m in ten steps.
        box.Position = new Vector3(-20, 0.5f, 0);
        scene.Steps(3);
        box.SetActive(true);
        scene.Steps(10);
        Assert.InRange(box.Position.X, -20.01f, -19.99f);
    }
}
