/*
 * Checks planning and driving with a trailer on, at two levels. The Autopilot tests simulate a
 * whole yard built by TowingFixture and read the final state, with contacts and bay on success;
 * the others call PathPlanner or TrailerShape directly, without running physics. Rig supplies the
 * truck-and-trailer shape for the direct tests, and Bend supplies a walled corner with its start
 * and goal. A planned sample carries the truck's axle pose plus the hitch angle, and the trailer's
 * pose follows from those two.
 */
using System.Numerics;
using Curbside.Engine.Vehicles;
using Curbside.Engine.Vehicles.Planning;

namespace Curbside.Engine.Tests.Vehicles.Planning;

public class TowingPlanningTests
{
    [Theory]
    [InlineData(TowJob.ReverseIntoDock)]
    [InlineData(TowJob.ForwardRoundCorner)]
    public void Autopilot_ParksTheRigWithoutContact_TowingATrailer(TowJob job)
    {
        var f = TowingFixture.Build(job);
        var state = f.Run();

        Assert.True(state == AutopilotState.Arrived,
            $"{job}: {state} {f.Autopilot.Reason} truck at {f.Rig.CarObject.Position} trailer at {f.TrailerObject.Position} events {string.Join(" ", f.Rig.Runtime.Events.Recorded)}");
        Assert.NotNull(f.Autopilot.Shape.Trailer);
        Assert.True(f.Trailer.IsHitched);
        Assert.True(f.TruckContacts.Count == 0, $"the truck touched {f.TruckContacts.Last}");
        Assert.True(f.TrailerContacts.Count == 0, $"the trailer touched {f.TrailerContacts.Last}");
        Assert.True(f.Autopilot.InsideBay(f.Rig.Car));
        if (job == TowJob.ReverseIntoDock)
        {
            // Segment direction is negative in reverse, so one backward stretch of more than 4 m
            // has to be in the path.
            Assert.Contains(f.Autopilot.Path.Segments, s => s.Direction < 0 && s.Length > 4f);
            // Straight, tail first against the dock.
            var facing = Vector3.Dot(f.TrailerObject.Forward, -Vector3.UnitX);
            // The dock stands on the +X side, so facing −X puts the tail to it; a dot product
            // above 0.99 allows about 8° of error.
            Assert.True(facing > 0.99f, $"the trailer faces {f.TrailerObject.Forward}");
        }

        // Held still through the hold.
        var at = f.Rig.CarObject.Position;
        f.Rig.Seconds(2);
        Assert.InRange(Vector3.Distance(at, f.Rig.CarObject.Position), 0f, 0.02f);
    }

    [Fact]
    public void Autopilot_ReportsNoPath_WhenSomethingStandsInTheDockBay()
    {
        // The block sits on the bay's centre, x = 13 − 6.2 / 2 = 9.9 and z = −20, and is laid
        // before the autopilot is created.
        var f = TowingFixture.Build(TowJob.ReverseIntoDock, scene =>
            ParkingFixture.Solid(scene, "Pallets", new Vector3(9.9f, 0, -20f), new Vector3(1.2f, 1f, 1.2f)));
        Assert.Equal(AutopilotState.NoPath, f.Run(10));
        Assert.Equal("the bay is blocked", f.Autopilot.Reason);
    }

    private static VehicleShape Rig()
    {
        var spec = ParkingFixture.Spec(TowingFixture.Truck);
        return VehicleShape.Of(spec) with { Trailer = TrailerShape.Of(spec, new TrailerModel(), 75f) };
    }

    // A lane 7.2 m wide that turns right into one 6.8 m wide, walled round, and a pose beyond the bend.
    private static (ObstacleMap Map, Pose2 Start, Pose2 Goal) Bend(VehicleShape rig, float inner)
    {
        var map = new ObstacleMap();
        map.Clear(new Vector2(-4f, -10f), new Vector2(40f, 31f));
        map.AddBox(new Vector2(21.75f, 6.75f), 0f, 18.25f, 16.75f);
        map.AddBox(new Vector2(-3.9f, 10f), 0f, 0.2f, 22f);
        // The disc is centred on the block's corner, so radius 2.5 narrows the first lane there
        // from 7.2 m to 4.7 m (x from −3.7 to 1.0).
        if (inner > 0f)
            map.AddDisc(new Vector2(3.5f, 23.5f), inner);
        return (map, rig.AxleFromCentre(new Pose2(0, 0, MathF.PI / 2f)), rig.AxleFromCentre(new Pose2(30f, 27f, 0f)));
    }

    [Fact]
    public void Plan_ChecksTheTrailersSweep_NotJustTheTrucks()
    {
        var rig = Rig();
        var (map, start, goal) = Bend(rig, 0f);
        Span<Pose2> goals = [goal];
        var planner = new PathPlanner();
        var path = new PlannedPath();
        Assert.Equal(PlanOutcome.Found, planner.Plan(map, rig, start, goals, path));
        foreach (var s in path.Samples)
        {
            Assert.True(planner.Free(map, rig, s.Axle, s.Hitch), $"the rig hits at {s.Axle} hitch {s.Hitch}");
            Assert.InRange(MathF.Abs(s.Hitch), 0f, rig.Trailer!.Value.MaxHitch);
        }

        // The trailer's own path through the bend runs inside the truck's.
        var corner = new Vector2(3.5f, 23.5f);
        var truckInner = path.Samples.Min(s => Vector2.Distance(s.Axle.Position, corner));
        var trailerInner = path.Samples.Min(s => Vector2.Distance(rig.Trailer!.Value.AxlePose(s.Axle, s.Hitch).Position, corner));
        Assert.True(trailerInner < truckInner, $"trailer {trailerInner:F2} m from the bend's inside, truck {truckInner:F2} m");

        // Round off the bend's inside: the truck alone still gets round, the rig does not.
        var (pinched, _, _) = Bend(rig, 2.5f);
        // Start and goal are reused because Bend derives them from the rig's shape alone, whatever
        // the disc; these two calls then differ only in the trailer.
        Assert.Equal(PlanOutcome.Found, planner.Plan(pinched, rig with { Trailer = null }, start, goals, path));
        Assert.Equal(PlanOutcome.NoWay, planner.Plan(pinched, rig, start, goals, path));
    }

    [Fact]
    public void Trailer_AngleFoldsReversing_AndStraightensForwards()
    {
        var t = Rig().Trailer!.Value;
        var start = 5f * MathF.PI / 180f;
        // From 5° the angle must fall below 1.5° over 10 m forwards, and pass 10° over 4 m in
        // reverse.
        Assert.True(MathF.Abs(t.Advance(start, 10f, 0f)) < 0.3f * start, "forwards it falls in behind");
        Assert.True(MathF.Abs(t.Advance(start, -4f, 0f)) > 2f * start, "reversing straight it folds");
        // The holding curvature keeps it where it is, either way.
        var held = 20f * MathF.PI / 180f;
        var k = t.HoldingCurvature(held);
        Assert.InRange(t.Advance(held, -6f, k), held - 1e-3f, held + 1e-3f);
        Assert.InRange(t.Advance(held, 6f, k), held - 1e-3f, held + 1e-3f);
    }
}
