/*
 * Drives a simulated car past walls and a parked box and checks where its cameras end up, which
 * way they look and which of them wins by priority. The two builders, RigWithCameras and AllViews,
 * start a CarRig, hang the lens objects on the car as children, hand them to a CarCameras
 * component and run half a second so the views settle. A test then presses keys or sets input,
 * advances the simulation and compares lens and car positions. At identity rotation the car faces
 * -Z, so a wall at positive z stands behind it.
 */
using System.Numerics;
using Curbside.Engine.Input;
using Curbside.Engine.Rendering;
using Curbside.Engine.Scenes;
using Curbside.Engine.Tests.Physics;
using Curbside.Engine.Vehicles;

namespace Curbside.Engine.Tests.Vehicles;

public class CarCameraTests
{
    /// <summary>
    /// Builds the two-camera rig, without a bonnet or rear view. The extra callback adds obstacles
    /// inside the CarRig constructor, before the scene starts, while the cameras join the car after
    /// that start.
    /// </summary>
    private static (CarRig Rig, SceneObject Chase, SceneObject Top) RigWithCameras(Action<PhysicsScene>? extra = null, int carNumber = 1)
    {
        SceneObject? chase = null, top = null;
        var rig = new CarRig(carNumber, scene =>
        {
            extra?.Invoke(scene);
        });
        var car = rig.CarObject;
        chase = new SceneObject("ChaseCamera");
        chase.Add(new Camera());
        chase.Add(new ChaseCamera());
        top = new SceneObject("TopCamera");
        top.Add(new Camera());
        top.Add(new TopDownCamera());
        car.AddChild(chase);
        car.AddChild(top);
        // CarCameras takes the lens objects by reference, so both are built before it is added.
        car.Add(new CarCameras { Chase = chase, TopDown = top });
        // Every test gets a view that has already had half a second to settle; a check straight
        // after building would see a lens still at its starting place.
        rig.Seconds(0.5);
        return (rig, chase, top);
    }

    [Fact]
    public void ChaseCamera_SitsBehindAndAboveTheCar_LookingAtIt()
    {
        var (rig, chase, _) = RigWithCameras();
        rig.Hold(3, Key.W);
        // The car coasts after W is released, and the offsets below hold for a standing car, so
        // the test waits up to 10 seconds for it to stop and then two more for the lens to catch
        // up.
        Assert.True(rig.Until(() => rig.Speed < 0.05f, 10));
        rig.Seconds(2);
        var car = rig.CarObject;
        var offset = rig.Car.Spec.ChaseOffset;
        var toCamera = chase.Position - car.Position;
        // Projecting on the reversed heading gives the distance behind the car whichever way it
        // ended up facing. ChaseOffset.Z counts as metres behind, so an offset of 7 would accept
        // 6.3 to 7.7.
        Assert.InRange(Vector3.Dot(toCamera, -car.Forward), offset.Z * 0.9f, offset.Z * 1.1f);
        Assert.InRange(toCamera.Y, offset.Y * 0.9f, offset.Y * 1.1f);
        // Comparing the dot product with 0.9 times the distance avoids normalising: the car has to
        // lie within about 26° of the lens's axis.
        Assert.True(Vector3.Dot(chase.Forward, car.Position - chase.Position) > 0.9f * (car.Position - chase.Position).Length());
    }

    [Fact]
    public void ChaseCamera_PullsIn_WhenAWallStandsBehindTheCar()
    {
        var (rig, chase, _) = RigWithCameras(scene => scene.Add(PhysicsScene.Box("Wall", new Vector3(0, 2, 4), new Vector3(10, 4, 0.4f))));
        rig.Seconds(1);
        Assert.True(chase.Position.Z < 3.8f, $"camera at z {chase.Position.Z} went through the wall at z 3.8 … 4.2");
        // The lower bound keeps the lens from passing the first check by collapsing onto the car's
        // middle.
        Assert.True(chase.Position.Z > 0.5f);
    }

