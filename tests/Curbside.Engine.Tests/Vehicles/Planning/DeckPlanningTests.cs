/*
 * Tests planning and driving on the ramp and roofed deck that DeckFixture lays. The obstacle tests
 * gather the stage into an ObstacleMap for a given ground height and probe single spots with
 * Blocked. The driving tests step a simulated CarRig, once with the autopilot going from the
 * ramp's foot to the bay and once with a car left standing on the slope. Many probe positions come
 * from DeckFixture's constants, but literals such as 2.2 and 7.85 repeat its wall positions and
 * must change with them.
 */
using System.Numerics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Tests.Physics;
using Curbside.Engine.Vehicles;
using Curbside.Engine.Vehicles.Planning;

namespace Curbside.Engine.Tests.Vehicles.Planning;

/// <summary>Up a ramp onto a roofed deck: what the planner counts as in the way, and the drive itself.</summary>
public class DeckPlanningTests
{
    /// <summary>
    /// The autopilot is created in the scene callback, because its goal and bay size come from Lay,
    /// and is handed out through the captured variable. Anything from extra is added after the deck
    /// and before the autopilot.
    /// </summary>
    private static (CarRig Rig, Autopilot Autopilot, ContactCounter Contacts) Build(int car, Action<PhysicsScene>? extra = null)
    {
        var spec = ParkingFixture.Spec(car);
        Autopilot? autopilot = null;
        var rig = new CarRig(car, scene =>
        {
            var goal = DeckFixture.Lay(scene, spec, out var width, out var length);
            extra?.Invoke(scene);
            var obj = new SceneObject("Autopilot");
            autopilot = obj.Add(new Autopilot { Goal = goal, GoalWidth = width, GoalLength = length, Arrive = ParkingDirection.NoseIn });
            scene.Add(obj);
        });
        rig.Runtime.AutopilotEnabled = true;
        return (rig, autopilot!, rig.CarObject.Add(new ContactCounter()));
    }

    private static ObstacleMap Gather(CarRig rig, float groundY)
    {
        var map = new ObstacleMap();
        var spec = rig.Car.Spec;
        // Only the band from the ground to 5 cm above the car's roof matters. The window runs from
        // -10 to 60 in its second axis while the stage runs back to z = -43, so that axis is minus
        // Z.
        new StageObstacles().Gather(rig.Runtime.Scenes.Active!, rig.CarObject, null, groundY, groundY + spec.Height + 0.05f,
            new Vector2(-30, -10), new Vector2(30, 60), map);
        return map;
    }

    /// <summary>
    /// A tiny box stands in for a point. Pose2.Flat converts the position, so callers can give
    /// plain stage x and z.
    /// </summary>
    private static bool Blocked(ObstacleMap map, float x, float z) => map.Hits(Pose2.Flat(new Vector3(x, 0, z)), 0f, 0.05f, 0.05f);

    [Fact]
    public void Obstacles_LeaveOutRampDeckAndWhatIsOverhead_KeepWallsParapetsAndLowBeams()
    {
        var (rig, _, _) = Build(4, scene =>
        {
            // A beam the car would hit on the deck, and a flat-topped stand no ramp reaches.
            DeckFixture.Solid(scene, "LowBeam", new Vector3(-5f, DeckFixture.Rise + 0.9f, DeckFixture.RampTop - 14f), new Vector3(4f, 0.4f, 0.4f));
            // The stand is exactly as high as the deck, so height alone can't tell them apart;
            // only the ramp makes the deck drivable.
            DeckFixture.Solid(scene, "Stand", new Vector3(-24f, 0, -20f), new Vector3(6f, DeckFixture.Rise, 10f));
        });
        rig.Seconds(0.1);
        var map = Gather(rig, rig.CarObject.Position.Y);

        Assert.False(Blocked(map, 0, DeckFixture.RampFoot - 1f), "the ramp's foot");
        Assert.False(Blocked(map, 0, DeckFixture.RampFoot - (DeckFixture.RampLength / 2f)), "the middle of the ramp");
        Assert.False(Blocked(map, -3f, DeckFixture.RampTop - 6f), "the deck under its ceiling");
        // The high beam's underside is 2.0 m above the deck, over the car's band; the low beam
        // hangs from 0.9 to 1.3 m, inside it.
        Assert.False(Blocked(map, -3f, DeckFixture.RampTop - 4f), "under the beam above the roof");
        Assert.True(Blocked(map, 2.2f, DeckFixture.RampFoot - 3f), "the wall beside the ramp");
        Assert.True(Blocked(map, 7.85f, DeckFixture.RampTop - 6f), "the parapet on the deck");
        Assert.True(Blocked(map, 5f, DeckFixture.RampTop - 0.15f), "the parapet beside the ramp's top");
        Assert.True(Blocked(map, -5f, DeckFixture.RampTop - 14f), "the beam as low as the car");
        Assert.True(Blocked(map, -24f, -20f), "a stand no ramp reaches");
    }

