/*
 * Checks the shortest forward-and-reverse path between two poses for a given turning radius. The
 * theory replays a path with End and compares where it lands with the goal, the grid only asks
 * that a path exists, and the last two tests pin down length, cusps or direction where the answer
 * is known by hand. Angles are radians, and a negative segment length means reversing.
 */
using Curbside.Engine.Vehicles.Planning;

namespace Curbside.Engine.Tests.Vehicles.Planning;

public class ReedsSheppTests
{
    public static TheoryData<float, float, float> Goals() => new()
    {
        { 10f, 0f, 0f },
        { -10f, 0f, 0f },
        { 0f, 4f, 0f },
        { 0f, -4f, MathF.PI },
        { 2f, 2f, MathF.PI / 2f },
        { -3f, 1f, -MathF.PI / 2f },
        { 0.5f, 0.2f, 3f },
        { 6f, -7f, 1.2f },
        { -0.3f, 0f, 0f },
        { 0f, 0f, MathF.PI },
    };

    [Theory]
    [MemberData(nameof(Goals))]
    public void Shortest_LandsOnTheGoal_FromAnyPose(float x, float y, float heading)
    {
        var start = new Pose2(1f, -2f, 0.7f);
        // The offset is in world axes and the heading is absolute, so with the start turned by 0.7
        // even the row (10, 0, 0) needs a curve.
        var goal = new Pose2(1f + x, -2f + y, heading);
        Assert.True(ReedsShepp.Shortest(start, goal, 3.5f, out var path));
        var end = path.End(start);
        Assert.InRange(end.X - goal.X, -0.02f, 0.02f);
        Assert.InRange(end.Y - goal.Y, -0.02f, 0.02f);
        // Wrapping makes headings a full turn apart count as equal.
        Assert.InRange(Pose2.WrapAngle(end.Heading - goal.Heading), -0.01f, 0.01f);
        Assert.True(path.Length >= MathF.Sqrt(x * x + y * y) - 1e-3f);
        Assert.InRange(ReedsShepp.ShortestLength(start, goal, 3.5f), 0f, path.Length + 1e-3f);
    }

    [Fact]
    public void Shortest_FindsAPathForEveryPose_OnAGridOfGoals()
    {
        var missing = 0;
        for (var x = -12; x <= 12; x += 3)
        {
            for (var y = -12; y <= 12; y += 3)
            {
                for (var h = 0; h < 12; h++)
                {
                    var goal = new Pose2(x, y, h * MathF.PI / 6f);
                    if (!ReedsShepp.Shortest(default, goal, 4f, out _))
                        missing++;
                }
            }
        }

        Assert.Equal(0, missing);
    }

    [Fact]
    public void Shortest_IsAStraightLine_WhenTheGoalIsDeadAhead()
    {
        Assert.True(ReedsShepp.Shortest(default, new Pose2(8f, 0f, 0f), 4f, out var path));
        Assert.InRange(path.Length, 7.99f, 8.01f);
        Assert.Equal(0, path.Cusps);
        Assert.True(ReedsShepp.Shortest(default, new Pose2(-5f, 0f, 0f), 4f, out var back));
        Assert.InRange(back.Length, 4.99f, 5.01f);
        Assert.True(back[0].Length < 0f);
    }

    [Fact]
    public void Shortest_ReversesInOneMove_ForAQuarterTurnBehind()
    {
        // A quarter circle driven backwards at full lock.
        var r = 4f;
        // Advancing by −2π m at curvature 1/4 turns the heading by −π/2 and ends near (−4, 4), an
        // arc of about 6.28 m.
        var goal = new Pose2(0, 0, 0).Advance(-r * MathF.PI / 2f, 1f / r);
        Assert.True(ReedsShepp.Shortest(default, goal, r, out var path));
        Assert.InRange(path.Length, r * MathF.PI / 2f - 0.01f, r * MathF.PI / 2f + 0.01f);
        Assert.Equal(0, path.Cusps);
    }
}
