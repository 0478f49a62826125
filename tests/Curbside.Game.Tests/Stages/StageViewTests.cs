/*
 * Checks the car's cameras on the designed stages in two ways. One test selects the top view at
 * the start and projects the corners of the car and its bay into the picture, accepting the edge
 * arrow where the view is already at its highest. The other lets the autopilot drive the stage to
 * completion while it cycles through the views, testing the active lenses against the solid
 * colliders as it goes. InView and AssertInView share the same projection, and Inside does the
 * collider test in the collider's own space.
 */
using System.Numerics;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Engine.Scenes;
using Curbside.Engine.Vehicles;
using Curbside.Game.Gameplay;
using Curbside.Game.Tests.Gameplay;

namespace Curbside.Game.Tests.Stages;

/// <summary>The car's views on the real stages: what the top view frames, and that no lens ever sits inside a wall.</summary>
public class StageViewTests
{
    public static TheoryData<int> AllCodes() => DesignedStageTests.AllCodes();

    [Theory]
    [MemberData(nameof(AllCodes))]
    public void TopView_FramesTheCarAndItsBay_FromTheStart(int code)
    {
        var h = GameplayHarness.Content(code);
        h.Host.Step(1);
        var cams = h.ActiveCar.GetComponent<CarCameras>()!;
        cams.Select(CarView.Top);
        // The view is given half a second to settle on its framing after being selected, before
        // anything is measured.
        h.Host.Run(0.5);
        var car = h.ActiveCar.GetComponent<RaycastCar>()!;
        var top = cams.TopDown!;
        if (car.Goal is not { } goal)
        {
            // A bay that opens later in the stage (after the fuel stop) is framed once it is there.
            var gates = h.Runtime.Scenes.Active!.AllObjects().SelectMany(o => o.Components.OfType<ParkingBayGate>());
            Assert.DoesNotContain(gates, g => g.IsActive);
            // With no goal yet, one of zero size at the car's own pose lets the corner checks
            // below run unchanged.
            goal = new ParkingGoal(h.ActiveCar.Position, h.ActiveCar.Rotation, 0, 0);
        }

        var camera = top.GetComponent<Camera>()!;

        // A bay too far off to frame at the view's highest is left to the edge arrow.
        var topDown = top.GetComponent<TopDownCamera>()!;
        // The 0.01 margin counts a height that has all but reached the maximum as capped.
        var capped = topDown.Height >= topDown.MaxHeight - 0.01f;
        var pointer = h.Controller.SceneObject.Scene!.Find("/Canvas/GoalPointer/Box")!;
        for (var i = 0; i < 4; i++)
        {
            // Only a capped view may lose a bay corner, and then the arrow must show or the bay's
            // centre must still be visible. In the other cases the corner itself has to be in the
            // picture.
            if (capped && !InView(top, camera, goal.Corner(i)))
                Assert.True(pointer.ActiveSelf || InView(top, camera, goal.Centre),
                    $"stage {code}: bay corner {i} is out of the capped view and no arrow leads there");
            else
                AssertInView(top, camera, goal.Corner(i), $"stage {code}: bay corner {i}");
            var spec = car.Spec;
            // The two low bits of i pick the sides: 0 gives minus width and minus length, 1 plus
            // width, 2 plus length, and 3 both plus.
            var corner = h.ActiveCar.TransformPoint(new Vector3((i & 1) == 0 ? -spec.Width / 2 : spec.Width / 2, 0, (i & 2) == 0 ? -spec.Length / 2 : spec.Length / 2));
            AssertInView(top, camera, corner, $"stage {code}: car corner {i}");
        }

        // North up by default.
        Assert.True(Vector3.Dot(top.Up, -Vector3.UnitZ) > 0.99f, $"up is {top.Up}");
    }

