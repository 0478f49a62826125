using System.Numerics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;
using Curbside.Game.StageEvents;
using Curbside.Game.Tests.Gameplay;

namespace Curbside.Game.Tests.StageEvents;

/// <summary>A car that stops just short of the pump's box is told to pull up; in the box the stop runs as ever.</summary>
public class FuelStopHintTests
{
    [Theory]
    [InlineData(14)]
    [InlineData(24)]
    [InlineData(51)]
    [InlineData(64)]
    [InlineData(75)]
    public void StoppedShortOfThePump_SaysPullUp_AndInTheBoxTheStopRuns(int code)
    {
        var h = GameplayHarness.Content(code);
        h.Host.Run(0.2);
        var stage = h.Controller.StageRoot(code / 10)!.GetChild(code % 10 - 1);
        var trigger = (Component)stage.GetComponentInChildren<IFuelStopTrigger>()!;
        var box = h.Runtime.Scenes.Active!.Find("/Canvas/TopBand/BayHint/Box")!;
        var label = h.Runtime.Scenes.Active!.Find("/Canvas/TopBand/BayHint/Box/Text")!.GetComponent<TextLabel>()!;
        var car = h.ActiveCar;
        var body = car.GetComponent<Engine.Physics.RigidBody>()!;

        // A little short of the box, clear of it even for the longest car, on the side the car comes from, standing still.
        var pump = trigger.SceneObject.Position;
        var from = car.Position - pump;
        var way = Vector3.Normalize(new Vector3(from.X, 0, from.Z));
        car.Position = new Vector3(pump.X, car.Position.Y, pump.Z) + way * 4.6f;
        h.Host.Run(2);
        Assert.True(body.LinearDrag != 500f, $"stage {code}: the stop began short of the box");
        Assert.True(box.ActiveInHierarchy, $"stage {code}: no hint while stopped short of the pump");
        Assert.Equal("Stop inside the yellow box at the pump", label.Text);

        car.Position = new Vector3(pump.X, car.Position.Y, pump.Z);
        h.Host.Run(1);
        Assert.Equal(500f, body.LinearDrag);
        Assert.False(box.ActiveInHierarchy, "the hint stays up while fuelling");
    }
}
