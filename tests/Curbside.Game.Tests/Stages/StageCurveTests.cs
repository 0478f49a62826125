/*
 * Measures the goal bay of each stage against the car that parks in it and holds the results to
 * the difficulty curve. The tests get their numbers through Figure, which loads a stage the first
 * time its code is asked for and keeps the measurement in a shared dictionary. A stage code is the
 * car number times ten plus the stage number, so 34 is car 3, stage 4.
 */
using Curbside.Game.Progress;
using Curbside.Game.StageKit;
using Curbside.Game.Tests.Gameplay;

namespace Curbside.Game.Tests.Stages;

/// <summary>The difficulty curve, read from the stage files and car specs as they stand.</summary>
public class StageCurveTests
{
    private static readonly Dictionary<int, StageFigure> Figures = [];

    private static StageFigure Figure(int code)
    {
        // The lock covers the measuring as well as the lookup, so two callers can't load the same
        // stage twice or change the dictionary together.
        lock (Figures)
        {
            if (!Figures.TryGetValue(code, out var f))
                Figures[code] = f = StageFigures.Measure(GameplayHarness.Content(code).Controller, code);
            return f;
        }
    }

    [Theory]
    [MemberData(nameof(DesignedStageTests.AllCodes), MemberType = typeof(DesignedStageTests))]
    public void GoalBay_LeavesTheCurvesSpareWidth_ForItsCar(int code)
    {
        var f = Figure(code);
        var target = StageCurve.Spare(code);
        // Spare width is counted per side, hence the doubling in the message: a 1.80 m car with a
        // 0.80 m target wants a 3.40 m bay.
        Assert.True(MathF.Abs(f.SparePerSide - target) <= StageCurve.SpareTolerance,
            $"stage {code}: the {f.BayWidth:F2} m bay leaves car {code / 10} ({f.CarWidth:F2} m) {f.SparePerSide:F3} m a side; the curve wants {target:F3} m (a {f.CarWidth + 2 * target:F2} m bay)");
        Assert.True(f.Clearance > 0.1f, $"stage {code}: a solid stands {f.Clearance:F2} m from the car parked in the bay");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void SpareWidth_FallsFromStageToStage_WithinACar(int car)
    {
        for (var stage = 2; stage <= 5; stage++)
        {
            var before = Figure(10 * car + stage - 1).SparePerSide;
            var now = Figure(10 * car + stage).SparePerSide;
            // Equal widths pass, and the 0.001 m slack absorbs rounding. For car 3 the pairs run
            // from 32 against 31 to 35 against 34.
            Assert.True(now <= before + 0.001f, $"stage {10 * car + stage} leaves {now:F3} m a side, more than stage {10 * car + stage - 1}'s {before:F3} m");
        }
    }

    [Fact]
    public void SpareWidth_IsWideOnTheFirstCarAndTightOnTheLast()
    {
        var first = StageCodes.All.Where(c => c / 10 == 1).Average(c => Figure(c).SparePerSide);
        var last = StageCodes.All.Where(c => c / 10 == 8).Average(c => Figure(c).SparePerSide);
        Assert.InRange(first, 0.72, 0.88);
        Assert.InRange(last, 0.30, 0.42);
    }
}
