using Curbside.Engine.Vehicles;
using Curbside.Engine.Vehicles.Planning;
using Curbside.Game.Tests.Gameplay;

namespace Curbside.Game.Tests.Stages;

/// <summary>Stages once bent round the old route-following autopilot, now parked the way they were designed, with no route.</summary>
public class ReparkedStageTests
{
    private static (GameplayHarness H, Autopilot Autopilot) Planned(int code)
    {
        var h = GameplayHarness.Content(code, autopilot: true);
        h.Host.Run(0.1);
        var autopilot = h.Controller.Autopilot!;
        Assert.Null(autopilot.Hints);
        Assert.Equal(AutopilotState.Driving, autopilot.State);
        return (h, autopilot);
    }

    // The longest run in reverse and how much the car turns along it (left and right added up), degrees.
    private static (float Length, float Turn) LongestReverse(PlannedPath path)
    {
        var best = (0f, 0f);
        foreach (var s in path.Segments)
        {
            if (s.Direction > 0 || s.Length <= best.Item1)
                continue;
            var turn = 0f;
            for (var i = s.First + 1; i < s.First + s.Count; i++)
                turn += MathF.Abs(Pose2.WrapAngle(path.Samples[i].Axle.Heading - path.Samples[i - 1].Axle.Heading));
            best = (s.Length, turn * 180f / MathF.PI);
        }

        return best;
    }

    [Fact]
    public void Stage52_ReversesIntoTheGapAtTheKerb()
    {
        var (_, autopilot) = Planned(52);
        Assert.True(autopilot.BackIn);
        var path = autopilot.Path;
        // Past the gap forwards, then backed in: the way in is a reverse of about a car length or more.
        Assert.True(path.Segments[0].Direction > 0);
        Assert.InRange(LongestReverse(path).Length, 5f, 20f);
        var end = path.End;
        Assert.InRange(MathF.Abs(Pose2.WrapAngle(end.Heading - Pose2.Of(autopilot.Goal!).Heading)), 0f, 0.05f);
    }

    [Fact]
    public void Stage71_EndsReversedIntoTheBay_AfterDrivingTheBendForwards()
    {
        var (_, autopilot) = Planned(71);
        var path = autopilot.Path;
        Assert.Equal(ParkingDirection.TailIn, autopilot.Arrive);
        Assert.True(path.Segments[0].Direction > 0 && path.Segments[0].Length > 50f, "the S-bend is driven forwards");
        Assert.True(path.Segments[^1].Direction < 0, "the bay is reversed into");
    }

    [Fact]
    public void Stage81_BacksRoundIntoTheDock_NotStraightBack()
    {
        var (_, autopilot) = Planned(81);
        var (length, turn) = LongestReverse(autopilot.Path);
        Assert.InRange(length, 10f, 60f);
        Assert.True(turn > 30f, $"a reverse of {length:F1} m turns only {turn:F0}°");
    }

    [Theory]
    [InlineData(52)]
    [InlineData(71)]
    [InlineData(81)]
    public void Stage_CompletesWithThePlanner_AndNoRoute(int code)
    {
        var (h, _) = Planned(code);
        Assert.True(h.Host.RunUntil(() => h.Events.OfType("complete").Count > 0, 150));
        Assert.Empty(h.Events.OfType("crash"));
    }
}
