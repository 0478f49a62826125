/*
 * Checks the two car wash triggers and the doors that close behind the car, by moving bodies in
 * and out of a zone and stepping the rig. Build binds either trigger to the same set of objects
 * and returns them in a Wash, so one test body serves both types. Entering hides the car, moves it
 * to the exit marker and schedules a delayed call that shows it again. The tests follow this
 * through active flags, the number of pending calls and the logged actions.
 */
using System.Numerics;
using Curbside.Engine.Scenes;
using Curbside.Game.StageEvents;

namespace Curbside.Game.Tests.StageEvents;

public class CarWashTests
{
    private static readonly Vector3 WashAt = new(0, 1, 0);
    private static readonly Vector3 Exit = new(0, 0.8f, -30);

    /// <summary>
    /// Holds the objects of one set-up, with the name and delay of the call its trigger schedules,
    /// which the tests need for counting pending calls.
    /// </summary>
    private sealed class Wash
    {
        public required EventRig Rig;
        public required Component Trigger;
        public required SceneObject Phase1, Phase2, Marker, CarWash, Camera, Door1, Door2, Zone;
        public required string Method;
        public required float Delay;

        public SceneObject Car => Rig.Car;
    }

    // The two twins differ only in their names and delay; one builder binds either.
    private static Wash Build(Type twin, bool zoneUnderPhase1 = false)
    {
        var rig = new EventRig();
        var phase1 = rig.Obj("Phase1");
        var phase2 = rig.Obj("Phase2", active: false);
        var marker = rig.Obj("CarPosition");
        marker.Position = Exit;
        // The wash and the second phase start inactive, so finding them active later shows that
        // the trigger switched them on.
        var wash = rig.Obj("CarWash", active: false);
        var camera = rig.Obj("Camera", parent: rig.Car);
        var door1 = rig.Obj("Door1");
        var door2 = rig.Obj("Door2");
        var trigger = (Component)Activator.CreateInstance(twin)!;
        // With zoneUnderPhase1 the zone becomes a child of the phase that the trigger switches
        // off, and so goes inactive with it.
        var zone = rig.Zone(trigger, WashAt, zoneUnderPhase1 ? phase1 : null);
        string method;
        float delay;
        // The two types name their car and camera fields differently, so each is bound in its own
        // case; any other type is refused at once.
        switch (trigger)
        {
            case Car2Stage5Trigger p:
                (p.Phase1, p.Phase2, p.CarPosition, p.CarWash, p.PradoRCCCamera, p.Door1, p.Door2, p.Prado) =
                    (phase1, phase2, marker, wash, camera, door1, door2, rig.Car);
                (method, delay) = ("PradoON", 23.5f);
                break;
            case CarStage5Trigger g:
                (g.Phase1, g.Phase2, g.CarPosition, g.CarWash, g.FireGTORCCCamera, g.Door1, g.Door2, g.FireGTO) =
                    (phase1, phase2, marker, wash, camera, door1, door2, rig.Car);
                (method, delay) = ("GTOON", 29f);
                break;
            default:
                throw new ArgumentException(twin.Name);
        }

        // Comes last, so the trigger has its fields bound before the scene runs.
        rig.Start();
        return new Wash
        {
            Rig = rig, Trigger = trigger, Phase1 = phase1, Phase2 = phase2, Marker = marker, CarWash = wash, Camera = camera,
            Door1 = door1, Door2 = door2, Zone = zone, Method = method, Delay = delay,
        };
    }

    public static TheoryData<Type> Twins() => [typeof(Car2Stage5Trigger), typeof(CarStage5Trigger)];

    [Theory]
    [MemberData(nameof(Twins))]
    public void Wash_HidesCarForItsDelay_ThenBringsItBackAtTheMarker_WithItsHeading(Type twin)
    {
        var w = Build(twin);
        // Only the marker's position was set, so a car turned by 0.7 radians shows whether its own
        // heading survives the move.
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        w.Car.Rotation = heading;
        w.Rig.Put(w.Car, WashAt);
        w.Rig.Step();

        Assert.False(w.Car.ActiveSelf);
        Assert.False(w.Camera.ActiveSelf);
        Assert.False(w.Door1.ActiveSelf);
        Assert.False(w.Door2.ActiveSelf);
        Assert.True(w.CarWash.ActiveSelf);
        Assert.False(w.Phase1.ActiveSelf);
        Assert.True(w.Phase2.ActiveSelf);
        Assert.Equal(Exit, w.Car.Position);
        // The dot of two unit quaternions is the cosine of half the angle between them, so 0.99999
        // allows about half a degree.
        Assert.True(Quaternion.Dot(heading, w.Car.Rotation) > 0.99999f);
        // The car's own collider went with it, so the sequence ran on one step.
        Assert.Equal(1, w.Rig.Runtime.DelayedCalls.CountPending(w.Trigger, w.Method));

        // Brackets the delay: at 23.5 s, for example, the car is still hidden at 23.46 s and back
        // 0.04 s later.
        w.Rig.Run(w.Delay - 0.04);
        Assert.False(w.Car.ActiveSelf);
        w.Rig.Run(0.04);
        Assert.True(w.Car.ActiveSelf);
        Assert.True(w.Camera.ActiveSelf);
        Assert.True(w.CarWash.ActiveSelf);
        Assert.True(w.Phase2.ActiveSelf);
        Assert.False(w.Phase1.ActiveSelf);
        // The return undoes only the hiding of car and camera; the doors and the phases stay as
        // the entry left them.
        Assert.False(w.Door1.ActiveSelf);
        var name = twin.Name;
        Assert.Equal([$"{name}:car_hidden", $"{name}:car_back"], w.Rig.Actions());
    }

