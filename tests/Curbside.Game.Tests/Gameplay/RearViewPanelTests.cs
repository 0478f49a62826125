/*
 * Reverses the stage 11 car until the rear picture shows, raises one panel straight on the
 * controller and checks that the picture goes, then returns when the panel drops. The pause, fail
 * and complete cases share this one path and differ only in the panel raised.
 */
using Curbside.Engine.Input;
using Curbside.Engine.Vehicles;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>The reversing picture belongs to the drive: it never stays over a pause, result or fail panel.</summary>
public class RearViewPanelTests
{
    [Theory]
    [InlineData("pause")]
    [InlineData("fail")]
    [InlineData("complete")]
    public void RearView_HidesWhileAPanelIsUp(string panel)
    {
        var h = GameplayHarness.Content(11);
        h.Runtime.Aids.RearViewInset = true;
        h.Host.Run(0.5);
        var cameras = h.ActiveCar.GetComponentInChildren<CarCameras>()!;
        cameras.Select(CarView.Chase);
        // S is never released, so the car is still being driven backwards when the panel is taken
        // away at the end.
        h.Runtime.Input.SetKey(Key.S, true);
        h.Host.Run(2);
        Assert.True(h.ActiveCar.GetComponent<RaycastCar>()!.InReverse);
        Assert.True(cameras.RearView!.ActiveSelf, "shown while reversing");

        // Any name other than pause or fail lands on the complete panel, so a further case needs
        // its own arm.
        var up = panel switch
        {
            "pause" => h.Controller.PausePanel!,
            "fail" => h.Controller.FailPanel!,
            _ => h.Controller.CompletePanel!,
        };
        up.SetActive(true);
        h.Host.Run(0.1);
        Assert.False(cameras.RearView.ActiveSelf, "hidden behind the " + panel + " panel");

        up.SetActive(false);
        h.Host.Run(0.1);
        Assert.True(cameras.RearView.ActiveSelf, "back once driving again");
    }
}