    [Theory]
    [InlineData(5, 1.0)]
    [InlineData(5, 6.0)]
    [InlineData(1, 6.0)]
    [InlineData(6, 1.0)]
    [InlineData(7, 1.0)]
    [InlineData(8, 1.0)]
    public void ChaseCamera_LooksOverTheRoof_WhenAWallStandsCloseBehind(int carNumber, float wallHeight)
    {
        // A truck backed up to a wall pulled its lens against its own box: a grey screen at the start.
        var length = CarSpecs.Load(Path.Combine(AppContext.BaseDirectory, "content"), $"cars/car{carNumber}").Length;
        // The wall is 0.4 m thick, so 0.2 is half of it and its near face stands 0.8 m behind the
        // bumper. A car 4.4 m long gets its wall centred at z 3.2 with the near face at 3.0. The
        // length is read before the rig exists because the wall goes in while the rig is being
        // built.
        var wallZ = length / 2f + 0.8f + 0.2f;
        var (rig, chase, _) = RigWithCameras(
            scene => scene.Add(PhysicsScene.Box("Wall", new Vector3(0, wallHeight / 2f, wallZ), new Vector3(12, wallHeight, 0.4f))), carNumber);
        rig.Seconds(1);

        var car = rig.CarObject;
        var spec = rig.Car.Spec;
        // Undoing the car's rotation gives the offset in the car's own axes, where positive Z is
        // behind and Y is up, so it can be compared with the body's length and height.
        var local = Vector3.Transform(chase.Position - car.Position, Quaternion.Inverse(car.Rotation));
        // Less than two metres behind a body no lower than the lens, the body is all it sees.
        var clearBehind = local.Z > spec.Length / 2f + 2f;
        // Being above the roof is the other way to pass: near the body, the lens has to look over
        // it.
        var overTheRoof = local.Y > spec.Height;
        Assert.True(clearBehind || overTheRoof, $"car {carNumber}: lens at {local} in the car's frame looks into its {spec.Length} x {spec.Height} m body");
        // wallZ - 0.2 is the wall's near face, so climbing over the roof is no excuse for leaving
        // the car's side of it.
        Assert.True(chase.Position.Z < wallZ - 0.2f, $"car {carNumber}: lens at z {chase.Position.Z} went through the wall");
        Assert.True(Vector3.Dot(chase.Forward, car.Forward) > 0.5f, $"car {carNumber}: the view does not look ahead");
    }

    [Fact]
    public void ChaseCamera_StaysOnTheCarsSide_OfALowWallItsSightLineWouldClear()
    {
        // Waist-high, 4 m behind the car's middle: the line from the car's roof to the lens passes over it.
        var (rig, chase, _) = RigWithCameras(scene => scene.Add(PhysicsScene.Box("Wall", new Vector3(0, 0.5f, 4), new Vector3(10, 1, 0.4f))));
        rig.Seconds(1);
        Assert.True(chase.Position.Z < 3.8f, $"camera at z {chase.Position.Z} is beyond the wall at z 3.8 … 4.2");
        // The near face is at 3.8, so this leaves the lens a band from 2.5 to 3.8 m: short of the
        // wall, but not pulled in further than such a low wall calls for.
        Assert.True(chase.Position.Z > 2.5f);
    }

