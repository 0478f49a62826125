/*
 * Drives a truck and its trailer through rest, straight runs, stops, turns and reversing, and
 * checks that the coupling holds and the trailer tracks as a towed axle should. Nearly every test
 * builds a TowRig, lets it settle with Rig.Seconds, then calls Drive with a speed, a steer value,
 * a duration and often a callback. Worst gaps and angles are gathered in that callback, because a
 * fault that opens and closes mid-drive would be gone from the final pose. The last test loads
 * TowCourse through a HeadlessHost instead, so the scene's own hitching is covered too. Driving
 * forward lowers Z, which sets the sign of the position checks.
 */
using System.Numerics;
using Curbside.Engine.Hosting;
using Curbside.Engine.Input;
using Curbside.Engine.Platform;
using Curbside.Engine.Tests.Physics;
using Curbside.Engine.Vehicles;

namespace Curbside.Engine.Tests.Vehicles;

public class TrailerTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Trailer_HitchesBehindTheTruck_AndRestsThereWithoutCreep(int axles)
    {
        var tow = new TowRig(axles);
        tow.Rig.Seconds(3);
        // Taken only after three seconds, so that settling onto the suspension is not counted as
        // creep.
        var start = tow.TrailerObject.Position;
        tow.Rig.Seconds(5);

        Assert.True(tow.Trailer.IsHitched);
        Assert.InRange(tow.HitchGap, 0f, 0.05f);
        Assert.InRange(Vector3.Distance(start, tow.TrailerObject.Position), 0f, 0.005f);
        Assert.InRange(MathF.Abs(tow.Trailer.HitchAngle), 0f, 1f);
        Assert.InRange(tow.TrailerObject.Position.Y, -0.05f, 0.05f); // on its wheels, origin on the ground
        // One axle gives 2 wheels and two give 4. The count matters because the Assert.All below
        // would pass on an empty array.
        Assert.Equal(2 * axles, tow.Model.WheelDrop.Length);
        Assert.All(tow.Model.WheelDrop, d => Assert.InRange(d, -0.3f, 0.05f));
    }

    [Fact]
    public void Trailer_FollowsAStraightDrive_InTheTrucksTrack()
    {
        var tow = new TowRig();
        tow.Rig.Seconds(2);
        var maxGap = 0f;
        tow.Drive(6f, 0f, 10, () => maxGap = MathF.Max(maxGap, tow.HitchGap));

        var truck = tow.Rig.CarObject;
        var offset = tow.TrailerObject.Position - truck.Position;
        // Projecting the offset on the truck's right vector drops the distance behind the truck
        // and leaves only the sideways error.
        var sideways = Vector3.Dot(offset, truck.Right);
        // Ten seconds at 6 m/s would cover 60 m, so 40 m leaves room for pulling away. Without
        // this check a rig that never moved would pass the tracking limits.
        Assert.True(truck.Position.Z < -40f, $"truck drove to {truck.Position}");
        Assert.InRange(MathF.Abs(sideways), 0f, 0.15f);
        Assert.InRange(MathF.Abs(tow.Trailer.HitchAngle), 0f, 2f);
        Assert.InRange(maxGap, 0f, 0.1f);
        Assert.True(tow.Model.WheelSpin.All(s => s != 0f), "the wheels roll");
    }

    // The trailer brakes with the truck: hitched or not, a full stop from 8 m/s takes the same road,
    // and in a turn the trailer swings out no more than the tightening turn makes it.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    public void TruckAndTrailer_StopInTheTrucksOwnDistance_WithoutPushing(float steer)
    {
        (float Distance, float Swing) Stop(TowRig tow)
        {
            tow.Rig.Seconds(1);
            tow.Drive(8f, steer, 6);
            // In a turn the hitch already stands at an angle before braking, so only growth beyond
            // it counts as swing: 12° before and a peak of 14° gives 2.
            var angleBefore = MathF.Abs(tow.Trailer.HitchAngle);
            var start = tow.Rig.CarObject.Position;
            var swing = 0f;
            Assert.True(tow.Rig.Until(() =>
            {
                // Until's condition also applies the controls: full brake with the steer value
                // still held, so the turning case brakes in its turn.
                tow.Rig.Controls.SetAutopilot(new DrivingInput(0f, 1f, steer, false));
                swing = MathF.Max(swing, MathF.Abs(tow.Trailer.HitchAngle) - angleBefore);
                return MathF.Abs(tow.Rig.Speed) < 0.05f;
            }, 5));
            return (Vector3.Distance(start, tow.Rig.CarObject.Position), swing);
        }

        var alone = new TowRig();
        // The baseline is the same truck with its trailer unhitched and switched off, so the two
        // stops differ only in the towed load.
        alone.Trailer.Unhitch();
        alone.TrailerObject.SetActive(false);
        var (truckAlone, _) = Stop(alone);
        var (towing, swing) = Stop(new TowRig());

        // If the truck alone needs 6 m, towing may take 5.1 to 6.3 m. The narrow upper side is
        // what catches a trailer that pushes.
        Assert.InRange(towing, 0.85f * truckAlone, 1.05f * truckAlone);
        Assert.InRange(swing, -1f, 3f);
    }

    [Fact]
    public void Trailer_FollowsATurn_CuttingInsideTheTrucksTrack()
    {
        var tow = new TowRig();
        tow.Rig.Seconds(2);
        var truckRear = new List<Vector3>();
        var trailerAxle = new List<Vector3>();
        var maxGap = 0f;
        tow.Drive(2.5f, 0.6f, 40, () =>
        {
            var truck = tow.Rig.CarObject;
            // Half a wheelbase back from the truck's position is its rear axle, the fair point to
            // compare with the trailer's own axle.
            truckRear.Add(truck.Position + truck.Forward * (-tow.Rig.Car.Spec.Wheelbase / 2));
            trailerAxle.Add(tow.TrailerObject.TransformPoint(new Vector3(0, 0, tow.Model.AxleOffset)));
            maxGap = MathF.Max(maxGap, tow.HitchGap);
        });

        // Steady state: a trailer on a circle runs inside the truck's rear axle, at a steady angle.
        var truckRadius = CircleFit.Radius(truckRear.Skip(truckRear.Count / 2).ToList());
        // Only the second half of each track is fitted, since the run-in from straight ahead to a
        // steady circle would distort the radius.
        var trailerRadius = CircleFit.Radius(trailerAxle.Skip(trailerAxle.Count / 2).ToList());
        // With a truck radius of 10 m the trailer must run between 5 and 9.9 m; staying below the
        // truck's own radius is what proves it cuts inside.
        Assert.InRange(trailerRadius, truckRadius * 0.5f, truckRadius * 0.99f);
        Assert.InRange(MathF.Abs(tow.Trailer.HitchAngle), 5f, 60f);
        Assert.InRange(maxGap, 0f, 0.1f);
    }

    [Fact]
    public void Trailer_StaysHitched_ReversingStraight()
    {
        var tow = new TowRig();
        tow.Rig.Seconds(2);
        var maxGap = 0f;
        tow.Drive(-2f, 0f, 8, () => maxGap = MathF.Max(maxGap, tow.HitchGap));

        Assert.True(tow.Rig.Car.InReverse);
        // Backing up raises Z. Eight seconds at 2 m/s would give 16 m, and half of that is enough
        // here.
        Assert.True(tow.Rig.CarObject.Position.Z > 8f, $"truck reversed to {tow.Rig.CarObject.Position}");
        Assert.True(tow.Trailer.IsHitched);
        Assert.InRange(maxGap, 0f, 0.1f);
        // Looser than the 2° allowed when driving forward, because a pushed trailer magnifies
        // small angles where a pulled one straightens out.
        Assert.InRange(MathF.Abs(tow.Trailer.HitchAngle), 0f, 10f);
    }

    [Fact]
    public void Trailer_JackKnifes_WhenReversingWithTheWheelHeldOver_ButNotPastItsLimit()
    {
        var tow = new TowRig();
        tow.Rig.Seconds(2);
        var maxAngle = 0f;
        var maxGap = 0f;
        tow.Drive(-2f, 1f, 15, () =>
        {
            maxAngle = MathF.Max(maxAngle, MathF.Abs(tow.Trailer.HitchAngle));
            maxGap = MathF.Max(maxGap, tow.HitchGap);
        });

        // The lower bound proves that the rig really folded, and the upper one lets the limit give
        // by no more than 5°.
        Assert.InRange(maxAngle, 45f, tow.Trailer.MaxHitchAngle + 5f);
        Assert.InRange(maxGap, 0f, 0.15f);
        Assert.True(tow.Trailer.IsHitched);
    }

    [Fact]
    public void TruckAndTrailer_RaiseNoContacts_WithEachOther_EvenFoldedTogether()
    {
        // A loose limit lets the trailer swing right into the truck's flank.
        var tow = new TowRig(maxHitchAngle: 170f);
        tow.Rig.Seconds(2);
        var maxAngle = 0f;
        tow.Drive(-2f, 1f, 15, () => maxAngle = MathF.Max(maxAngle, MathF.Abs(tow.Trailer.HitchAngle)));

        // Without a deep fold the two bodies might never overlap, and the contact checks below
        // would prove nothing.
        Assert.True(maxAngle > 120f, $"folded to {maxAngle:F0}°");

        // The pair is checked from both sides, and filtering on the other object keeps unrelated
        // contacts from failing the test.
        Assert.DoesNotContain(tow.TruckContacts.Contacts, c => c.Other == tow.TrailerObject);
        Assert.DoesNotContain(tow.TrailerOnTruck.Contacts, c => c.Other == tow.Rig.CarObject);
    }

    [Fact]
    public void TowCourse_HitchesItsTrailerToTheTruck_AndDrivesOff()
    {
        // With the autopilot off, the W key set below is what drives the truck.
        var runtime = CourseRun.NewRuntime(autopilot: false);
        Assert.True(runtime.Start("TowCourse"));
        var host = new HeadlessHost(runtime);
        host.Run(2);
        var scene = runtime.Scenes.Active!;
        var truck = scene.Find("/Truck")!;
        var trailerObject = scene.Find("/Trailer")!;
        var trailer = trailerObject.GetComponent<Trailer>()!;
        var model = trailerObject.GetComponent<TrailerModel>()!;
        var car = truck.GetComponent<RaycastCar>()!;

        runtime.Input.SetKey(Key.W, true);
        host.Run(3);
        runtime.Input.SetKey(Key.W, false);

        Assert.True(trailer.IsHitched);
        // The link is held at both ends, the trailer knowing its car and the car knowing the
        // trailer's body, so both must agree.
        Assert.Same(car, trailer.TowedBy);
        Assert.Same(trailer.Body, car.Towing);
        Assert.True(truck.Position.Z < 0f, $"truck at {truck.Position}");
        // Hitch point and coupler are local to different objects, so both are taken to world space
        // before the gap is measured.
        Assert.InRange(Vector3.Distance(truck.TransformPoint(car.Spec.HitchPoint), trailerObject.TransformPoint(model.Coupler)), 0f, 0.1f);
        Assert.Equal(2, model.WheelSpin.Length);
        Assert.Empty(((NullPlatform)runtime.Platform).LogLines);
    }
}
