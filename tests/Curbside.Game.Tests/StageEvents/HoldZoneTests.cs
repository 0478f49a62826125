/*
 * Checks three triggers that act on a car's time in a zone, using real physics contacts from
 * EventRig. Car4Stage4Trigger counts down a static time that any leave resets, Car6Stage5Trigger
 * starts a fixed delay at entry that a leave does not cancel, and MovingBarrierTrigger adds up
 * time inside across visits. Each has a builder that creates its objects, starts the rig and
 * returns them in a small holder class. Tests then move bodies with Put and count steps of 0.02 s,
 * so 50 steps are one second; a move is noticed only at the next step.
 */
using System.Numerics;
using Curbside.Engine.Animation;
using Curbside.Engine.Scenes;
using Curbside.Game.StageEvents;

namespace Curbside.Game.Tests.StageEvents;

public class HoldZoneTests
{
    private static readonly Vector3 BoxAt = new(0, 1, 0);

    private sealed class Box
    {
        public required EventRig Rig;
        public required SceneObject Phase1, Phase2, Bar;
        public required Car4Stage4Trigger Trigger;
    }

    /// <summary>
    /// Builds the hold zone with the given number of boxes, stacked in one place and sharing the
    /// same phases and bar. Ttime is static and outlives a scene, so it is set to -7 first to show
    /// that loading resets it.
    /// </summary>
    private static Box Car4(int zones = 1)
    {
        Car4Stage4Trigger.Ttime = -7f;
        var rig = new EventRig();
        var phase1 = rig.Obj("Phase1");
        var phase2 = rig.Obj("Phase2", active: false);
        var bar = rig.Obj("ParkingBar", active: false);
        Car4Stage4Trigger first = null!;
        for (var i = 0; i < zones; i++)
        {
            var t = new Car4Stage4Trigger { Phase1 = phase1, Phase2 = phase2, ParkingBar = bar };
            first ??= t;
            rig.Zone(t, BoxAt);
        }

        rig.Start();
        return new Box { Rig = rig, Phase1 = phase1, Phase2 = phase2, Bar = bar, Trigger = first };
    }

    [Fact]
    public void Car4_StartsEveryLoadAtFourSeconds_WhateverWasLeft()
    {
        Car4(); // the builder leaves -7 behind before the load
        Assert.Equal(4f, Car4Stage4Trigger.Ttime);
    }

    [Fact]
    public void Car4_ResetsAndHidesTheBar_WhenTheCarLeavesAt3Point9Seconds_AndTheNextVisitNeedsAllFour()
    {
        var b = Car4();
        b.Rig.Put(b.Rig.Car, BoxAt);
        // 195 steps take 3.9 s off the four, leaving about 0.1 s.
        b.Rig.Run(3.9);
        Assert.True(b.Bar.ActiveSelf);
        Assert.InRange(Car4Stage4Trigger.Ttime, 0.05f, 0.15f);

        b.Rig.Put(b.Rig.Car, EventRig.Away);
        b.Rig.Step();
        Assert.False(b.Bar.ActiveSelf);
        Assert.Equal(4f, Car4Stage4Trigger.Ttime);
        Assert.True(b.Phase1.ActiveSelf);
        Assert.False(b.Phase2.ActiveSelf);

        b.Rig.Put(b.Rig.Car, BoxAt);
        // 199 steps are one short of the full four seconds; had any of the first visit's 3.9 s
        // been kept, the switch would have come long before.
        b.Rig.Run(3.98);
        Assert.True(b.Phase1.ActiveSelf);
        b.Rig.Step();
        Assert.False(b.Phase1.ActiveSelf);
        Assert.True(b.Phase2.ActiveSelf);
        Assert.False(b.Bar.ActiveSelf);
    }