    [Theory]
    [InlineData(1, 1.45f, 1)]
    [InlineData(1, 1.45f, -1)]
    [InlineData(1, 1.9f, 1)]
    [InlineData(5, 1.45f, 1)]
    public void ChaseCamera_NeverEntersAParkedCarBeside_WhileSwingingBackAfterReversing(int carNumber, float parkedHeight, int side)
    {
        // Backed into a bay between parked cars, the view swung round at roof height through the neighbour.
        var width = CarSpecs.Load(Path.Combine(AppContext.BaseDirectory, "content"), $"cars/car{carNumber}").Width;
        var parkedSize = new Vector3(1.8f, parkedHeight, 4.4f);
        // Leaves 0.7 m between the two flanks. For a car 1.8 m wide that is 0.9 + 0.7 + 0.9 = 2.5
        // m to the side. The box is 4.4 m long and centred at z 1.5, so it reaches from -0.7 to
        // 3.7, beside and behind the car's starting place.
        var parkedAt = new Vector3(side * (width / 2f + 0.7f + parkedSize.X / 2f), parkedHeight / 2f, 1.5f);
        var (rig, chase, _) = RigWithCameras(scene => scene.Add(PhysicsScene.Box("Parked", parkedAt, parkedSize)), carNumber);
        // Looking back has to be on before reversing starts; it brings the lens round to the
        // front, and letting go of S then sets off the swing that is measured below.
        rig.Runtime.Aids.ChaseLooksBack = true;
        rig.Hold(1.2, Key.S);
        Assert.True(rig.Car.InReverse);
        Assert.True(Vector3.Dot(chase.Position - rig.CarObject.Position, rig.CarObject.Forward) > 2f, "the view looked back");

        var nearest = float.MaxValue;
        var at = Vector3.Zero;
        var jump = 0f;
        // Six seconds are run one frame at a time, because a brief pass through the box or a
        // single-frame snap would not show in the final position.
        for (var frame = 0; frame < 6 * 60; frame++)
        {
            var was = chase.Position;
            rig.Seconds(1.0 / 60);
            // Keeps the largest move between two neighbouring frames, so one sudden snap counts
            // even if the rest of the swing is smooth.
            jump = MathF.Max(jump, Vector3.Distance(was, chase.Position));
            var gap = GapToBox(chase.Position, parkedAt, parkedSize / 2f);
            if (gap < nearest)
                (nearest, at) = (gap, chase.Position);
        }

        Assert.True(Vector3.Dot(chase.Position - rig.CarObject.Position, rig.CarObject.Forward) < -2f, "the view is behind the car again");
        // The corners of the lens's near plane reach 0.16 m from it.
        Assert.True(nearest > 0.2f, $"car {carNumber}: the lens came within {nearest:F2} m of the parked car (at {at})");
        // The swing itself moves the lens about half a metre a frame; snapping in short of the neighbour moved it 2 to 5 m.
        Assert.True(jump < 1.6f, $"car {carNumber}: the lens jumped {jump:F2} m in one frame");
    }

    // Distance from a point to an axis-lined box; negative inside it.
    private static float GapToBox(Vector3 point, Vector3 center, Vector3 half)
    {
        // Each axis holds the distance beyond the box's face, negative while the point is between
        // the two faces.
        var d = Vector3.Abs(point - center) - half;
        var outside = Vector3.Max(d, Vector3.Zero).Length();
        // Outside, the positive parts combine as a straight-line distance: 0.3 beyond one face and
        // 0.4 beyond another give 0.5. Inside, the largest negative value is the way to the
        // nearest face, so a deeper point gives a smaller result and still counts as nearest.
        return outside > 0f ? outside : MathF.Max(d.X, MathF.Max(d.Y, d.Z));
    }

    [Fact]
    public void C_SwitchesBetweenChaseAndTopView_ByPriority()
    {
        // This rig sets no Bonnet view, so the switch has just two stops and a second press
        // returns to the chase camera.
        var (rig, chase, top) = RigWithCameras();
        Assert.True(chase.GetComponent<Camera>()!.Priority > top.GetComponent<Camera>()!.Priority);
        rig.Hold(0.1, Key.C);
        Assert.True(top.GetComponent<Camera>()!.Priority > chase.GetComponent<Camera>()!.Priority);
        Assert.InRange(top.Position.Y, rig.Car.Spec.TopViewHeight * 0.95f, rig.Car.Spec.TopViewHeight * 1.05f);
        Assert.True(Vector3.Dot(top.Forward, -Vector3.UnitY) > 0.99f);
        // Runs a few frames with C released before the gamepad's North button has to make the same
        // switch.
        rig.Seconds(0.1);
        rig.Runtime.Input.SetPadButton(GamepadButton.North, true);
        rig.Seconds(0.1);
        Assert.True(chase.GetComponent<Camera>()!.Priority > top.GetComponent<Camera>()!.Priority);
    }

