/*
 * Checks how a two-digit stage code turns into a StageId and back, and that the roster built from
 * such ids is complete. The tens digit is the car and the units digit the stage, and the name,
 * unlock key, minutes and reward tier all follow from that pair.
 */
using Curbside.Game.Progress;

namespace Curbside.Game.Tests.Progress;

public class StageIdTests
{
    /// <summary>
    /// The rows cover untimed stages (0 minutes), timed ones, and car 8, whose fifth stage still
    /// has tier 1. The name must also parse back to the same id.
    /// </summary>
    [Theory]
    [InlineData(11, 1, 1, "Car1Stage1", "Car1Stage1Unlock", 0, 1)]
    [InlineData(23, 2, 3, "Car2Stage3", "Car2Stage3Unlock", 0, 3)]
    [InlineData(42, 4, 2, "Car4Stage2", "Car4Stage2Unlock", 1, 1)]
    [InlineData(72, 7, 2, "Car7Stage2", "Car7Stage2Unlock", 4, 2)]
    [InlineData(85, 8, 5, "Car8Stage5", "Car8Stage5Unlock", 0, 1)]
    public void FromCode_GivesCarStageNamesMinutesAndTier_ForEveryKindOfStage(int code, int car, int stage, string name, string unlockKey, int minutes, int tier)
    {
        Assert.True(StageId.TryFromCode(code, out var id));

        Assert.Equal(new StageId(car, stage), id);
        Assert.Equal(code, id.Code);
        Assert.Equal(name, id.Name);
        Assert.Equal(unlockKey, id.UnlockKey);
        Assert.Equal(minutes, id.Minutes);
        Assert.Equal(tier, id.RewardTier);
        Assert.True(StageId.TryParseName(name, out var parsed));
        Assert.Equal(id, parsed);
    }

    /// <summary>
    /// The digits must give a car from 1 to 8 and a stage from 1 to 5: 10 has stage 0, 16 has stage
    /// 6, 91 has car 9. A refused code leaves the default id.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(16)]
    [InlineData(90)]
    [InlineData(91)]
    [InlineData(-11)]
    [InlineData(111)]
    public void FromCode_IsFalse_ForACodeThatIsNoStage(int code)
    {
        Assert.False(StageId.TryFromCode(code, out var id));
        Assert.Equal(default, id);
    }

    [Fact]
    public void Roster_HasFortyStagesInAscendingCodes_FiveForEachOfEightCars()
    {
        Assert.Equal(Roster.Cars * Roster.StagesPerCar, Roster.Stages.Count);
        // Compares order as well as content, so a stage added out of ascending order fails here.
        Assert.Equal(StageCodes.All, Roster.Stages.Select(s => s.Code));
        Assert.All(Roster.Stages, s => Assert.True(s.IsValid));
        Assert.Equal(13, Roster.Stages.Count(s => s.IsTimed));
        Assert.Equal(Roster.Cars, Roster.Stages.Count(s => s.IsLastOfCar));
    }
}
