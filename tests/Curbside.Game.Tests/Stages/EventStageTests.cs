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
        { 25, ["CarWashDoorsClosed:doors_closed", "Car2Stage5Trigger:car_hidden", "Car2Stage5Trigger:car_back"] },
        { 85, ["CarWashDoorsClosed:doors_closed", "CarStage5Trigger:car_hidden", "CarStage5Trigger:car_back"] },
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