    [Fact]
    public void Cameras_AreOff_WhileTheirCarIsInactive()
    {
        var (rig, chase, top) = RigWithCameras();
        // The deactivation is made on the car, not on the cameras, and no frame runs before the
        // checks: the child cameras have to follow their parent at once.
        rig.CarObject.SetActive(false);
        Assert.False(chase.GetComponent<Camera>()!.IsActive);
        Assert.False(top.GetComponent<Camera>()!.IsActive);
    }

    /// <summary>
    /// Carries what AllViews built, so that a test can reach each lens object as well as the
    /// component that chooses between them.
    /// </summary>
    private sealed record FullRig(CarRig Rig, CarCameras Cameras, SceneObject Chase, SceneObject Top, SceneObject Bonnet, SceneObject Rear);

    /// <summary>
    /// Builds the rig with all four views. The two callbacks run at different times: extra adds
    /// obstacles before the scene starts, while before runs on the finished rig but ahead of
    /// CarCameras, so settings such as the stored view are in place when that component is added.
    /// </summary>
    private static FullRig AllViews(Action<CarRig>? before = null, Action<PhysicsScene>? extra = null)
    {
        var rig = new CarRig(1, scene => extra?.Invoke(scene));
        before?.Invoke(rig);
        var car = rig.CarObject;
        // Makes one lens object under the car, with a Camera and the component that steers it.
        SceneObject Lens(string name, Component view, bool inset = false)
        {
            var o = new SceneObject(name);
            o.Add(new Camera { Inset = inset });
            o.AddComponent(view);
            car.AddChild(o);
            return o;
        }

        var chase = Lens("Chase", new ChaseCamera());
        var top = Lens("Top", new TopDownCamera());
        var bonnet = Lens("Bonnet", new BonnetCamera());
        var rear = Lens("Rear", new RearViewCamera(), inset: true);
        // The rear view starts hidden, so a test that finds it active in reverse knows it was
        // switched on during the run.
        rear.SetActive(false);
        var cams = car.Add(new CarCameras { Chase = chase, TopDown = top, Bonnet = bonnet, RearView = rear });
        rig.Seconds(0.5);
        return new FullRig(rig, cams, chase, top, bonnet, rear);
    }

    [Fact]
    public void ChaseCamera_SwingsRoundToLookBack_WhileReversing_UnlessKeptFixed()
    {
        // Each setting gets a rig of its own, so the second pass does not inherit the first one's
        // position or gear.
        foreach (var looksBack in new[] { true, false })
        {
            var v = AllViews(rig => rig.Runtime.Aids.ChaseLooksBack = looksBack);
            var car = v.Rig.CarObject;
            // The key is set directly because Hold would release it before the checks, and these
            // need the car still backing.
            v.Rig.Runtime.Input.SetKey(Key.S, true);
            v.Rig.Seconds(3);
            Assert.True(v.Rig.Car.InReverse);
            var toCamera = v.Chase.Position - car.Position;
            // Signed distance along the heading: positive puts the lens in front of the bonnet,
            // negative behind the boot.
            var ahead = Vector3.Dot(toCamera, car.Forward);
            if (looksBack)
            {
                Assert.True(ahead > 4f, $"the lens is {ahead:F1} m ahead of the car");
                Assert.True(Vector3.Dot(v.Chase.Forward, -car.Forward) > 0.8f, "it looks the way the car backs");
            }
            else
            {
                Assert.True(ahead < -4f);
            }

            Assert.True(v.Rear.ActiveSelf, "the rear view shows while reversing");
            // The rear lens must sit at the rear bumper or beyond it, with a centimetre of
            // tolerance: at least 2.19 m back for a car 4.4 m long.
            Assert.True(Vector3.Dot(v.Rear.Position - car.Position, -car.Forward) > v.Rig.Car.Spec.Length / 2f - 0.01f);
            Assert.True(Vector3.Dot(v.Rear.Forward, -car.Forward) > 0.7f);
            v.Rig.Runtime.Input.SetKey(Key.S, false);
            // A second of W takes the car out of reverse, which has to hide the rear view again.
            v.Rig.Hold(1, Key.W);
            Assert.False(v.Rear.ActiveSelf);
        }
    }

