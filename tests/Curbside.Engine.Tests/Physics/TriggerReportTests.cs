/*
 * Checks which enter, stay and leave messages a trigger volume produces, and when. Most tests
 * build a PhysicsScene with a "Spot" trigger, attach a Recorder to the trigger, to the body or to
 * both, run a number of steps and count the logged lines. Drive sets up the common case of one
 * gravity-free body and one trigger. The cases cover moving, sleeping, deactivated and reparented
 * objects, and a handler that switches the body off while messages are being sent.
 */
using System.Numerics;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;

namespace Curbside.Engine.Tests.Physics;

public class TriggerReportTests
{
    /// <summary>
    /// Spot reaches from -2 to 2 in x and z. One step runs before the velocity is set, so a mover
    /// that starts inside has already logged its enter and first stay when this returns. Extra
    /// colliders sit 0.5 apart in z and belong to the same body.
    /// </summary>
    private static (PhysicsScene Scene, SceneObject Mover, Recorder OnMover, Recorder OnTrigger) Drive(Vector3 start, Vector3 velocity, int colliders = 1)
    {
        var scene = new PhysicsScene();
        var mover = new SceneObject("Mover", "Car") { LocalPosition = start };
        var rb = mover.Add(new RigidBody { Mass = 100, UseGravity = false });
        for (var i = 0; i < colliders; i++)
            mover.Add(new BoxCollider { Size = new Vector3(1, 1, 1), Center = new Vector3(0, 0, i * 0.5f) });
        var onMover = mover.Add(new Recorder());
        var trigger = PhysicsScene.Box("Spot", new Vector3(0, 0.5f, 0), new Vector3(4, 2, 4), tag: "Bay", trigger: true);
        var onTrigger = trigger.Add(new Recorder());
        scene.Add(mover);
        scene.Add(trigger);
        scene.Start();
        scene.Steps(1);
        rb.Velocity = velocity;
        return (scene, mover, onMover, onTrigger);
    }

