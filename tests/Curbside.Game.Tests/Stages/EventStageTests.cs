using System.Numerics;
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

    // What the player looks at while the car is away: the car in the wash stays in front of the
    // view, never hidden behind the top brush, until the car itself is back.
    [Theory]
    [InlineData(25)]
    [InlineData(85)]
    public void CarWash_KeepsTheCarInTheWashInView_UntilTheCarIsBack(int code)
    {
        var h = GameplayHarness.Content(code, autopilot: true);
        var stage = h.Controller.StageRoot(code / 10)!.GetChild(code % 10 - 1);
        var model = Find(stage, "CarInTheWash");
        var brush = Find(stage, "TopBrush");
        var brushSize = brush.GetComponent<Engine.Rendering.ShapeRenderer>()!.Size;
        var car = h.ActiveCar;
        var cameras = new List<Engine.Rendering.Camera>();
        foreach (var root in h.Runtime.Scenes.Active!.Roots)
            root.GetComponentsInChildren(cameras);
        var seen = 0;
        var empty = 0;
        var problems = new List<string>();

        h.Host.RunUntil(() =>
        {
            if (car.ActiveSelf || !model.ActiveInHierarchy || model.Position.Y < -0.5f)
            {
                // Between the car in the wash going and the car coming back, nothing to look at.
                if (seen > 0 && !car.ActiveSelf)
                    empty++;
                return seen > 0 && car.ActiveSelf;
            }

            var view = cameras.Where(c => c.SceneObject.ActiveInHierarchy && !c.Inset).MaxBy(c => c.Priority);
            var eye = view!.SceneObject.Position;
            var target = model.Position + new Vector3(0, 0.8f, 0);
            var to = Vector3.Normalize(target - eye);
            var forward = Vector3.Transform(-Vector3.UnitZ, view.SceneObject.Rotation);
            var off = MathF.Acos(Math.Clamp(Vector3.Dot(forward, to), -1f, 1f)) * 180f / MathF.PI;
            var t = h.Runtime.Clock.Time;
            if (off > view.FieldOfView * 0.5f)
                problems.Add($"{t:0.00} s: {view.SceneObject.Name} looks {off:0}° away from the car");
            else if (SightCrossesBox(eye, target, brush.Position, brushSize * 0.5f))
                problems.Add($"{t:0.00} s: the top brush hides the car from {view.SceneObject.Name}");
            seen++;
            return false;
        }, 150);

        Assert.True(seen > 60 * 20, $"the car in the wash was watched for {seen} frames");
        Assert.True(empty <= 2, $"the exit stood empty for {empty} frames before the car came back");
        Assert.True(problems.Count == 0, $"stage {code}: {problems.Count} frames, first {string.Join("; ", problems.Take(3))}");
    }

    // Whether the line from the eye to the target passes through an upright box (slab test).
    private static bool SightCrossesBox(Vector3 eye, Vector3 target, Vector3 centre, Vector3 half)
    {
        var d = target - eye;
        float enter = 0f, leave = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = axis switch { 0 => eye.X - centre.X, 1 => eye.Y - centre.Y, _ => eye.Z - centre.Z };
            var v = axis switch { 0 => d.X, 1 => d.Y, _ => d.Z };
            var h = axis switch { 0 => half.X, 1 => half.Y, _ => half.Z };
            if (MathF.Abs(v) < 1e-6f)
            {
                if (MathF.Abs(o) > h)
                    return false;
                continue;
            }

            var a = (-h - o) / v;
            var b = (h - o) / v;
            enter = MathF.Max(enter, MathF.Min(a, b));
            leave = MathF.Min(leave, MathF.Max(a, b));
        }

        return enter <= leave;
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
