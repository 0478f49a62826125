using Curbside.Soak;
using Xunit.Abstractions;

namespace Curbside.Game.Tests.Soak;

/// <summary>A short soak of the real game: a monkey plays for hours of host time in about a minute.</summary>
public class SoakTests(ITestOutputHelper output)
{
    // Host hours that take about a minute of wall time in a debug build here; the wall limit keeps a slow machine in bounds.
    private const double Hours = 8;
    private const double MaxWallSeconds = 75;
    private const double AllowedGrowthMb = 5;

    [Fact]
    public void Monkey_MeetsNoFaultAndNoGrowingMemory_WhenItPlaysForHours()
    {
        using var soak = new SoakRun(new SoakOptions { Hours = Hours, MaxWallSeconds = MaxWallSeconds });

        var report = soak.Run();

        output.WriteLine(report.ToString());
        Assert.True(report.FaultCount == 0, report.ToString());
        Assert.True(report.StageStarts >= 50, $"the monkey hardly played a stage:\n{report}");
        Assert.True(report.Failures > 0, $"no stage ever ended in a failure, so the outcome panels were not reached:\n{report}");
        Assert.True(report.Growth < AllowedGrowthMb * 1024 * 1024, $"memory grew after the warm-up:\n{report}");
    }
}