    [Fact]
    public void ChaseCamera_TurnsToTheFrontAgain_SoonAfterTheCarStopsInReverse()
    {
        var v = AllViews(rig => rig.Runtime.Aids.ChaseLooksBack = true);
        var car = v.Rig.CarObject;
        v.Rig.Runtime.Input.SetKey(Key.S, true);
        v.Rig.Seconds(3);
        v.Rig.Runtime.Input.SetKey(Key.S, false);

        // Five seconds cover both the car rolling to a stop and the swing back to the rear.
        v.Rig.Seconds(5);

        // The gear is still reverse here, so the view's return must come from the car standing
        // still, not from a gear change.
        Assert.True(v.Rig.Car.InReverse, "still in reverse gear");
        Assert.True(Vector3.Dot(v.Chase.Position - car.Position, car.Forward) < -4f, "the lens is behind the car again");
        Assert.True(Vector3.Dot(v.Chase.Forward, car.Forward) > 0.8f, "it looks the way the car faces");
    }

    [Fact]
    public void C_CyclesChaseTopAndBonnet_AndTheChoiceStartsTheNextCar()
    {
        var v = AllViews();
        var seen = new List<CarView>();
        for (var i = 0; i < 3; i++)
        {
            // The view is noted before each press, so the list holds the start and the first two
            // changes, and the third press must lead back to Chase. The pause after each press
            // lets the key count as new next time.
            seen.Add(v.Cameras.View);
            v.Rig.Hold(0.1, Key.C);
            v.Rig.Seconds(0.1);
        }

        Assert.Equal([CarView.Chase, CarView.Top, CarView.Bonnet], seen);
        Assert.Equal(CarView.Chase, v.Cameras.View);
        v.Rig.Hold(0.1, Key.C);
        v.Rig.Seconds(0.1);
        v.Rig.Hold(0.1, Key.C);
        // Two more presses go from Chase over Top to Bonnet, and the choice is also kept in the
        // runtime's Aids. The second rig below starts from such a stored value.
        Assert.Equal(CarView.Bonnet, v.Rig.Runtime.Aids.View);
        Assert.True(v.Bonnet.GetComponent<Camera>()!.Priority > v.Chase.GetComponent<Camera>()!.Priority);

        var next = AllViews(rig => rig.Runtime.Aids.View = CarView.Top);
        Assert.Equal(CarView.Top, next.Cameras.View);
        Assert.True(next.Top.GetComponent<Camera>()!.Priority > next.Chase.GetComponent<Camera>()!.Priority);
    }

    [Fact]
    public void TopView_KeepsNorthUp_HoldsItsZoomAtSpeed_AndComesToRestWhenTheCarStops()
    {
        var v = AllViews();
        v.Cameras.Select(CarView.Top);
        var rig = v.Rig;
        rig.Runtime.Input.SetKey(Key.W, true);
        rig.Runtime.Input.SetKey(Key.D, true);
        var heights = new List<float>();
        for (var i = 0; i < 240; i++)
        {
            rig.Seconds(1.0 / 60);
            // Height is taken relative to the car, so that the car's own rise and fall does not
            // pass for zoom.
            heights.Add(v.Top.Position.Y - rig.CarObject.Position.Y);
            Assert.True(Vector3.Dot(v.Top.Up, -Vector3.UnitZ) > 0.99f, "north stays up while the car turns");
        }

        Assert.True(rig.Speed > 5f);
        Assert.InRange(heights.Max() - heights.Min(), 0f, 0.05f);
        rig.Runtime.Input.SetKey(Key.W, false);
        rig.Runtime.Input.SetKey(Key.D, false);
        // Waits for the physics body to fall asleep, then gives the view three seconds to settle;
        // the exact comparison below would fail if the lens were still easing in.
        Assert.True(rig.Until(() => !rig.Body.IsAwake, 10));
        rig.Seconds(3);
        var rest = v.Top.Position;
        rig.Seconds(1);
        Assert.Equal(rest, v.Top.Position);
        var car = rig.CarObject.Position;
        Assert.InRange(new Vector2(rest.X - car.X, rest.Z - car.Z).Length(), 0f, 0.01f);

        // The car steered right earlier, so its heading differs from north and the picture has to
        // turn to match it.
        rig.Runtime.Aids.TopViewFollowsHeading = true;
        rig.Seconds(2);
        Assert.True(Vector3.Dot(v.Top.Up, rig.CarObject.Forward) > 0.99f, "the setting turns it with the car");
    }

