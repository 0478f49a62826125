using Curbside.Engine.Preferences;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Gameplay;

public class StageLaunchTests
{
    [Theory]
    [InlineData(21, 2, 0)]
    [InlineData(41, 4, 2)]
    [InlineData(72, 7, 4)]
    [InlineData(83, 8, 0)]
    public void Launch_WritesKeysAsTheStageButtonDoes(int code, int car, int minutes)
    {
        var prefs = new PreferencesStore();
        Assert.True(StageLaunch.TryWrite(prefs, code, out _));

        Assert.Equal(car, prefs.GetInt("Car"));
        Assert.Equal(code, prefs.GetInt("CarNumStageNum"));
        Assert.Equal(minutes, prefs.GetInt("TimeSaver"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(16)]
    [InlineData(90)]
    [InlineData(-11)]
    public void Launch_RefusesCodesThatAreNoStage_AndWritesNothing(int code)
    {
        var prefs = new PreferencesStore();

        Assert.False(StageLaunch.TryWrite(prefs, code, out var why));
        Assert.Contains("no such stage", why);
        Assert.Empty(prefs.Values);
    }
}