    [Fact]
    public void Trigger_ReportsEnterStayEveryStepThenLeave_WhenBodyDrivesThrough()
    {
        // 5 m/s across a 4 m volume with a 1 m box: overlap for 5 m of travel, 50 steps.
        var (scene, _, onMover, onTrigger) = Drive(new Vector3(-6, 0.5f, 0), new Vector3(5, 0, 0));
        // At 0.1 m a step, 150 steps carry the mover from x = -6 to about 9, well past x = 2.5
        // where the overlap ends.
        scene.Steps(150);

        foreach (var log in new[] { onMover.Log, onTrigger.Log })
        {
            Assert.Single(log, l => l.StartsWith("enter", StringComparison.Ordinal));
            Assert.Single(log, l => l.StartsWith("left", StringComparison.Ordinal));
            var stays = log.Count(l => l.StartsWith("stay", StringComparison.Ordinal));
            Assert.InRange(stays, 49, 51);
            Assert.StartsWith("enter", log[0], StringComparison.Ordinal);
            Assert.StartsWith("stay", log[1], StringComparison.Ordinal);
            // The mover first touches at x = -2.5, 3.5 m from its start, which is around step 36.
            // The step number thus has two digits, and the last four characters are a space, the @
            // and that number.
            Assert.Equal(log[0][^4..], log[1][^4..]); // the entry step has its stay
            Assert.StartsWith("left", log[^1], StringComparison.Ordinal);
        }

        // Each side logs the name of the other object, never its own.
        Assert.Contains("stay Spot", onMover.Log[1], StringComparison.Ordinal);
        Assert.Contains("stay Mover", onTrigger.Log[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Trigger_GivesTwoStaysPerStep_WhenTwoCollidersOfOneBodyOverlap()
    {
        var (scene, _, onMover, onTrigger) = Drive(new Vector3(0, 0.5f, 0), Vector3.Zero, colliders: 2);
        // The step inside Drive has already logged messages; clearing them leaves exactly 10 steps
        // times 2 colliders.
        onMover.Log.Clear();
        onTrigger.Log.Clear();
        scene.Steps(10);
        Assert.Equal(20, onMover.Count("stay"));
        Assert.Equal(20, onTrigger.Count("stay"));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(12)] // past the few pairs a step looks up by scanning
    public void Trigger_ReportsEachColliderOnce_WhenManyCollidersEnterStayAndLeave(int colliders)
    {
        var scene = new PhysicsScene();
        var mover = new SceneObject("Mover") { LocalPosition = new Vector3(0, 0.5f, 0) };
        var rb = mover.Add(new RigidBody { Mass = 100, UseGravity = false });
        // Lays the boxes out in rows of four: i = 5 gives column 1, row 1, so the centre is (0.3,
        // 0, 0.3). With 0.2 boxes at 0.3 spacing none touch each other, and all start inside the
        // trigger.
        for (var i = 0; i < colliders; i++)
            mover.Add(new BoxCollider { Size = new Vector3(0.2f, 0.2f, 0.2f), Center = new Vector3(i % 4 * 0.3f, 0, i / 4 * 0.3f) });
        var onMover = mover.Add(new Recorder());
        var trigger = PhysicsScene.Box("Spot", new Vector3(0, 0.5f, 0), new Vector3(4, 2, 4), trigger: true);
        var onTrigger = trigger.Add(new Recorder());
        scene.Add(mover);
        scene.Add(trigger);
        scene.Start();
        scene.Steps(10);
        // At 0.2 m a step, 60 steps cover about 12 m, while the rearmost box needs only 2.1 m to
        // clear the face at x = 2.
        rb.Velocity = new Vector3(10, 0, 0);
        scene.Steps(60);

        foreach (var rec in new[] { onMover, onTrigger })
        {
            // Enter and leave are counted per collider and not per body, so 12 colliders must give
            // 12 of each.
            Assert.Equal(colliders, rec.Count("enter"));
            Assert.Equal(colliders, rec.Count("left"));
            // Ten steps at rest inside, every collider each step, and more while driving out.
            Assert.True(rec.Count("stay") >= 10 * colliders);
        }
    }

    [Fact]
    public void Trigger_KeepsReportingStay_WhenBodyRestsAsleepInside()
    {
        var scene = new PhysicsScene();
        scene.Add(PhysicsScene.Ground());
        var box = PhysicsScene.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, mass: 50);
        var trigger = PhysicsScene.Box("Spot", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var rec = trigger.Add(new Recorder());
        scene.Add(box);
        scene.Add(trigger);
        scene.Start();
        scene.Steps(200);
        var rb = box.GetComponent<RigidBody>()!;
        // The test proves nothing unless the body is really asleep, so this is checked before
        // counting starts.
        Assert.False(rb.IsAwake);
        rec.Log.Clear();
        scene.Steps(100);
        // One collider gives one stay a step, asleep or not.
        Assert.Equal(100, rec.Count("stay"));
        Assert.Equal(0, rec.Count("left"));
    }

    [Fact]
    public void Trigger_ReportsASleepingBody_WhenTheTriggerIsSwitchedOnAroundIt_AndDropsItSilentlyWhenSwitchedOff()
    {
        var scene = new PhysicsScene();
        scene.Add(PhysicsScene.Ground());
        var box = scene.Add(PhysicsScene.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, mass: 50));
        var trigger = PhysicsScene.Box("Spot", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        // The trigger is off while the crate settles, so the crate falls asleep without ever
        // having been reported.
        trigger.SetActive(false);
        var rec = box.Add(new Recorder());
        scene.Add(trigger);
        scene.Start();
        scene.Steps(150);
        Assert.False(box.GetComponent<RigidBody>()!.IsAwake);

        trigger.SetActive(true);
        scene.Steps(3);
        // The enter and the first stay come in the same step, so three steps give one enter and
        // three stays.
        Assert.Equal(1, rec.Count("enter"));
        Assert.Equal(3, rec.Count("stay"));
        trigger.SetActive(false);
        scene.Steps(3);
        Assert.Equal(3, rec.Count("stay"));
        // Switching a trigger off ends the overlap without a leave message, so handlers cannot
        // count on one to undo what they did on enter.
        Assert.Equal(0, rec.Count("left"));
    }

    [Fact]
    public void Trigger_DropsPairWithoutLeave_WhenOverlappingObjectIsDeactivated_AndEntersAgainOnReactivation()
    {
        var (scene, mover, _, onTrigger) = Drive(new Vector3(0, 0.5f, 0), Vector3.Zero);
        scene.Steps(5);
        mover.SetActive(false);
        // Cleared after the switch-off, so the log covers only the five steps run while the mover
        // is inactive.
        onTrigger.Log.Clear();
        scene.Steps(5);
        Assert.Empty(onTrigger.Log);

        mover.SetActive(true);
        scene.Steps(2);
        // The pair was forgotten while the mover was off, so it counts as new: one enter, with a
        // stay in each of the two steps.
        Assert.Equal(1, onTrigger.Count("enter"));
        Assert.Equal(2, onTrigger.Count("stay"));
        Assert.Equal(0, onTrigger.Count("left"));
    }

    [Fact]
    public void Trigger_StopsReportingMidStep_WhenHandlerDeactivatesTheCar()
    {
        var scene = new PhysicsScene();
        var car = PhysicsScene.Box("Car", new Vector3(0, 0.5f, 0), Vector3.One, mass: 100);
        car.GetComponent<RigidBody>()!.UseGravity = false;
        // A second overlapping collider means two stays would be due in the same step.
        car.Add(new BoxCollider { Size = Vector3.One, Center = new Vector3(0, 0, 0.2f) });
        var trigger = PhysicsScene.Box("Wash", new Vector3(0, 0.5f, 0), new Vector3(4, 2, 4), trigger: true);
        var hider = trigger.Add(new HideOnStay { Target = car });
        scene.Add(car);
        scene.Add(trigger);
        scene.Start();
        scene.Steps(3);
        // The first stay hides the car, so the second collider's stay in that step must be
        // dropped, and the two later steps add none.
        Assert.Equal(1, hider.Calls);
    }

    [Fact]
    public void Trigger_IgnoresStaticCollidersAndOtherTriggers()
    {
        var scene = new PhysicsScene();
        scene.Add(PhysicsScene.Ground());
        // Wall and Zone both overlap Spot but have no body, so neither may be reported.
        scene.Add(PhysicsScene.Box("Wall", new Vector3(0, 1, 0), Vector3.One));
        scene.Add(PhysicsScene.Box("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true));
        var trigger = PhysicsScene.Box("Spot", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var rec = trigger.Add(new Recorder());
        scene.Add(trigger);
        scene.Start();
        scene.Steps(10);
        Assert.Empty(rec.Log);
    }

    [Fact]
    public void Trigger_ReachesColliderObjectAndBodyObject_WhenColliderIsOnAChild()
    {
        var scene = new PhysicsScene();
        var root = new SceneObject("Car", "Car") { LocalPosition = new Vector3(0, 0.5f, 0) };
        root.Add(new RigidBody { Mass = 100, UseGravity = false });
        var onRoot = root.Add(new Recorder());
        // The collider is on the child and the body on the root, so the message has two objects to
        // reach.
        var child = new SceneObject("Bumper");
        child.Add(new BoxCollider { Size = Vector3.One });
        var onChild = child.Add(new Recorder());
        root.AddChild(child);
        var trigger = PhysicsScene.Box("Spot", new Vector3(0, 0.5f, 0), new Vector3(4, 2, 4), trigger: true);
        scene.Add(root);
        scene.Add(trigger);
        scene.Start();
        scene.Steps(1);
        Assert.Equal(["enter Spot @1", "stay Spot @1"], onRoot.Log);
        // Both objects hear the same messages, once each, though there is only one collider.
        Assert.Equal(onRoot.Log, onChild.Log);
    }

    // A trigger is looked at again only when its world pose may have changed: a move of any
    // ancestor must count, the bay gate's (a child trigger under a static bay) as much as a parent's.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Trigger_FollowsAnAncestorsMove_OverASleepingBody(int depth)
    {
        var scene = new PhysicsScene();
        scene.Add(PhysicsScene.Ground());
        var box = scene.Add(PhysicsScene.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, mass: 50));
        var rec = box.Add(new Recorder());
        var top = new SceneObject("Lot") { LocalPosition = new Vector3(20, 0, 0) };
        var parent = top;
        // Runs depth - 1 times: depth 1 puts the trigger directly under Lot, depth 2 puts Row1
        // between them.
        for (var i = 1; i < depth; i++)
        {
            var next = new SceneObject($"Row{i}");
            parent.AddChild(next);
            parent = next;
        }

        var trigger = PhysicsScene.Box("Spot", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        parent.AddChild(trigger);
        scene.Add(top);
        scene.Start();
        scene.Steps(150);
        Assert.False(box.GetComponent<RigidBody>()!.IsAwake);
        Assert.Equal(0, rec.Count("enter"));

        // Only the topmost object moves; the trigger's own local position stays (0, 1, 0), while
        // its world position goes from x = 20 to 0, around the sleeping crate.
        top.LocalPosition = Vector3.Zero;
        scene.Steps(3);
        Assert.Equal(1, rec.Count("enter"));
        Assert.Equal(3, rec.Count("stay"));

        top.LocalPosition = new Vector3(-20, 0, 0);
        scene.Steps(3);
        Assert.Equal(3, rec.Count("stay"));
        // Moving the trigger away does report a leave, unlike switching it off.
        Assert.Equal(1, rec.Count("left"));
    }

    /// <summary>
    /// Switches its target off from inside the stay message, while the step is still reporting.
    /// Target must be set before the first stay arrives.
    /// </summary>
    private sealed class HideOnStay : Component
    {
        public SceneObject? Target;

        public int Calls { get; private set; }

        protected override void OnTriggerStay(Collider other)
        {
            // Counted before the switch-off, so a stay that still arrives afterwards would show as
            // a second call.
            Calls++;
            Target!.SetActive(false);
        }
    }
}
