/*
 * Exercises the trailer parking of stage 53 from three sides. One test lets the autopilot finish
 * the stage and inspects its plan and the trailer's final pose. Another drives it twice through
 * Drive53, with plans run at once and with plans held back, and requires identical event logs. The
 * last places truck and trailer by hand and checks that the bay counts them.
 */
using System.Numerics;
using Curbside.Engine.Vehicles;
using Curbside.Game.Gameplay;
using Curbside.Game.Tests.Gameplay;

namespace Curbside.Game.Tests.Stages;

/// <summary>The loading dock of stage 53: the truck tows a trailer and must back it into a dock bay.</summary>
public class TrailerStageTests
{
    [Fact]
    public void Stage53_BacksTheTrailerIntoTheDock_UnderTheAutopilot()
    {
        var h = GameplayHarness.Content(53, autopilot: true);
        // Stopping on a failure too means a failed run is reported by the checks below and does
        // not drive on to the time limit.
        Assert.True(h.Host.RunUntil(() => h.Events.OfType("complete").Count > 0 || h.Events.OfType("fail").Count > 0, 150), "stage 53 did not end");

        Assert.Single(h.Events.OfType("complete"));
        Assert.Empty(h.Events.OfType("crash"));
        var autopilot = GamePlayScript.Instance!.Autopilot!;
        Assert.True(autopilot.ForTrailer);
        Assert.NotNull(autopilot.Shape.Trailer);
        // The path must hold a real reverse of more than 8 m, not just a short correction.
        Assert.Contains(autopilot.Path.Segments, s => s.Direction < 0 && s.Length > 8f);
        var gate = h.Runtime.Scenes.Active!.AllObjects().SelectMany(o => o.Components.OfType<ParkingBayGate>()).Single(g => g.IsGoal && g.IsActive);
        Assert.True(gate.ForTrailer && gate.CarInside, "the trailer stands in the dock bay");
        var trailer = autopilot.TowedTrailer!.SceneObject;
        // Tail first, square to the dock.
        Assert.True(Vector3.Dot(trailer.Forward, -gate.SceneObject.Forward) > 0.99f, $"the trailer faces {trailer.Forward}");
    }

    // Plans held back for a number of host frames, as a slow machine planning off the main thread would.
    [Fact]
    public void Stage53_DrivesTheSame_WhetherPlansAreMadeAtOnceOrWhileTheGameHolds()
    {
        var (inline, _) = Drive53(holdFrames: 0);
        var (held, heldFrames) = Drive53(holdFrames: 40);

        // Without a real hold the two runs would be alike for no reason, so the comparison counts
        // only if the game waited for at least 30 frames.
        Assert.True(heldFrames >= 30, $"the game held for {heldFrames} frames");
        Assert.Contains(inline, e => e.Contains("\"type\":\"complete\"", StringComparison.Ordinal));
        Assert.Equal(inline, held);
    }

    private static (IReadOnlyList<string> Events, int HeldFrames) Drive53(int holdFrames)
    {
        var pending = new List<Action>();
        // A null runner leaves nothing in pending. With one set, each plan is only queued, and the
        // loop below decides when it runs.
        var h = GameplayHarness.Content(53, autopilot: true, before: r => r.Held.Runner = holdFrames > 0 ? pending.Add : null);
        var (waited, heldFrames) = (0, 0);
        for (var frame = 0; frame < 150 * 60 && h.Events.OfType("complete").Count == 0; frame++)
        {
            // The count rises only while a plan is waiting. With 40 frames the oldest plan runs on
            // the 40th such pass, and the next one then waits its own 40.
            if (pending.Count > 0 && ++waited >= holdFrames)
            {
                pending[0]();
                pending.RemoveAt(0);
                waited = 0;
            }

            var time = h.Runtime.Clock.FrameTime;
            // Busy is read before the step, since the step may end the hold. A step that began
            // held must leave the game time unchanged.
            var holding = h.Runtime.Held.Busy;
            h.Host.Step();
            if (holding)
            {
                heldFrames++;
                Assert.Equal(time, h.Runtime.Clock.FrameTime);
            }
        }

        return (h.Events.Recorded.ToList(), heldFrames);
    }

    [Fact]
    public void TrailerBay_CountsTheTruck_OnceItsTrailerStandsInTheBay()
    {
        var h = GameplayHarness.Content(53);
        h.Host.Run(0.5);
        var gate = h.Runtime.Scenes.Active!.AllObjects().SelectMany(o => o.Components.OfType<ParkingBayGate>()).Single(g => g.IsGoal && g.IsActive);
        var trailer = h.ActiveCar.GetComponent<RaycastCar>()!.Towing!.SceneObject;
        Assert.False(gate.CarInside);

        // The trailer square in the bay, tail to the dock, and the truck hitched in line ahead of it.
        var bay = gate.SceneObject;
        // A half turn about the vertical makes the trailer face away from the dock, with its tail
        // towards it.
        var facing = bay.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        trailer.SetPose(bay.Position with { Y = trailer.Position.Y }, facing);
        // The truck's place is worked out from the trailer, so the trailer must be moved first.
        // Both keep their own height, so neither is sunk into the ground or dropped onto it.
        h.ActiveCar.SetPose(trailer.TransformPoint(new Vector3(0, 0, -6.85f)) with { Y = h.ActiveCar.Position.Y }, facing);
        h.Host.Run(5);

        Assert.True(gate.CarInside);
        // Exactly one event of each kind shows that standing in the bay for the whole run is not
        // counted again.
        Assert.Single(h.Events.OfType("parked"));
        Assert.Single(h.Events.OfType("complete"));
    }
}