    [Theory]
    [MemberData(nameof(AllCodes))]
    public void NoCamera_IsEverInsideASolid_OverTheAutopilotRun(int code)
    {
        var h = GameplayHarness.Content(code, autopilot: true);
        h.Host.Step(1);
        var carObject = h.ActiveCar;
        var lenses = carObject.Children.Where(c => c.GetComponent<Camera>() is not null).ToList();
        Assert.True(lenses.Count >= 4, "chase, top, bonnet and rear view");
        // Triggers are left out because they have no solid body, and the car's own colliders
        // because its lenses are mounted on it.
        var solids = h.Runtime.Scenes.Active!.AllObjects()
            .SelectMany(o => o.Components.OfType<Collider>())
            .Where(c => !c.IsTrigger && !IsPartOf(c.SceneObject, carObject))
            .ToList();
        var cams = carObject.GetComponent<CarCameras>()!;
        var frame = 0;
        // The condition also does the checking, so the lenses are tested each time RunUntil
        // evaluates it. The view changes at every 90th call: call 90 selects view 1, call 180 view
        // 2 and call 270 view 0.
        var done = h.Host.RunUntil(() =>
        {
            // Every view in turn, so each starts (and then follows) somewhere along the run.
            if (++frame % 90 == 0)
                cams.Select((CarView)(frame / 90 % 3));
            foreach (var lens in lenses)
            {
                // A lens that is switched off shows nothing, so where it stands does not matter.
                if (!lens.ActiveInHierarchy)
                    continue;
                var p = lens.Position;
                foreach (var solid in solids)
                {
                    if (solid.IsActive && Inside(solid, p))
                        Assert.Fail($"stage {code}, {h.Runtime.Clock.FrameTime:F2} s: {lens.Name} at {p} is inside '{solid.SceneObject.Path}'");
                }
            }

            return h.Events.OfType("complete").Count > 0;
        }, 150);
        Assert.True(done, $"stage {code} not completed");
    }

    private static bool IsPartOf(SceneObject obj, SceneObject car)
    {
        // The walk starts at the object itself, so a collider sitting directly on the car counts
        // as part of it.
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o == car)
                return true;
        }

        return false;
    }

    /// <summary>
    /// The point is moved into the collider's local space, so a turned wall needs no special case.
    /// The skin shrinks the solid on all sides, so a lens just touching a surface passes: a box 0.2
    /// thick counts only within 0.08 of its middle.
    /// </summary>
    private static bool Inside(Collider c, Vector3 world)
    {
        var local = c.SceneObject.InverseTransformPoint(world);
        const float skin = 0.02f;
        switch (c)
        {
            case BoxCollider box:
                var d = local - box.Center;
                var half = box.Size / 2 - new Vector3(skin);
                return MathF.Abs(d.X) < half.X && MathF.Abs(d.Y) < half.Y && MathF.Abs(d.Z) < half.Z;
            case CylinderCollider cyl:
                var e = local - cyl.Center;
                return MathF.Abs(e.Y) < cyl.Height / 2 - skin && new Vector2(e.X, e.Z).Length() < cyl.Radius - skin;
            default:
                // Other collider shapes are not tested and count as not containing the point.
                return false;
        }
    }

    private static bool InView(SceneObject lens, Camera camera, Vector3 point)
    {
        var local = Vector3.Transform(point - lens.Position, Quaternion.Conjugate(lens.Rotation));
        var depth = -local.Z;
        // Dividing by 360 and not 180 gives half the field of view in radians. At 60 degrees the
        // tangent is about 0.577, so at depth 10 the picture reaches 5.77 up and down and, at
        // 16:9, about 10.26 to each side.
        var tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return depth > 0 && MathF.Abs(local.Y) / depth <= tan && MathF.Abs(local.X) / depth <= tan * 16f / 9f;
    }

    private static void AssertInView(SceneObject lens, Camera camera, Vector3 point, string what)
    {
        var local = Vector3.Transform(point - lens.Position, Quaternion.Conjugate(lens.Rotation));
        var depth = -local.Z;
        // Depth must be checked first, because a negative depth makes the ratios below negative
        // and they would pass.
        Assert.True(depth > 0, $"{what} is behind the lens");
        var tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        Assert.True(MathF.Abs(local.Y) / depth <= tan, $"{what} is off the top or bottom of the frame");
        Assert.True(MathF.Abs(local.X) / depth <= tan * 16f / 9f, $"{what} is off the side of the frame");
    }
}