    [Fact]
    public void Obstacles_SeenFromTheDeck_AreTheDecksOwn()
    {
        // Measured from a car standing on the deck (as the stage figures are): the parapets and the
        // parked cars are in the way, the ceiling and the ramp down are not.
        var (rig, _, _) = Build(4);
        rig.Seconds(0.1);
        // The car is still at the ramp's foot; passing the deck's height is what moves the view up
        // there.
        var map = Gather(rig, DeckFixture.Rise);

        Assert.False(Blocked(map, 0, DeckFixture.RampFoot - (DeckFixture.RampLength / 2f)), "the ramp down");
        Assert.False(Blocked(map, -3f, DeckFixture.RampTop - 6f), "the deck");
        Assert.True(Blocked(map, -15.85f, DeckFixture.RampTop - 6f), "the parapet");
        var goal = DeckFixture.GoalCentre(rig.Car.Spec.Length + 1.2f);
        // With a bay 2.8 m wide, for example, the neighbour's centre is 2.45 m from the goal and
        // its body spans 1.55 to 3.35 m, so 2.6 m falls inside it.
        Assert.True(Blocked(map, goal.X, goal.Z + 2.6f), "the parked neighbour");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    public void Autopilot_DrivesUpTheRamp_AndParksOnTheDeck_WithoutATouch(int car)
    {
        var (rig, autopilot, contacts) = Build(car);
        var lowest = float.MaxValue;
        var onRamp = false;
        var where = "";
        // The condition also records as it is polled: where keeps the place, time and speed of the
        // first touch for the failure message.
        rig.Until(() =>
        {
            if (contacts.Count > 0 && where.Length == 0)
                where = $" at {rig.CarObject.Position} t={rig.Runtime.Clock.FrameTime:F2} v={rig.Speed:F2}";
            var z = rig.CarObject.Position.Z;
            // Two metres are left off each end, so speed is watched only from z = -7 to -23.
            if (z < DeckFixture.RampFoot - 2f && z > DeckFixture.RampTop + 2f)
            {
                // Going up the ramp it keeps climbing: never stalls and rolls back down.
                onRamp = true;
                lowest = MathF.Min(lowest, rig.Speed);
            }

            return autopilot.State is AutopilotState.Arrived or AutopilotState.Stuck or AutopilotState.NoPath;
        }, 120);

        Assert.True(AutopilotState.Arrived == autopilot.State, $"{autopilot.State} {autopilot.Reason} at {rig.CarObject.Position} touched {contacts.Count} last {contacts.Last}");
        // Without this check a car that never reached the ramp would leave lowest at
        // float.MaxValue and pass the next assertion.
        Assert.True(onRamp, "the car never went up the ramp");
        Assert.True(lowest > -0.05f, $"the car rolled back on the ramp at {lowest:F2} m/s");
        Assert.True(contacts.Count == 0, $"touched {contacts.Count}, last {contacts.Last}{where}");
        Assert.True(autopilot.InsideBay(rig.Car), "the car is not inside the bay lines");
        // The deck's floor is at 2.4 m, so this range shows that the car ended up on it and not at
        // ground level.
        Assert.InRange(rig.CarObject.Position.Y, DeckFixture.Rise - 0.1f, DeckFixture.Rise + 0.5f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]
    public void Car_LeftStandingOnTheRamp_StaysPut(float yawDegrees)
    {
        // Facing up the slope or down it, with nobody on the pedals, as at a stop between two moves.
        var rig = new CarRig(4, scene => DeckFixture.Lay(scene, ParkingFixture.Spec(4), out _, out _));
        var z = DeckFixture.RampFoot - (DeckFixture.RampLength / 2f);
        // The end pieces climb at half the slope, so the two 4 m eases count as one: 2.4 / (20 -
        // 4) = 0.15, the slope of the middle piece.
        var slope = DeckFixture.Rise / (DeckFixture.RampLength - DeckFixture.Ease);
        // Halfway along, the ramp is at half its rise, 1.2 m; the extra 5 cm starts the car just
        // above the surface.
        rig.CarObject.Position = new Vector3(0, (DeckFixture.Rise / 2f) + 0.05f, z);
        rig.CarObject.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan(slope));
        // The first second lets the car drop and settle; only the five seconds after it are
        // measured.
        rig.Seconds(1);
        var settled = rig.CarObject.Position;
        rig.Seconds(5);

        Assert.True(Vector3.Distance(settled, rig.CarObject.Position) < 0.05f, $"the car moved from {settled} to {rig.CarObject.Position}");
    }
}