    [Fact]
    public void Car4_SwitchesOnTheStepTheHoldRunsOut_AndKeepsTheBarHiddenAfter()
    {
        var b = Car4();
        b.Rig.Put(b.Rig.Car, BoxAt);
        // Four seconds are 200 steps of 0.02 s, so the phase must still be closed after 199 and
        // open on the next.
        b.Rig.Step(199);
        Assert.False(b.Phase2.ActiveSelf);
        b.Rig.Step();
        Assert.True(b.Phase2.ActiveSelf);
        Assert.False(b.Phase1.ActiveSelf);

        for (var i = 0; i < 300; i++)
        {
            b.Rig.Step();
            Assert.False(b.Bar.ActiveSelf);
        }

        // The count goes on below zero while the car stays: 500 steps in all give 4 - 10 = -6. The
        // bar must not return on any of them, and each action is logged just once.
        Assert.True(Car4Stage4Trigger.Ttime < -5f);
        Assert.Equal(["Car4Stage4Trigger:bar_on", "Car4Stage4Trigger:phase2", "Car4Stage4Trigger:bar_off"], b.Rig.Actions());
    }

    [Theory]
    [InlineData("Cone")]
    [InlineData("Car")]
    public void Car4_StartsOver_WhenAnotherColliderLeavesWhileTheCarStays(string tag)
    {
        var b = Car4();
        // Beside the car with a small gap, so both are in the zone without pushing each other.
        var other = b.Rig.AddBody("Other", tag, new Vector3(2, 1, 2));
        b.Rig.Put(b.Rig.Car, BoxAt);
        b.Rig.Run(1);
        // Another "Car" inside counts down too; what matters here is the reset at its leave.
        b.Rig.Put(other, EventRig.Away);
        b.Rig.Step();
        Assert.False(b.Bar.ActiveSelf);
        // Exactly 4 although the car is still inside, so the reset has the last word in the step
        // of the leave; counting resumes one step later with 3.98.
        Assert.Equal(4f, Car4Stage4Trigger.Ttime);
        b.Rig.Step();
        Assert.True(b.Bar.ActiveSelf);
        Assert.Equal(3.98f, Car4Stage4Trigger.Ttime, 4);

        // With the step above this makes 196 counted steps, four short of the switch; the six that
        // follow pass it.
        b.Rig.Run(3.9);
        Assert.True(b.Phase1.ActiveSelf);
        b.Rig.Run(0.12);
        Assert.True(b.Phase2.ActiveSelf);
    }

    [Fact]
    public void Car4_TwoBoxesCountOneSharedTime()
    {
        var b = Car4(zones: 2);
        b.Rig.Put(b.Rig.Car, BoxAt);
        b.Rig.Run(1);
        // Both boxes subtract from the static time on each step, so one second inside costs two
        // and the hold ends after two seconds instead of four.
        Assert.InRange(Car4Stage4Trigger.Ttime, 1.99f, 2.01f);
        b.Rig.Run(1);
        Assert.True(b.Phase2.ActiveSelf);
    }

    /// <summary>
    /// The boxes stand 20 m apart here, so the cone leaves one while the car waits in the other.
    /// About one second is left by then, and the cone's leave puts all four back and hides the bar.
    /// </summary>
    [Fact]
    public void Car4_ALeaveFromEitherBoxResetsTheOther()
    {
        Car4Stage4Trigger.Ttime = 4f;
        var rig = new EventRig();
        var phase1 = rig.Obj("Phase1");
        var phase2 = rig.Obj("Phase2", active: false);
        var bar = rig.Obj("ParkingBar", active: false);
        rig.Zone(new Car4Stage4Trigger { Phase1 = phase1, Phase2 = phase2, ParkingBar = bar }, BoxAt);
        rig.Zone(new Car4Stage4Trigger { Phase1 = phase1, Phase2 = phase2, ParkingBar = bar }, new Vector3(20, 1, 0));
        rig.Start();
        var other = rig.AddBody("Cone", "", new Vector3(20, 1, 0));
        rig.Put(rig.Car, BoxAt);
        rig.Run(3);
        rig.Put(other, EventRig.Away);
        rig.Step();
        Assert.Equal(4f, Car4Stage4Trigger.Ttime);
        Assert.False(bar.ActiveSelf);
    }

    private sealed class Gate
    {
        public required EventRig Rig;
        public required SceneObject First, Second, Bar, Go;
        public required Car6Stage5Trigger Trigger;
    }

