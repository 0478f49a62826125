/*
 * Checks what the top view keeps in the picture: the car, and the place it has to reach next.
 * TopView steps the host, selects the view and returns the cameras that the tests read after
 * running a little longer. Screen turns a world point into picture coordinates from -1 to 1, which
 * the tests compare with the edges and with the line above the pedals. One test follows stage 14
 * under the autopilot, where the target changes from the pump to the bay.
 */
using System.Numerics;
using Curbside.Engine.Rendering;
using Curbside.Engine.Scenes;
using Curbside.Engine.Vehicles;
using Curbside.Game.Gameplay;
using Curbside.Game.Tests.Gameplay;

namespace Curbside.Game.Tests.Stages;

/// <summary>The top view frames the car with where it must go next, and keeps the car clear of the pedals.</summary>
public class TopViewTargetTests
{
    // On screen, normalised, Y up: the pedals' corners lie below this line.
    private const float PedalLine = -0.4f;

    [Theory]
    [InlineData(14, "Pump")]   // the fuel stop first: the bay is shut till the tank is full
    [InlineData(44, "Wait")]   // the box to wait in
    [InlineData(13, "Bay")]    // an untimed stage: its bay from the start
    [InlineData(62, "Bay")]
    public void TopView_FramesTheCarAndWhereItMustGoNext_FromTheStart(int code, string first)
    {
        var h = GameplayHarness.Content(code);
        var (cams, top, camera) = TopView(h);
        var pointer = h.Controller.SceneObject.Scene!.Find("/Canvas/GoalPointer")!.GetComponent<GoalPointer>()!;

        // The pointer and the framing are read after half a second, once the newly selected view
        // has had time to move.
        h.Host.Run(0.5);

        Assert.Equal(first, pointer.Aiming);
        // This must hold before the value is unwrapped below, and it gives a clearer failure than
        // an exception would.
        Assert.NotNull(cams.FrameAlso);
        AssertCarClearOfThePedals(h, top, camera, code);
        var target = cams.FrameAlso!.Value;
        var capped = top.GetComponent<TopDownCamera>()!.Height >= top.GetComponent<TopDownCamera>()!.MaxHeight - 0.01f;
        // Below its highest the view has room to rise, so the target must be in the picture. At
        // the limit the arrow must show instead.
        if (!capped)
            Assert.True(Screen(top, camera, target) is { } s && MathF.Abs(s.X) <= 1 && MathF.Abs(s.Y) <= 1, $"stage {code}: {first} at {target} is out of the picture");
        else
            Assert.True(h.Active(h.Controller.SceneObject.Scene!.Find("/Canvas/GoalPointer/Box")), "a target beyond the view's reach has the arrow");
    }

    [Fact]
    public void TopView_FramesThePumpFirst_ThenTheBayOnceTheTankIsFull()
    {
        var h = GameplayHarness.Content(14, autopilot: true);
        var (cams, top, camera) = TopView(h);
        h.Host.Run(0.5);
        // The pump's position is kept so that the end of the test can prove the target really
        // moved.
        var pump = cams.FrameAlso!.Value;
        Assert.NotNull(Screen(top, camera, pump));
        // The list holds the gate objects themselves, so the same list shows the change when one
        // of them becomes active later.
        var gates = h.Runtime.Scenes.Active!.AllObjects().SelectMany(o => o.Components.OfType<ParkingBayGate>()).ToList();
        Assert.DoesNotContain(gates, g => g.IsActive);

        Assert.True(h.Host.RunUntil(() => gates.Exists(g => g.IsActive), 60), "the tank never filled");
        var gate = gates.Find(g => g.IsActive)!;
        // The view gets a further second to move from the pump to the bay before the picture is
        // checked.
        h.Host.Run(1.0);

        Assert.Equal(gate.SceneObject.Position, cams.FrameAlso);
        var car = h.ActiveCar.GetComponent<RaycastCar>()!;
        var bay = Screen(top, camera, car.Goal!.Value.Centre);
        // A null from Screen fails the pattern, so a bay behind the lens fails here just as one
        // beyond an edge does.
        Assert.True(bay is { } b && MathF.Abs(b.X) <= 1 && MathF.Abs(b.Y) <= 1, $"the open bay is out of the picture at {bay}");
        Assert.True(Screen(top, camera, h.ActiveCar.Position) is { } c && MathF.Abs(c.X) <= 1 && MathF.Abs(c.Y) <= 1);
        Assert.NotEqual(pump, cams.FrameAlso);
    }

    private static (CarCameras Cams, SceneObject Top, Camera Camera) TopView(GameplayHarness h)
    {
        // One step runs before the car's cameras are fetched and the view is selected.
        h.Host.Step(1);
        var cams = h.ActiveCar.GetComponent<CarCameras>()!;
        cams.Select(CarView.Top);
        return (cams, cams.TopDown!, cams.TopDown!.GetComponent<Camera>()!);
    }

    private static void AssertCarClearOfThePedals(GameplayHarness h, SceneObject top, Camera camera, int code)
    {
        var spec = h.ActiveCar.GetComponent<RaycastCar>()!.Spec;
        for (var i = 0; i < 4; i++)
        {
            var corner = h.ActiveCar.TransformPoint(new Vector3((i & 1) == 0 ? -spec.Width / 2 : spec.Width / 2, 0, (i & 2) == 0 ? -spec.Length / 2 : spec.Length / 2));
            var s = Screen(top, camera, corner);
            // The lower limit is the pedal line and not the picture's edge: a corner at Y -0.5 is
            // visible but still fails, while one at -0.3 passes.
            Assert.True(s is { } p && MathF.Abs(p.X) <= 1 && p.Y <= 1 && p.Y >= PedalLine, $"stage {code}: car corner {i} at {s} is low in the picture, under the pedals");
        }
    }

    // Normalised screen position (Y up, ±1 at the edges of a 16:9 picture); null behind the lens.
    private static Vector2? Screen(SceneObject lens, Camera camera, Vector3 point)
    {
        var local = Vector3.Transform(point - lens.Position, Quaternion.Conjugate(lens.Rotation));
        var depth = -local.Z;
        // Dividing by a zero or negative depth would give a meaningless or mirrored position, so
        // such points have none.
        if (depth <= 0)
            return null;
        var tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        // Each axis is divided by half the picture's extent at that depth. With a 90 degree field
        // of view at depth 9 the half height is 9 and the half width 16, so a point 8 to the right
        // and 9 up lands at (0.5, 1).
        return new Vector2(local.X / (depth * tan * 16f / 9f), local.Y / (depth * tan));
    }
}