    [Fact]
    public void TopView_FramesTheGoalBay_WithTheCar()
    {
        var v = AllViews(rig => rig.Car.Goal = new ParkingGoal(new Vector3(14, 0, -30), Quaternion.Identity, 3, 6));
        v.Cameras.Select(CarView.Top);
        v.Rig.Seconds(1);
        var camera = v.Top.GetComponent<Camera>()!;
        // FieldOfView is in degrees, and multiplying by π / 360 halves it and converts to radians
        // in one step: 60° gives a tangent of 0.577.
        var tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        for (var i = 0; i < 4; i++)
        {
            var c = v.Rig.Car.Goal!.Value.Corner(i);
            // Moves the corner into the lens's frame. The lens looks along its own -Z, so -local.Z
            // is the depth and the visible half-height is depth times the tangent. At 60° and 40 m
            // that is 23.1 m up or down and, on a 16:9 picture, 41.1 m to either side.
            var local = Vector3.Transform(c - v.Top.Position, Quaternion.Conjugate(v.Top.Rotation));
            Assert.True(MathF.Abs(local.Y) < -local.Z * tan && MathF.Abs(local.X) < -local.Z * tan * 16 / 9f, $"bay corner {c} out of frame");
        }

        // The goal is too far off for the usual height, so the lens must have risen to fit both
        // in.
        Assert.True(v.Top.Position.Y > v.Rig.Car.Spec.TopViewHeight);
    }

    [Fact]
    public void LookAround_TurnsTheView_AndSpringsBackWhenLetGo()
    {
        var v = AllViews();
        var input = v.Rig.Runtime.Input;
        var car = v.Rig.CarObject;
        input.LookHeld = true;
        input.LookDrag = new Vector2(15, 0);
        v.Rig.Seconds(0.2);
        // The drag stops but the look button stays held, so the angle must still be there a second
        // later.
        input.LookDrag = Vector2.Zero;
        v.Rig.Seconds(1);
        Assert.InRange(v.Cameras.LookYaw, 50f, 90f);
        var side = Vector3.Dot(v.Chase.Position - car.Position, car.Right);
        // The absolute value accepts either side; the point is that the lens travels round the car
        // instead of turning on the spot.
        Assert.True(MathF.Abs(side) > 3f, $"the lens moved round the car ({side:F1} m aside)");

        input.LookHeld = false;
        v.Rig.Seconds(1.5);
        // Exact zero is expected: the spring has to finish, not just come close.
        Assert.Equal(0f, v.Cameras.LookYaw);
        Assert.True(MathF.Abs(Vector3.Dot(v.Chase.Position - car.Position, car.Right)) < 0.3f, "back behind the car");

        // The stick turns the view without LookHeld, and centring it must bring the pitch back to
        // zero within a tenth of a second.
        input.RightStick = new Vector2(0, -1);
        v.Rig.Seconds(0.1);
        Assert.True(v.Cameras.LookPitch > 20f);
        input.RightStick = Vector2.Zero;
        v.Rig.Seconds(0.1);
        Assert.Equal(0f, v.Cameras.LookPitch);
    }
}
