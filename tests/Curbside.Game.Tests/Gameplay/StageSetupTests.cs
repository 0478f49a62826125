/*
 * Checks how the gameplay controller sets up its scene from the stored car and stage code: which
 * car and stage objects become active, where the car is placed and whether the timer panel is
 * scheduled. It covers all valid codes, a car that disagrees with the code, and values outside the
 * table.
 */
using Curbside.Game.Progress;

namespace Curbside.Game.Tests.Gameplay;

public class StageSetupTests
{
    public static TheoryData<int> AllCodes() => [.. StageCodes.All];

    [Theory]
    [MemberData(nameof(AllCodes))]
    public void Setup_ActivatesChosenCarAndStageAndPlacesCar_ForEveryCode(int code)
    {
        var h = GameplayHarness.Code(code);
        // Code 41 gives car 4 and stage 1, which are children 3 and 0 because the scene counts
        // from zero.
        int car = code / 10, stage = code % 10;
        var g = h.Controller;

        // Comparing the indexes of all active children with a one-item list proves that the chosen
        // car is on and the others are off.
        Assert.Equal([car - 1], g.Vehicles!.Children.Select((c, i) => (c, i)).Where(x => x.c.ActiveSelf).Select(x => x.i));
        var root = g.StageRoot(car)!;
        Assert.Equal([stage - 1], root.Children.Select((c, i) => (c, i)).Where(x => x.c.ActiveSelf).Select(x => x.i));
        var placed = g.Vehicles.GetChild(car - 1);
        Assert.Equal(root.GetChild(stage - 1).Position, placed.Position);
        Assert.Equal(root.GetChild(stage - 1).Rotation, placed.Rotation);
        Assert.Equal(StageCodes.IsTimed(code) ? 1 : 0, h.Runtime.DelayedCalls.CountPending(g, "TimePanelON"));
    }

    [Fact]
    public void TimedCodes_AreExactlyTheThirteen()
    {
        int[] timed = [41, 42, 43, 44, 45, 71, 72, 73, 74, 75, 81, 82, 84];
        // The sequences are compared in order, so the list must follow StageCodes.All.
        Assert.Equal(timed, StageCodes.All.Where(StageCodes.IsTimed));
    }

    [Fact]
    public void Setup_ActivatesPrefsCarButPlacesStageCar_WhenTheyDiffer()
    {
        // Activation follows the stored car 2 (child 1), while placement follows code 11 and moves
        // car 1 (child 0), which stays hidden.
        var h = GameplayHarness.Code(11, car: 2);
        var vehicles = h.Controller.Vehicles!;

        Assert.True(vehicles.GetChild(1).ActiveSelf);
        Assert.False(vehicles.GetChild(0).ActiveSelf);
        Assert.Equal(h.Controller.Car1Stages!.GetChild(0).Position, vehicles.GetChild(0).Position);
    }

    /// <summary>
    /// Cars 0 and 9 do not exist, so no vehicle shows. Car 3 does exist and shows, but stage digits
    /// 6 and 0 match no stage.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 99)]
    [InlineData(3, 36)]
    [InlineData(3, 30)]
    public void Setup_LeavesCarsAndStagesAlone_ForValuesOutsideTheTable(int car, int code)
    {
        var h = GameplayHarness.Code(code, car: car);
        var g = h.Controller;

        if (car is >= 1 and <= 8)
            Assert.True(g.Vehicles!.GetChild(car - 1).ActiveSelf);
        else
            Assert.All(g.Vehicles!.Children, c => Assert.False(c.ActiveSelf));
        Assert.All(Enumerable.Range(1, 8).SelectMany(c => g.StageRoot(c)!.Children), s => Assert.False(s.ActiveSelf));
        Assert.Equal(0, h.Runtime.DelayedCalls.CountPending(g, "TimePanelON"));
    }
}
