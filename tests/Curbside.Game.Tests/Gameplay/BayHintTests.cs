/*
 * Places the car of stage 11 half inside its goal bay by hand and follows two objects: the beacon
 * over the bay and the hint box on the canvas. The gate judges the car's position while the host
 * runs, so time has to pass between moving the car and reading the feedback. Pausing then has to
 * hide the hint.
 */
using System.Numerics;
using Curbside.Engine.Input;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>What the goal bay shows a car that stands in it over a line, and what a panel over the stage hides.</summary>
public class BayHintTests
{
    [Fact]
    public void CarOverALine_SeesTheHintWithNoDiamondInFront_AndAPauseHidesTheHint()
    {
        var h = GameplayHarness.Content(11);
        h.Host.Run(0.2);
        var gate = h.Controller.StageRoot(1)!.GetChild(0).GetComponentInChildren<ParkingBayGate>()!;
        var beacon = gate.SceneObject.FindChild("Beacon")!;
        var box = h.Runtime.Scenes.Active!.Find("/Canvas/TopBand/BayHint/Box")!;
        Assert.True(beacon.ActiveInHierarchy, "the diamond shows the way to the bay");

        // Half in the bay, square with it.
        var car = h.ActiveCar;
        // The point is given in the gate's own space, half a bay length along its Z axis, and
        // turned into world space. Only X and Z are taken over, so the car keeps its height.
        var inBay = gate.SceneObject.TransformPoint(new Vector3(0, 0, gate.BayLength * 0.5f));
        car.Position = new Vector3(inBay.X, car.Position.Y, inBay.Z);
        // Square with the bay, so that the position alone puts the car over the line and not its
        // angle.
        car.Rotation = gate.SceneObject.Rotation;
        h.Host.Run(0.5);
        Assert.Equal(BayFeedback.Over, gate.Feedback);
        Assert.True(box.ActiveInHierarchy, "no hint for a car over the line");
        Assert.False(beacon.ActiveInHierarchy, "the diamond stands in front of the hint");

        // The key goes down for one frame and up for the next, which makes a single press; the
        // pause opens from it.
        h.Runtime.Input.SetKey(Key.Escape, true);
        h.Host.Step();
        h.Runtime.Input.SetKey(Key.Escape, false);
        h.Host.Step();
        Assert.True(h.Controller.PausePanel!.ActiveSelf);
        Assert.False(box.ActiveInHierarchy, "the hint shows through the pause");
    }
}
