using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Hosting;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;
using Curbside.Game.Gameplay;
using Curbside.Game.Outcome;
using Curbside.Game.Props;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>Why the goal bay does not count the car, as the player is told, with the car placed by hand in a real physics scene.</summary>
public class ParkingReasonTests
{
    // A 2.8 × 5.6 goal bay, turned a little; a free bay of the same size 4 m to its right and a
    // marked box with an event's trigger in it 4 m to its left; a 1.8 × 4.2 car.
    private sealed class Lot
    {
        public required GameRuntime Runtime;
        public required ParkingBayGate Gate;
        public required SceneObject Car, Bay, Other, HoldBox;

        public Parked Parked => Car.GetComponent<Parked>()!;

        /// <summary>Puts the car at (dx, dz) in the bay's frame, turned by yaw degrees, and lets a few steps pass.</summary>
        public void Place(SceneObject bay, float dx, float dz, float yawDegrees)
        {
            Car.Position = bay.TransformPoint(new Vector3(dx, 0.3f, dz));
            Car.Rotation = bay.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
            for (var i = 0; i < 10; i++)
                Runtime.RunFrame(0.02);
        }
    }

    private static Lot Build()
    {
        GameplayHarness.ResetStatics();
        var runtime = new GameRuntime(events: new EventLog(record: true));
        _ = new HeadlessHost(runtime);
        var stage = new SceneObject("Stage");
        var bay = new SceneObject("Goal") { LocalPosition = new Vector3(10, 0, -20), LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f) };
        bay.AddComponent(new BayMarking { Width = 2.8f, Length = 5.6f });
        var trigger = new SceneObject("Trigger", "Car1Stage1");
        trigger.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2.8f, 1.2f, 5.6f) });
        bay.AddChild(trigger);
        var vehicles = new SceneObject("Vehicles");
        var gate = new ParkingBayGate { Trigger = trigger, BayWidth = 2.8f, BayLength = 5.6f, Vehicles = vehicles };
        bay.AddComponent(gate);
        var other = new SceneObject("Bay") { LocalPosition = bay.TransformPoint(new Vector3(4, 0, 0)), LocalRotation = bay.LocalRotation };
        other.AddComponent(new BayMarking { Width = 2.8f, Length = 5.6f });
        var box = new SceneObject("HoldBox") { LocalPosition = bay.TransformPoint(new Vector3(-4, 0, 0)), LocalRotation = bay.LocalRotation };
        box.AddComponent(new BayMarking { Width = 2.8f, Length = 5.6f });
        var zone = new SceneObject("HoldZone") { LocalPosition = box.LocalPosition + new Vector3(0, 0.8f, 0) };
        zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2.6f, 1.2f, 5.2f) });
        stage.AddChild(bay);
        stage.AddChild(other);
        stage.AddChild(box);
        stage.AddChild(zone);
        var car = new SceneObject("Car1", "Car") { LocalPosition = new Vector3(-40, 0.3f, 40) };
        car.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        car.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.4f, 4.2f), Center = new Vector3(0, 0.7f, 0) });
        car.AddComponent(new Parked());
        vehicles.AddChild(car);
        var stages = new SceneObject("Car1Stages");
        stages.AddChild(stage);
        runtime.Scenes.Register("Lot", s =>
        {
            s.AddRoot(stages);
            s.AddRoot(vehicles);
        });
        Assert.True(runtime.Start("Lot"));
        runtime.RunFrame(0.02);
        return new Lot { Runtime = runtime, Gate = gate, Car = car, Bay = bay, Other = other, HoldBox = box };
    }

    public static TheoryData<string, float, float, float, ParkingReason, string> Places() => new()
    {
        { "goal", 0f, 0f, 0f, ParkingReason.Parked, "" },
        { "goal", 0f, 0f, 180f, ParkingReason.Parked, "" },
        { "goal", 0.3f, -0.4f, 3f, ParkingReason.Parked, "" },
        { "goal", 0f, -0.9f, 0f, ParkingReason.FrontOver, ParkingBayGate.FrontOver },
        { "goal", 0f, 0.9f, 0f, ParkingReason.RearOver, ParkingBayGate.RearOver },
        { "goal", 0f, 0.9f, 180f, ParkingReason.FrontOver, ParkingBayGate.FrontOver },
        { "goal", -0.7f, 0f, 0f, ParkingReason.TooFarLeft, ParkingBayGate.TooFarLeft },
        { "goal", 0.7f, 0f, 0f, ParkingReason.TooFarRight, ParkingBayGate.TooFarRight },
        { "goal", 0.7f, 0f, 180f, ParkingReason.TooFarLeft, ParkingBayGate.TooFarLeft },
        // Askew in the middle: straightening is the fix, not a side.
        { "goal", 0f, 0f, 20f, ParkingReason.NotSquare, ParkingBayGate.NotSquare },
        { "goal", 0.4f, 0.2f, -18f, ParkingReason.NotSquare, ParkingBayGate.NotSquare },
        // Askew and off to one side so far that straight it would still be over: the side is the fix.
        { "goal", 0.6f, 0f, 8f, ParkingReason.TooFarRight, ParkingBayGate.TooFarRight },
        { "other", 0f, 0f, 0f, ParkingReason.WrongBay, ParkingBayGate.WrongBay },
        { "other", 0.2f, 0.3f, 180f, ParkingReason.WrongBay, ParkingBayGate.WrongBay },
        // A box the stage asks the car to stop in is no wrong bay.
        { "box", 0f, 0f, 0f, ParkingReason.Away, "" },
        // Half in the free bay is only driving by.
        { "other", 0f, 2.5f, 0f, ParkingReason.Away, "" },
        { "away", 0f, 0f, 0f, ParkingReason.Away, "" },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Gate_SaysWhyTheCarIsNotParked_AndCountsItOnlyWhenNothingIsWrong(string where, float dx, float dz, float yaw, ParkingReason reason, string hint)
    {
        var lot = Build();
        var bay = where switch
        {
            "goal" => lot.Bay,
            "other" => lot.Other,
            "box" => lot.HoldBox,
            _ => new SceneObject("Far") { LocalPosition = new Vector3(-30, 0, 30) },
        };

        lot.Place(bay, dx, dz, yaw);

        Assert.Equal(reason, lot.Gate.Reason);
        Assert.Equal(hint, lot.Gate.Hint);
        Assert.Equal(reason == ParkingReason.Parked, lot.Gate.CarInside);
        // The hold runs only for a car the bay counts.
        Assert.Equal(reason == ParkingReason.Parked, Parked.Ttime < Parked.HoldSeconds);
        // The bay's colours agree: green when counted, a red line when over one, plain otherwise.
        var feedback = reason switch
        {
            ParkingReason.Parked => BayFeedback.Inside,
            ParkingReason.Away or ParkingReason.WrongBay => BayFeedback.Away,
            _ => BayFeedback.Over,
        };
        Assert.Equal(feedback, lot.Gate.Feedback);
    }

    [Fact]
    public void Gate_KeepsCounting_WhileTheCarStillRollsInsideTheLines()
    {
        var lot = Build();
        lot.Place(lot.Bay, 0f, 0.5f, 0f);
        var before = Parked.Ttime;
        for (var i = 0; i < 20; i++)
        {
            lot.Car.Position += lot.Bay.TransformDirection(-Vector3.UnitZ) * 0.04f;
            lot.Runtime.RunFrame(0.02);
        }

        Assert.Equal(ParkingReason.Parked, lot.Gate.Reason);
        Assert.True(Parked.Ttime < before, "a slow roll inside the lines still holds");
    }

    [Fact]
    public void Gate_TellsOfTheTrailer_UntilItsMiddleIsInTheBay_OnTheHitchStage()
    {
        var h = GameplayHarness.Content(55, autopilot: true);
        var gate = h.Controller.StageRoot(5)!.GetChild(4).GetComponentInChildren<ParkingBayGate>()!;
        var seen = new List<ParkingReason>();
        var won = h.Host.RunUntil(() =>
        {
            if (seen.Count == 0 || seen[^1] != gate.Reason)
                seen.Add(gate.Reason);
            if (gate.Reason == ParkingReason.TrailerOut)
            {
                Assert.Equal(ParkingBayGate.TrailerOut, gate.Hint);
                Assert.False(gate.CarInside);
            }

            return h.Events.OfType("complete").Count > 0;
        }, 90);

        Assert.True(won, string.Join(", ", seen));
        var trailerOut = seen.IndexOf(ParkingReason.TrailerOut);
        Assert.True(trailerOut >= 0, $"never told of the trailer: {string.Join(", ", seen)}");
        Assert.Contains(ParkingReason.Parked, seen.Skip(trailerOut));
    }
}
