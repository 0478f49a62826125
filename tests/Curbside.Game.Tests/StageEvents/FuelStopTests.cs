/*
 * Checks five fuel stop triggers that behave alike: a car's entry turns its controls off and
 * brakes it with heavy drag, and about eight seconds later the second phase replaces the first.
 * Build puts one trigger type into a small scene, binds its fields and runs a first step; the
 * tests then send entries through Station.Enter and advance time with the host. No physics contact
 * is involved, so an entry happens exactly when a test asks for one. Results are read from active
 * flags, drag and the count of pending delayed calls.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Hosting;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Testing;
using Curbside.Game.StageEvents;
using Curbside.Game.Tests.Gameplay;

namespace Curbside.Game.Tests.StageEvents;

public class FuelStopTests
{
    private sealed class Station
    {
        public required GameRuntime Runtime;
        public required HeadlessHost Host;
        public required Component Trigger;
        public required SceneObject First, Second, Anim, Spot, Controls, Car;
        public required Collider CarBody;

        public RigidBody Body => Car.GetComponent<RigidBody>()!;

        /// <summary>
        /// Sends the entry message straight to the trigger, with the car's own collider unless
        /// another is passed; the zone object has no collider to touch.
        /// </summary>
        public void Enter(Collider? who = null) => Messages.TriggerEntered(Trigger, who ?? CarBody);
    }

    /// <summary>
    /// Takes the trigger as a Type so that one test body can serve them all. The scene callback
    /// fills in the station, so it is set only once Start has run.
    /// </summary>
    private static Station Build(Type member)
    {
        var runtime = new GameRuntime();
        Station? station = null;
        runtime.Scenes.Register("GamePlay", scene =>
        {
            var first = GameplayHarness.Obj("FirstPhase");
            var second = GameplayHarness.Obj("SecondPhase", active: false);
            var anim = GameplayHarness.Obj("FuelAnim", active: false);
            var spot = GameplayHarness.Obj("Spot");
            var controls = GameplayHarness.Obj("Controls");
            var car = GameplayHarness.Obj("Car", tag: "Car");
            // A starting drag of 0.3 tells an untouched car from a stopped one (500) and a
            // released one (0.05).
            car.AddComponent(new RigidBody { LinearDrag = 0.3f });
            var body = (Collider)car.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.4f, 4.2f) });
            var zone = GameplayHarness.Obj("FuelZone");
            var trigger = (Component)Activator.CreateInstance(member)!;
            var bound = new Dictionary<string, SceneObject>
            {
                ["FirstPhase"] = first, ["SecondPhase"] = second, ["FuelAnim"] = anim,
                ["ParkingSpot"] = spot, ["Controls"] = controls, ["Car"] = car,
            };
            // Each member has its own fields (as the scene binds them by name), so they are set by name.
            foreach (var field in member.GetFields())
                field.SetValue(trigger, bound[field.Name]);

            zone.AddComponent(trigger);
            foreach (var o in new[] { first, second, anim, spot, controls, car, zone })
                scene.AddRoot(o);
            station = new Station
            {
                Runtime = runtime, Host = new HeadlessHost(runtime), Trigger = trigger,
                First = first, Second = second, Anim = anim, Spot = spot, Controls = controls, Car = car, CarBody = body,
            };
        });
        Assert.True(runtime.Start("GamePlay"));
        station!.Host.Step();
        return station;
    }

    /// <summary>
    /// The flag says whether the type has a ParkingSpot field; a type without one leaves the spot
    /// showing.
    /// </summary>
    public static TheoryData<Type, bool> Members() => new()
    {
        { typeof(Car1Stage4Trigger), true },
        { typeof(Car2Stage4Trigger), true },
        { typeof(Car5Stage1Trigger), true },
        { typeof(Car6Stage4Trigger), false },
        { typeof(Car7Stage5Trigger), false },
    };

    [Theory]
    [MemberData(nameof(Members))]
    public void Entry_StopsCar_AndSecondPhaseOpens8SecondsLater(Type member, bool hidesSpot)
    {
        var s = Build(member);
        s.Enter();

        Assert.False(s.Controls.ActiveSelf);
        Assert.True(s.Anim.ActiveSelf);
        Assert.Equal(!hidesSpot, s.Spot.ActiveSelf);
        Assert.Equal(500f, s.Body.LinearDrag);
        // Brackets the wait: the first phase still stands at 7.95 s and is gone by 8.05 s.
        s.Host.Run(7.95);
        Assert.True(s.First.ActiveSelf);
        Assert.False(s.Second.ActiveSelf);
        s.Host.Run(0.1);
        Assert.False(s.First.ActiveSelf);
        Assert.True(s.Second.ActiveSelf);
        Assert.True(s.Controls.ActiveSelf);
        Assert.True(s.Anim.ActiveSelf);
        // The release sets its own low drag and does not bring back the 0.3 the car came with.
        Assert.Equal(0.05f, s.Body.LinearDrag);
    }

    /// <summary>
    /// The tag must match exactly: another case, an empty tag or a trailing space does not count.
    /// </summary>
    [Theory]
    [InlineData("car")]
    [InlineData("")]
    [InlineData("Car ")]
    public void Entry_IgnoresCollidersNotTaggedCar(string tag)
    {
        var s = Build(typeof(Car5Stage1Trigger));
        var other = (Collider)GameplayHarness.Obj("Other", tag: tag).AddComponent(new BoxCollider());
        s.Enter(other);

        Assert.True(s.Controls.ActiveSelf);
        Assert.False(s.Anim.ActiveSelf);
        Assert.Equal(0.3f, s.Body.LinearDrag);
        Assert.Equal(0, s.Runtime.DelayedCalls.CountPending(s.Trigger, "SecondPhaseStart"));
    }

    [Fact]
    public void SecondEntry_StartsAnotherStopOfItsOwn()
    {
        var s = Build(typeof(Car5Stage1Trigger));
        s.Enter();
        s.Host.Run(3);
        s.Enter();
        // The entries are at 0 s and 3 s, so this reaches 7.95 s. The first call releases the car
        // by 8.05 s although the second stop is only five seconds old, and the second call stays
        // pending until 11 s.
        s.Host.Run(4.95);
        Assert.Equal(500f, s.Body.LinearDrag);
        s.Host.Run(0.1);
        Assert.Equal(0.05f, s.Body.LinearDrag);
        Assert.True(s.Controls.ActiveSelf);
        Assert.Equal(1, s.Runtime.DelayedCalls.CountPending(s.Trigger, "SecondPhaseStart"));
        s.Host.Run(3);
        Assert.Equal(0, s.Runtime.DelayedCalls.CountPending(s.Trigger, "SecondPhaseStart"));
    }

    [Fact]
    public void Entry_WithAnUnboundField_StopsAtThatStep()
    {
        var s = Build(typeof(Car5Stage1Trigger));
        // The null spot ends the handler midway: controls and animation have already switched,
        // while the drag and the delayed call come later and never happen. Changing the order of
        // the handler's steps changes these results.
        typeof(Car5Stage1Trigger).GetField("ParkingSpot")!.SetValue(s.Trigger, null);
        s.Enter();

        Assert.False(s.Controls.ActiveSelf);
        Assert.True(s.Anim.ActiveSelf);
        Assert.Equal(0.3f, s.Body.LinearDrag);
        Assert.Equal(0, s.Runtime.DelayedCalls.CountPending(s.Trigger, "SecondPhaseStart"));
    }

    [Theory]
    [MemberData(nameof(Members))]
    public void Member_IsAPlainComponent_WithItsFieldsInTheirDeclaredOrder(Type member, bool hidesSpot)
    {
        string[] expected = hidesSpot
            ? ["FirstPhase", "SecondPhase", "FuelAnim", "ParkingSpot", "Controls", "Car"]
            : ["FirstPhase", "SecondPhase", "FuelAnim", "Controls", "Car"];

        Assert.Equal(typeof(Component), member.BaseType);
        // Reflection promises no field order, so the metadata token, which follows declaration
        // order, sorts the names.
        Assert.Equal(expected, member.GetFields().OrderBy(f => f.MetadataToken).Select(f => f.Name));
    }
}
