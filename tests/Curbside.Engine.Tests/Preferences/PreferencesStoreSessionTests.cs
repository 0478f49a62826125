/*
 * Tests values that hold for the present run only. SetSessionInt changes what GetInt returns, but
 * a save still gets the value the key had before, until SetInt makes the key the player's again.
 * CountingPersistence records what each save was handed, which the tests compare with what the
 * store itself answers.
 */
using Curbside.Engine.Preferences;

namespace Curbside.Engine.Tests.Preferences;

public class PreferencesStoreSessionTests
{
    [Fact]
    public void Save_KeepsWhatTheKeysHeldBefore_WhenTheyWereWrittenForThisRunOnly()
    {
        var persistence = new CountingPersistence();
        var store = new PreferencesStore(persistence);
        store.Load(new Dictionary<string, int> { ["Car"] = 1, ["Coins"] = 300 });

        store.SetSessionInt("Car", 2);
        store.SetSessionInt("CarNumStageNum", 22);
        store.SetInt("Coins", 500);
        store.Save();

        Assert.Equal((2, 22), (store.GetInt("Car"), store.GetInt("CarNumStageNum")));
        var saved = Assert.Single(persistence.Saves).Values;
        // Car is saved with its loaded 1, CarNumStageNum is left out because it had no earlier
        // value, and Coins takes the 500 from SetInt.
        Assert.Equal(new Dictionary<string, int> { ["Car"] = 1, ["Coins"] = 500 }, saved);
    }

    /// <summary>
    /// With 2 the store already answers that value, so SetInt must not dismiss the write as no
    /// change: the save would then still hold 1.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(2)]
    public void SetInt_MakesTheKeyThePlayersAgain_EvenWithTheValueTheRunHeld(int chosen)
    {
        var persistence = new CountingPersistence();
        var store = new PreferencesStore(persistence);
        store.Load(new Dictionary<string, int> { ["Car"] = 1 });
        store.SetSessionInt("Car", 2);

        store.SetInt("Car", chosen);
        store.Save();

        Assert.False(store.IsSessionOnly("Car"));
        Assert.Equal(chosen, Assert.Single(persistence.Saves).Values["Car"]);
    }

    [Fact]
    public void SetSessionInt_RaisesChanged_LikeAnyWrite_ButLeavesNothingToSave()
    {
        var store = new PreferencesStore(new CountingPersistence());
        var changes = new List<(string, int)>();
        store.Changed += (k, v) => changes.Add((k, v));

        store.SetSessionInt("Car", 4);
        store.SetSessionInt("Car", 4);

        Assert.Equal([("Car", 4)], changes);
        Assert.False(store.IsDirty);
    }
}