    /// <summary>
    /// Builds the delayed gate. With zoneUnderFirstPhase the trigger is a child of the phase it
    /// switches off, so the switch deactivates the trigger itself.
    /// </summary>
    private static Gate Car6(bool zoneUnderFirstPhase = false)
    {
        var rig = new EventRig();
        var first = rig.Obj("FirstPhase");
        var second = rig.Obj("SecondPhase", active: false);
        var bar = rig.Obj("ParkingBar", active: false);
        var go = rig.Obj("Go", active: false);
        var trigger = new Car6Stage5Trigger { FirstPhase = first, SecondPhase = second, ParkingBar = bar, Go = go };
        rig.Zone(trigger, BoxAt, zoneUnderFirstPhase ? first : null);
        rig.Start();
        return new Gate { Rig = rig, First = first, Second = second, Bar = bar, Go = go, Trigger = trigger };
    }

    [Fact]
    public void Car6_SwitchesFiveSecondsAfterTheEntry_EvenWhenTheCarLeftAfterOne()
    {
        var g = Car6();
        g.Rig.Put(g.Rig.Car, BoxAt);
        g.Rig.Step();
        Assert.True(g.Bar.ActiveSelf);
        g.Rig.Run(1);
        g.Rig.Put(g.Rig.Car, EventRig.Away);
        g.Rig.Step();
        Assert.False(g.Bar.ActiveSelf);
        Assert.True(g.First.ActiveSelf);

        // The entry was on step 1 and this ends on step 247; the switch is due 250 steps after the
        // entry, on step 251.
        g.Rig.Run(3.9);
        Assert.False(g.Go.ActiveSelf);
        g.Rig.Run(0.1);
        Assert.False(g.First.ActiveSelf);
        Assert.True(g.Second.ActiveSelf);
        Assert.True(g.Go.ActiveSelf);
        // Go stays on for two seconds, from step 251 to 351: this ends on step 350 and the next
        // run on 352.
        g.Rig.Run(1.96);
        Assert.True(g.Go.ActiveSelf);
        g.Rig.Run(0.04);
        Assert.False(g.Go.ActiveSelf);
    }

    [Fact]
    public void Car6_EntriesAtZeroAndThree_SwitchAtFiveAndEight_WithGoTwice()
    {
        var g = Car6();
        var goLog = new List<(int Step, bool On)>();
        g.Rig.Put(g.Rig.Car, BoxAt);
        var wasOn = false;
        for (var step = 1; step <= 600; step++)
        {
            // Both leaves come before the first switch on step 251, because a leave after it would
            // put the first phase back.
            if (step == 100)
                g.Rig.Put(g.Rig.Car, EventRig.Away);
            if (step == 151)
                g.Rig.Put(g.Rig.Car, BoxAt);
            if (step == 200)
                g.Rig.Put(g.Rig.Car, EventRig.Away);
            g.Rig.Step();
            if (g.Go.ActiveSelf != wasOn)
            {
                wasOn = g.Go.ActiveSelf;
                goLog.Add((step, wasOn));
            }
        }

        // Entries on steps 1 and 151 (0 s and 3 s): Go at 5 s, off at 7 s, on at 8 s, off at 10 s.
        Assert.Equal([(251, true), (351, false), (401, true), (501, false)], goLog);
        Assert.Equal(2, g.Rig.Actions().Count(a => a == "Car6Stage5Trigger:phase2"));
    }

    [Fact]
    public void Car6_RunsGoOff_WhenItsZoneLiesUnderTheFirstPhase()
    {
        var g = Car6(zoneUnderFirstPhase: true);
        g.Rig.Put(g.Rig.Car, BoxAt);
        g.Rig.Run(5.1);
        Assert.True(g.Go.ActiveSelf);
        // The trigger is now inactive, yet its pending call must still turn Go off two seconds
        // after the switch.
        Assert.False(g.Trigger.IsActive);

        g.Rig.Run(2.1);
        Assert.False(g.Go.ActiveSelf);
    }

