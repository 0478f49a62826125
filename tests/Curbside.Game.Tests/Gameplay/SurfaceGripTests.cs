/*
 * Starts four stages on the real content and checks that the car's GroundGrip matches the ground
 * and that the HUD note is visible with its text only in the wet cases.
 */
using Curbside.Engine.Ui;
using Curbside.Engine.Vehicles;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Gameplay;

public class SurfaceGripTests
{
    [Theory]
    [InlineData(63, SurfaceGrip.Wet, true)]
    [InlineData(84, SurfaceGrip.Wet, true)]
    [InlineData(11, 1f, false)]
    [InlineData(74, 1f, false)]
    public void Car_TakesTheGripOfTheStagesGround_AndTheHudSaysSoWhenWet(int code, float grip, bool note)
    {
        var h = GameplayHarness.Content(code);
        Assert.Equal(grip, h.ActiveCar.GetComponent<RaycastCar>()!.GroundGrip);
        var stage = h.Controller.StageRoot(code / 10)!.GetChild(code % 10 - 1);
        var gripNote = stage.FindChild("GripNote");
        // A stage without a note and a stage whose note is inactive both count as not shown.
        Assert.Equal(note, gripNote is { ActiveInHierarchy: true });
        if (note)
            Assert.Equal("Wet road: less grip", gripNote!.FindChild("Text")!.GetComponent<TextLabel>()!.Text);
    }
}
