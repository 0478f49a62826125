/*
 * Plays stages on autopilot and compares the on-screen sensor box with what ParkingSensors reports
 * for the same frame. One test checks the wording and range while the car moves, one checks that
 * the aid setting keeps the box hidden, and one that the result panel does.
 */
using Curbside.Engine.Ui;
using Curbside.Engine.Vehicles;

namespace Curbside.Game.Tests.Gameplay;

public class SensorReadoutTests
{
    [Fact]
    public void Readout_SaysWhichBumperAndHowFar_AsTheCarBacksTowardsTheWall()
    {
        var h = GameplayHarness.Content(21, autopilot: true);
        var box = h.Controller.SceneObject.Scene!.Find("/Canvas/MidBand/SensorReadout/Box")!;
        var label = box.FindChild("Text")!.GetComponent<TextLabel>()!;
        var seen = new List<string>();

        // The cap is 2400 frames; a completed stage ends the loop sooner.
        for (var frame = 0; frame < 60 * 40 && !h.Active(h.Controller.CompletePanel); frame++)
        {
            h.Host.Step(1);
            var sensors = h.ActiveCar.GetComponentInChildren<ParkingSensors>()!;
            // Hidden frames are skipped, so only the final Contains proves that the box appeared
            // at all.
            if (!box.ActiveSelf)
                continue;
            seen.Add(label.Text);
            // The nearer bumper names the label, and a tie counts as front because the comparison
            // is strict.
            var rear = sensors.RearNearest < sensors.FrontNearest;
            var d = rear ? sensors.RearNearest : sensors.FrontNearest;
            Assert.StartsWith(rear ? "Rear " : "Front ", label.Text, StringComparison.Ordinal);
            Assert.True(d < 1.6f, $"shown at {d} m");
        }

        Assert.Contains(seen, t => t.StartsWith("Rear ", StringComparison.Ordinal));
    }

    [Fact]
    public void Readout_StaysHidden_WhenTheSensorDisplayIsTurnedOff()
    {
        var h = GameplayHarness.Content(21, autopilot: true, before: r => r.Aids.SensorDisplay = false);
        var box = h.Controller.SceneObject.Scene!.Find("/Canvas/MidBand/SensorReadout/Box")!;

        for (var frame = 0; frame < 60 * 20; frame++)
        {
            h.Host.Step(1);
            Assert.False(box.ActiveSelf);
        }
    }

    // Parked in a tight bay, the sensors still read something; the result panel is what matters then.
    [Fact]
    public void Readout_Hides_UnderTheResultPanel()
    {
        var h = GameplayHarness.Content(12, autopilot: true);
        var box = h.Controller.SceneObject.Scene!.Find("/Canvas/MidBand/SensorReadout/Box")!;
        var sensors = h.ActiveCar.GetComponentInChildren<ParkingSensors>()!;

        Assert.True(h.Host.RunUntil(() => h.Active(h.Controller.CompletePanel), 60), "stage 12 was not completed");
        h.Host.Step(2);

        // Without a reading under 1.6 the box would be hidden for lack of an obstacle, and the
        // last check would prove nothing about the panel.
        Assert.True(sensors.Nearest < 1.6f, $"nothing near the parked car ({sensors.Nearest:0.00} m): the fixture shows nothing");
        Assert.False(box.ActiveSelf);
    }
}
