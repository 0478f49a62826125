using Curbside.Engine.Scenes;
using Curbside.Game.Tests.Gameplay;

namespace Curbside.Game.Tests.Stages;

/// <summary>The stages that carry a scripted event, driven by the autopilot: each event happens, in its order, before the stage is won.</summary>
public class EventStageTests
{
    public static TheoryData<int, string[]> Sequences() => new()
    {
        { 14, ["Car1Stage4Trigger:fuel_start", "Car1Stage4Trigger:fuel_done"] },
        { 24, ["Car2Stage4Trigger:fuel_start", "Car2Stage4Trigger:fuel_done"] },
        { 64, ["Car6Stage4Trigger:fuel_start", "Car6Stage4Trigger:fuel_done"] },
        { 75, ["Car7Stage5Trigger:fuel_start", "Car7Stage5Trigger:fuel_done"] },
        { 25, ["Car2Stage5Trigger:car_hidden", "CarWashDoorsClosed:doors_closed", "Car2Stage5Trigger:car_back"] },
        { 85, ["CarStage5Trigger:car_hidden", "CarWashDoorsClosed:doors_closed", "CarStage5Trigger:car_back"] },
        { 44, ["Car4Stage4Trigger:bar_on", "Car4Stage4Trigger:phase2", "Car4Stage4Trigger:bar_off"] },
        { 65, ["Car6Stage5Trigger:bar_on", "Car6Stage5Trigger:phase2", "Car6Stage5Trigger:go_on", "Car6Stage5Trigger:go_off", "Car6Stage5Trigger:phase1"] },
        { 54, ["MovingBarrierTrigger:barrier_open"] },
        { 55, ["Car5Stage5Trigger:trailer_swap"] },
        { 53, ["DrumRoll:drum"] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void EventStage_RunsItsEventInOrder_BeforeTheStageIsWon(int code, string[] expected)
    {
        var h = GameplayHarness.Content(code, autopilot: true);
        Assert.True(h.Host.RunUntil(() => h.Events.OfType("complete").Count > 0 || h.Events.OfType("fail").Count > 0, 150), $"stage {code} did not end");

        var order = new List<string>();
        foreach (var line in h.Events.Recorded)
        {
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            var e = doc.RootElement;
            var type = e.GetProperty("type").GetString();
            if (type == "stage_event")
                order.Add(e.GetProperty("source").GetString() + ":" + e.GetProperty("action").GetString());
            else if (type is "complete" or "crash" or "fail")
                order.Add(type);
        }

        // The event's actions appear in this order, and the stage is won after them with no crash on the way.
        var at = 0;
        foreach (var item in order)
        {
            if (at < expected.Length && item == expected[at])
                at++;
        }

        Assert.True(at == expected.Length, $"stage {code}: expected {string.Join(", ", expected)} in {string.Join(", ", order)}");
        Assert.Equal("complete", order[^1]);
        Assert.DoesNotContain("crash", order);
    }

    // The wash as a player sees it: doors open as the car drives in, shut behind the car while it is
    // washed, the exit door up in time for the car to roll out, and shut again behind it.
    [Theory]
    [InlineData(25)]
    [InlineData(85)]
    public void CarWash_ShutsItsDoorsBehindTheCar_AndOpensTheExitInTimeForIt(int code)
    {
        var h = GameplayHarness.Content(code, autopilot: true);
        var stage = h.Controller.StageRoot(code / 10)!.GetChild(code % 10 - 1);
        var door1 = Find(stage, "Door1");
        var door2 = Find(stage, "Door2");
        var model = Find(stage, "CarInTheWash");
        var car = h.ActiveCar;
        var half = (model.GetComponent<Engine.Physics.BoxCollider>()!.Size.Z * 0.5f) + 0.06f;
        // A door 3 m tall whose bottom edge hangs lower than a car's roof.
        static bool Shut(SceneObject door) => door.ActiveInHierarchy && door.Position.Y - 1.5f < 1.6f;

        Assert.False(door1.ActiveSelf || door2.ActiveSelf, "the wash stands open for the car");
        var washing = 0;
        var passedBoth = false;
        var ended = h.Host.RunUntil(() =>
        {
            if (!car.ActiveSelf && model.ActiveInHierarchy)
            {
                if (Shut(door1) && Shut(door2))
                    washing++;
                // The car in the wash never runs into a door that is down.
                foreach (var door in new[] { door1, door2 })
                    Assert.False(Shut(door) && MathF.Abs(model.Position.Z - door.Position.Z) < half, $"the car in the wash met {door.Name} shut at z {model.Position.Z:0.00}");
                passedBoth |= model.Position.Z < door2.Position.Z - half;
            }

            return h.Events.OfType("complete").Count > 0;
        }, 150);

        Assert.True(ended, $"stage {code} was not won");
        Assert.True(washing > 60 * 10, $"both doors were shut for {washing} frames of the wash");
        Assert.True(passedBoth, "the car in the wash rolled out through the exit");
        Assert.True(Shut(door1) && Shut(door2), "the doors are shut again behind the car");
    }

    private static SceneObject Find(SceneObject root, string name)
    {
        var found = new List<SceneObject>();
        void Walk(SceneObject o)
        {
            if (o.Name == name)
                found.Add(o);
            foreach (var c in o.Children)
                Walk(c);
        }

        Walk(root);
        return Assert.Single(found);
    }

    [Fact]
    public void Drum_HitsATruckDrivenFlatOut_SoACarefulDriverIsTheOneThatWaits()
    {
        var h = GameplayHarness.Content(53);
        h.Runtime.Input.PushHold(Engine.Input.Key.W);
        h.Host.RunUntil(() => h.Events.OfType("crash").Count > 0, 8);
        h.Runtime.Input.PopHold(Engine.Input.Key.W);

        var crash = Assert.Single(h.Events.OfType("crash"));
        Assert.EndsWith("/Drum", crash.GetProperty("with").GetString(), StringComparison.Ordinal);
    }
}
