/*
 * Checks traffic that follows a closed loop of points, first alone in a one-object scene, then on
 * real stages where it must move and cause a crash on touch. The loop tests work out the expected
 * place from speed × time along the path.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Hosting;
using Curbside.Engine.Scenes;
using Curbside.Game.Props;
using Curbside.Game.Tests.Gameplay;

namespace Curbside.Game.Tests.Props;

public class LoopMoverTests
{
    /// <summary>
    /// Four sides of 10 m, so a lap is 40 m. The last point joins back to the first.
    /// </summary>
    private static readonly Vector3[] Square = [new(0, 0, 0), new(10, 0, 0), new(10, 0, -10), new(0, 0, -10)];

    /// <summary>
    /// Runs one step before returning, so the car is already placed on its loop and slightly under
    /// way. The position ranges in the tests leave room for that.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Car) Start(LoopMover mover)
    {
        var runtime = new GameRuntime();
        var car = new SceneObject("Traffic");
        car.AddComponent(mover);
        runtime.Scenes.Register("Stage", s => s.AddRoot(car));
        Assert.True(runtime.Start("Stage"));
        var host = new HeadlessHost(runtime);
        host.Step();
        return (host, car);
    }

    [Fact]
    public void Mover_DrivesRoundItsLoopAtItsSpeed_FacingTheWayItGoes()
    {
        var (host, car) = Start(new LoopMover { Points = Square, Speed = 5 });
        host.Run(1);
        Assert.InRange(car.Position.X, 4.7f, 5.4f);
        Assert.InRange(car.Position.Z, -0.01f, 0.01f);
        // The dot product of two unit vectors is near 1 only when they point the same way, so this
        // checks the heading and not just the path.
        Assert.True(Vector3.Dot(car.Forward, Vector3.UnitX) > 0.99f, $"facing {car.Forward}");

        host.Run(2);
        // 15 m along: half way up the second side, heading -Z.
        Assert.InRange(car.Position.X, 9.99f, 10.01f);
        Assert.InRange(car.Position.Z, -5.4f, -4.6f);
        Assert.True(Vector3.Dot(car.Forward, -Vector3.UnitZ) > 0.99f, $"facing {car.Forward}");

        host.Run(5);
        // 40 m: once round and back where it began.
        Assert.True(Vector3.Distance(car.Position, Vector3.Zero) < 0.4f, $"at {car.Position}");
    }

    [Fact]
    public void Mover_StartsPartWayRound_WhenToldTo()
    {
        // Start is a distance along the loop in metres: 25 m is two full sides and 5 m of the
        // third, which runs back along Z = -10, hence X = 5.
        var (_, car) = Start(new LoopMover { Points = Square, Speed = 5, Start = 25 });
        Assert.InRange(car.Position.X, 4.9f, 5.1f);
        Assert.InRange(car.Position.Z, -10.01f, -9.99f);
    }

    [Theory]
    [InlineData(41)]
    [InlineData(74)]
    public void Traffic_OnAStage_MovesAndATouchIsACrash(int code)
    {
        var h = GameplayHarness.Content(code);
        // The tens digit picks the car's root and the units digit, less one, the stage under it:
        // 74 is the fourth child of car 7's root.
        var stage = h.Controller.StageRoot(code / 10)!.GetChild(code % 10 - 1);
        var traffic = stage.Children.First(c => c.GetComponent<LoopMover>() is not null);
        var before = traffic.Position;
        h.Host.Run(1);
        Assert.True(Vector3.Distance(before, traffic.Position) > 2f, "the traffic stood still");

        // Stand the player's car on the loop a little ahead of the traffic.
        var ahead = traffic.Position + traffic.Forward * 6f;
        // Keeps the player's own height, since the traffic's origin need not sit at the same
        // level.
        h.ActiveCar.Position = ahead with { Y = h.ActiveCar.Position.Y };
        h.ActiveCar.Rotation = traffic.Rotation;
        // Nothing drives the player's car here; the traffic has to cover the 6 m and hit it within
        // six seconds.
        Assert.True(h.Host.RunUntil(() => h.Events.OfType("crash").Count > 0, 6), "the traffic drove into the car without a crash");
        Assert.Contains("Traffic", h.Events.OfType("crash")[0].GetProperty("with").GetString());
    }
}