    /// <summary>
    /// The car never leaves here; the other body's leave alone undoes the switch, whatever its tag.
    /// </summary>
    [Theory]
    [InlineData("Car")]
    [InlineData("Cone")]
    public void Car6_PutsTheFirstPhaseBack_WhenAnyColliderLeavesAfterTheSwitch(string tag)
    {
        var g = Car6();
        var other = g.Rig.AddBody("Other", tag, new Vector3(2, 1, 2));
        g.Rig.Put(g.Rig.Car, BoxAt);
        g.Rig.Run(5.1);
        Assert.True(g.Second.ActiveSelf);

        g.Rig.Put(other, EventRig.Away);
        g.Rig.Step();
        Assert.True(g.First.ActiveSelf);
        Assert.False(g.Second.ActiveSelf);
        Assert.Contains("Car6Stage5Trigger:phase1", g.Rig.Actions());
    }

    private sealed class Barrier
    {
        public required EventRig Rig;
        public required SceneObject Arm, Spot;
        public required Animator Animator;
        public required MovingBarrierTrigger Trigger;
    }

    /// <summary>
    /// Builds the barrier with an arm that turns 80 degrees about Z in one second. The authored
    /// time of 99 would keep it shut throughout a test if the trigger did not replace it.
    /// </summary>
    private static Barrier MovingBarrier(float authored = 99f)
    {
        var rig = new EventRig();
        var animator = new Animator { Times = [0f, 1f], Rotations = [Vector3.Zero, new Vector3(0, 0, 80)] };
        var arm = rig.Obj("Arm");
        arm.AddComponent(animator);
        var spot = rig.Obj("ParkingSpot");
        var trigger = new MovingBarrierTrigger { MovingBarrier = arm, ParkingSpot = spot, Ttime = authored };
        rig.Zone(trigger, BoxAt);
        rig.Start();
        return new Barrier { Rig = rig, Arm = arm, Spot = spot, Animator = animator, Trigger = trigger };
    }

    [Fact]
    public void Barrier_ReplacesTheAuthoredTime_OnItsFirstFrame()
    {
        var b = MovingBarrier(authored: 0.01f);
        Assert.Equal(1.5f, b.Trigger.Ttime);
    }

    [Fact]
    public void Barrier_OpensWhenTheTimeInsideAddsUpToOneAndAHalfSeconds_AcrossALeave()
    {
        var b = MovingBarrier();
        b.Rig.Put(b.Rig.Car, BoxAt);
        b.Rig.Run(1);
        b.Rig.Put(b.Rig.Car, EventRig.Away);
        // Time outside neither counts nor resets, so the half second left after the first visit is
        // still there two seconds later.
        b.Rig.Run(2);
        Assert.False(b.Animator.Enabled);
        Assert.InRange(b.Trigger.Ttime, 0.49f, 0.51f);

        b.Rig.Put(b.Rig.Car, BoxAt);
        // 50 steps were counted before, and 24 more make 1.48 s; the 25th reaches 1.5 s and opens
        // the barrier.
        b.Rig.Step(24);
        Assert.False(b.Animator.Enabled);
        Assert.True(b.Spot.ActiveSelf);
        b.Rig.Step();
        Assert.True(b.Animator.Enabled);
        Assert.False(b.Spot.ActiveSelf);

        b.Rig.Run(1.5);
        // The arm's right axis turned by 80 degrees about Z is (cos 80, sin 80), so the arctangent
        // gives back the angle. The 1.5 s run outlasts the one-second clip, so this also shows
        // that the arm holds its last pose.
        var raised = MathF.Atan2(b.Arm.Right.Y, b.Arm.Right.X) * 180f / MathF.PI;
        Assert.Equal(80f, raised, 1);
        Assert.Equal(["MovingBarrierTrigger:barrier_open"], b.Rig.Actions());
    }

    [Fact]
    public void Barrier_IgnoresCollidersNotTaggedCar()
    {
        var b = MovingBarrier();
        var other = b.Rig.AddBody("Other", "car", BoxAt);
        // Twice the time needed to open, so a body that counted would have opened it.
        b.Rig.Run(3);
        Assert.Equal(1.5f, b.Trigger.Ttime);
        Assert.False(b.Animator.Enabled);
    }
}