    [Theory]
    [MemberData(nameof(Twins))]
    public void Wash_SchedulesOneCallPerReportedStep_FirstDueAfterTheFullDelay(Type twin)
    {
        var w = Build(twin);
        // A second "Car" collider that the wash does not hide: it is reported on every step it stays.
        var other = w.Rig.AddBody("Towed", "Car", EventRig.Away);
        w.Rig.Step();
        w.Rig.Put(other, WashAt);
        // Three steps inside the zone give three pending calls, one for each step. The step after
        // the body has left adds none.
        w.Rig.Step(3);
        w.Rig.Put(other, EventRig.Away);
        w.Rig.Step();

        Assert.Equal(3, w.Rig.Runtime.DelayedCalls.CountPending(w.Trigger, w.Method));
        // The car was moved away by the first step and is hidden, so the first call brings it back.
        w.Rig.Run(w.Delay - 0.1);
        Assert.False(w.Car.ActiveSelf);
        Assert.Equal(3, w.Rig.Runtime.DelayedCalls.CountPending(w.Trigger, w.Method));
        // The calls were scheduled one step apart, so they fall due in turn: the first shows the
        // car, and the three further steps use up the rest.
        w.Rig.Step(3);
        Assert.True(w.Car.ActiveSelf);
        Assert.True(w.Camera.ActiveSelf);
        w.Rig.Step(3);
        Assert.Equal(0, w.Rig.Runtime.DelayedCalls.CountPending(w.Trigger, w.Method));
        // Three calls ran but only one car_back is logged, so a call that finds the car already
        // back must not report it again.
        Assert.Single(w.Rig.Actions(), a => a.EndsWith(":car_back", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Twins))]
    public void Wash_BringsTheCarBack_WhenItsOwnVolumeLiesUnderPhase1(Type twin)
    {
        var w = Build(twin, zoneUnderPhase1: true);
        w.Rig.Put(w.Car, WashAt);
        w.Rig.Step();
        // The zone is now inactive in the hierarchy, yet the call it scheduled must still run, or
        // the car would stay hidden for good.
        Assert.False(w.Zone.ActiveInHierarchy);

        w.Rig.Run(w.Delay + 0.1);

        Assert.True(w.Car.ActiveSelf);
        Assert.True(w.Camera.ActiveSelf);
    }

    /// <summary>
    /// The tag has to match exactly, capitals included: car in lower case leaves the scene as it
    /// was.
    /// </summary>
    [Theory]
    [InlineData("car")]
    [InlineData("")]
    [InlineData("Player")]
    public void Wash_ChangesNothing_ForAColliderNotTaggedCar(string tag)
    {
        var w = Build(typeof(Car2Stage5Trigger));
        var other = w.Rig.AddBody("Other", tag, WashAt);
        w.Rig.Step(5);

        Assert.True(w.Car.ActiveSelf);
        Assert.True(w.Phase1.ActiveSelf);
        Assert.False(w.CarWash.ActiveSelf);
        Assert.True(w.Door1.ActiveSelf);
        Assert.Equal(0, w.Rig.Runtime.DelayedCalls.CountPending(w.Trigger, w.Method));
    }

    [Fact]
    public void Doors_CloseAtEachCarEntry_AndNeverOpen()
    {
        var rig = new EventRig();
        // An inactive door is an open one, so closing means switching it active.
        var door1 = rig.Obj("Door1", active: false);
        var door2 = rig.Obj("Door2", active: false);
        var doors = new CarWashDoorsClosed { Door1 = door1, Door2 = door2 };
        rig.Zone(doors, new Vector3(0, 1, 10));
        rig.Start();

        // This body is tagged car in lower case and shows that the doors, too, ignore anything but
        // the exact tag.
        var other = rig.AddBody("Other", "car", new Vector3(0, 1, 10));
        rig.Step(3);
        Assert.False(door1.ActiveSelf);

        rig.Put(rig.Car, new Vector3(0, 1, 10));
        // The car stays for three steps but only its entry counts, which the two logged actions at
        // the end confirm.
        rig.Step(3);
        Assert.True(door1.ActiveSelf);
        Assert.True(door2.ActiveSelf);

        rig.Put(rig.Car, EventRig.Away);
        rig.Step(3);
        // Opens one door by hand while the car is away, so the second entry has something to close
        // again.
        door1.SetActive(false);
        rig.Put(rig.Car, new Vector3(0, 1, 10));
        rig.Step();
        Assert.True(door1.ActiveSelf);
        Assert.True(door2.ActiveSelf);
        Assert.Equal(["CarWashDoorsClosed:doors_closed", "CarWashDoorsClosed:doors_closed"], rig.Actions());
    }
}
