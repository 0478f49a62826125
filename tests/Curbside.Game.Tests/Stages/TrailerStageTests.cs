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
        Assert.True(h.Host.RunUntil(() => h.Events.OfType("complete").Count > 0 || h.Events.OfType("fail").Count > 0, 150), "stage 53 did not end");

        Assert.Single(h.Events.OfType("complete"));
        Assert.Empty(h.Events.OfType("crash"));
        var autopilot = GamePlayScript.Instance!.Autopilot!;
        Assert.True(autopilot.ForTrailer);
        Assert.NotNull(autopilot.Shape.Trailer);
        Assert.Contains(autopilot.Path.Segments, s => s.Direction < 0 && s.Length > 8f);
        var gate = h.Runtime.Scenes.Active!.AllObjects().SelectMany(o => o.Components.OfType<ParkingBayGate>()).Single(g => g.IsGoal && g.IsActive);
        Assert.True(gate.ForTrailer && gate.CarInside, "the trailer stands in the dock bay");
        var trailer = autopilot.TowedTrailer!.SceneObject;
        // Tail first, square to the dock.
        Assert.True(Vector3.Dot(trailer.Forward, -gate.SceneObject.Forward) > 0.99f, $"the trailer faces {trailer.Forward}");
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
        var facing = bay.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        trailer.SetPose(bay.Position with { Y = trailer.Position.Y }, facing);
        h.ActiveCar.SetPose(trailer.TransformPoint(new Vector3(0, 0, -6.85f)) with { Y = h.ActiveCar.Position.Y }, facing);
        h.Host.Run(5);

        Assert.True(gate.CarInside);
        Assert.Single(h.Events.OfType("parked"));
        Assert.Single(h.Events.OfType("complete"));
    }
}
