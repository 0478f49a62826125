/*
 * Plans a parking manoeuvre for a hatchback from an aisle into a gap between parked cars and
 * checks the result against the same obstacles. Aisle builds the map; the test feeds it to the
 * planner, which fills path, and then asks the planner's Free about the samples it returned. Poses
 * are given at the car's centre and converted to its axle before planning.
 */
using System.Numerics;
using Curbside.Engine.Vehicles.Planning;

namespace Curbside.Engine.Tests.Vehicles.Planning;

public class PathPlannerTests
{
    private static readonly VehicleShape Hatchback = new(3.9f, 1.72f, 2.45f, 0.725f, 4.05f);

    // An aisle with cars parked along its left and a bay to the right, ahead.
    private static ObstacleMap Aisle()
    {
        var map = new ObstacleMap();
        map.Clear(new Vector2(-15, -15), new Vector2(27.55f, 33));
        map.AddBox(new Vector2(12.55f, 27.36f), MathF.PI / 2f, 0.96f, 2.2f);
        map.AddBox(new Vector2(12.55f, 24.24f), -MathF.PI / 2f, 0.96f, 2.2f);
        map.AddBox(new Vector2(12.55f, 21.12f), MathF.PI / 2f, 0.96f, 2.2f);
        // The bay is the gap between this box and the one before it: with half-extents, 14.88 +
        // 0.875 = 15.755 up to 21.12 − 0.96 = 20.16, about 4.4 m around the goal's y of 18.
        map.AddBox(new Vector2(12.55f, 14.88f), MathF.PI / 2f, 0.875f, 1.95f);
        map.AddBox(new Vector2(16.1f, 18f), 0f, 0.2f, 12f);
        map.AddBox(new Vector2(-5.6f, 14f), 0f, 0.2f, 20f);
        for (var y = 6f; y <= 30f; y += 6f)
            map.AddBox(new Vector2(-3.9f, y), -MathF.PI, 0.96f, 2.2f);
        map.AddBox(new Vector2(3f, 34.5f), MathF.PI / 2f, 0.2f, 14.5f);
        map.AddBox(new Vector2(3f, -6.5f), MathF.PI / 2f, 0.2f, 14.5f);
        return map;
    }

    [Fact]
    public void Plan_GivesAPathClearOfEverything_AtEverySample()
    {
        var map = Aisle();
        var planner = new PathPlanner();
        var path = new PlannedPath();
        var start = Hatchback.AxleFromCentre(new Pose2(0, 0, MathF.PI / 2f));
        Span<Pose2> goals = [Hatchback.AxleFromCentre(new Pose2(12.55f, 18f, 0f))];
        Assert.Equal(PlanOutcome.Found, planner.Plan(map, Hatchback, start, goals, path));
        var bad = path.Samples.Select((s, i) => (s, i)).Where(p => !planner.Free(map, Hatchback, p.s.Axle)).Select(p => p.i).ToList();
        Assert.True(bad.Count == 0, $"{bad.Count} of {path.Samples.Count} samples hit: {string.Join(",", bad.Take(10))} segments {string.Join(" ", path.Segments)}");
        Assert.InRange(Vector2.Distance(path.Samples[0].Axle.Position, start.Position), 0f, 0.02f);
    }
}
