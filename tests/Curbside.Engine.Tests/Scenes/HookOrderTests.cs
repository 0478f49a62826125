/*
 * Pins down when component hooks run, relative to each other and to the frame. Probe components
 * write labelled entries to a HookLog or count their calls, TestGame steps the frames, and the
 * tests compare the entries per frame, where frame 0 is the load. Frames last 1/60 s and physics
 * steps 0.02 s, so the two do not line up one to one.
 */
using Curbside.Engine.Scenes;
using Curbside.Engine.Tests.TestKit;
using Curbside.Engine.Timing;

namespace Curbside.Engine.Tests.Scenes;

public class HookOrderTests
{
    [Fact]
    public void Frame_RunsHooksInDocumentedOrder_FromCreationOn()
    {
        var log = new HookLog();
        var probe = new Probe
        {
            Label = "a",
            Log = log,
            LogPhysics = true,
            Created = p =>
            {
                // A delay of zero still waits for the first frame: "fire" is logged after "first"
                // and before "update", not during the load.
                p.Invoke(nameof(Probe.Fire), 0f);
                p.StartRoutine(p.Steps("routine", Wait.NextFrame, 2));
            },
        };
        var game = TestGame.With(Make.Obj("A", probe));

        // Created and the routine's first step run during the load, before any frame.
        Assert.Equal(["a.created", "a.routine0"], log.InFrame(0));
        // Physics is absent from frame 1 because 0.0167 s has passed, less than one step; after
        // frame 2 it is 0.0333 s, enough for one.
        game.Step(2);
        Assert.Equal(["a.first", "a.fire", "a.update", "a.routine1", "a.late"], log.InFrame(1));
        // Frame 2 holds the first 0.02 s physics step, which comes before the every-frame hooks.
        Assert.Equal(["a.physics", "a.update", "a.late"], log.InFrame(2));
    }

    [Fact]
    public void FirstFrame_RunsInSameFrame_ForComponentActivatedByFirstFrameHook()
    {
        var log = new HookLog();
        var late = Make.Obj("Late", new Probe { Label = "b", Log = log }).Inactive();
        var game = TestGame.With(Make.Obj("A", new Probe { Label = "a", Log = log, FirstFrame = _ => late.SetActive(true) }), late);

        game.Step();

        // Activation runs b's created hook at once, inside a's first-frame hook, and b's
        // first-frame hook still precedes the updates.
        Assert.Equal(["a.first", "b.created", "b.first", "a.update", "b.update", "a.late", "b.late"], log.InFrame(1));
    }

    [Fact]
    public void FirstFrame_WaitsForNextFrame_ForComponentAddedDuringUpdate()
    {
        var log = new HookLog();
        var host = Make.Obj("Host");
        var game = TestGame.With(host, Make.Obj("A", new Probe
        {
            Label = "a",
            Update = p =>
            {
                // Without this guard a new probe would be added in each frame.
                if (p.UpdateCount == 1)
                    host.AddComponent(new Probe { Label = "b", Log = log });
            },
        }));

        game.Step(2);

        Assert.Equal(["b.created"], log.InFrame(1));
        Assert.Equal(["b.first", "b.update", "b.late"], log.InFrame(2));
    }

    [Fact]
    public void Hooks_NeverRun_OnInactiveObjectUntilActivated()
    {
        var probe = new Probe();
        var obj = Make.Obj("Off", probe).Inactive();
        var game = TestGame.With(obj);

        game.Step(10);
        // Counts cannot be negative, so a zero sum means that each one is zero.
        Assert.Equal(0, probe.CreatedCount + probe.FirstFrameCount + probe.UpdateCount + probe.PhysicsStepCount + probe.LateUpdateCount);

        obj.SetActive(true);
        Assert.Equal(1, probe.CreatedCount);
        // SetActive runs the created hook straight away, but the first-frame hook waits for a
        // frame.
        Assert.Equal(0, probe.FirstFrameCount);
        game.Step();
        Assert.Equal(1, probe.FirstFrameCount);
        Assert.Equal(1, probe.UpdateCount);
    }

    [Fact]
    public void CreatedAndFirstFrame_RunOnce_WhateverTheActivations()
    {
        var probe = new Probe();
        var obj = Make.Obj("A", probe);
        var game = TestGame.With(obj);

        for (var i = 0; i < 3; i++)
        {
            game.Step();
            obj.SetActive(false);
            game.Step();
            obj.SetActive(true);
        }

        game.Step();
        Assert.Equal(1, probe.CreatedCount);
        Assert.Equal(1, probe.FirstFrameCount);
        // Enabled once at the load and three times in the loop. Of the seven frames, the object is
        // active in four: one per round and the last.
        Assert.Equal(4, probe.EnabledCount);
        Assert.Equal(3, probe.DisabledCount);
        Assert.Equal(4, probe.UpdateCount);
    }

    [Fact]
    public void PhysicsHooks_SeeStepLengthAsDeltaTime()
    {
        var probe = new Probe();
        var game = TestGame.With(Make.Obj("A", probe));

        game.Step(60);

        // Sixty frames make one second, which holds 50 steps of 0.02 s.
        Assert.Equal(50, probe.PhysicsStepCount);
        Assert.All(probe.PhysicsDeltas, d => Assert.Equal(GameClock.FixedStep, d));
        // Outside the physics hooks the same clock is back to the frame's length.
        Assert.Equal(1f / 60f, probe.Clock.DeltaTime, 5);
    }
}
