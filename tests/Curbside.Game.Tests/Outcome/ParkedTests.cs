/*
 * Drives the parking hold and its payout through GameplayHarness: a trigger collider is reported
 * to the script step by step, and the tests read the static Parked.Ttime, the stored preferences,
 * the panels and the emitted events. Each report takes 0.02 s off the hold, so 200 of them finish
 * it. The first report on a spot already opens the next stage's key, while the coins, the
 * "complete" event and the result panel wait for the end. Leaving restores the full hold. As the
 * hold is static, each test builds its harness before it reports anything.
 */
using Curbside.Engine.Physics;
using Curbside.Game.Outcome;
using Curbside.Game.Tests.Gameplay;

namespace Curbside.Game.Tests.Outcome;

public class ParkedTests
{
    /// <summary>
    /// One report is worth 0.02 s, so 200 × 0.02 = 4 s, the whole hold. A test that must stop just
    /// short makes one report fewer.
    /// </summary>
    private const int StepsIn4Seconds = 200;

    /// <summary>
    /// Makes a bare trigger box with any tag, so a test can use spots that the loaded stage doesn't
    /// hold, or tags that name no stage at all.
    /// </summary>
    private static Collider SpotTagged(string tag) =>
        (Collider)GameplayHarness.Obj("Spot", tag: tag).AddComponent(new BoxCollider { IsTrigger = true });

    /// <summary>
    /// Columns are the spot's tag, the key it opens (null for a car's fifth stage, which has no
    /// next one), the reward tier and the coins. Coins are 200 × tier, and the tier follows the
    /// stage number except for cars 4 and 8, which stay at tier 1: Car3Stage4 pays 800, Car4Stage4
    /// pays 200.
    /// </summary>
    public static TheoryData<string, string?, int, int> SpotTable() => new()
    {
        { "Car1Stage1", "Car1Stage2Unlock", 1, 200 }, { "Car1Stage2", "Car1Stage3Unlock", 2, 400 },
        { "Car1Stage3", "Car1Stage4Unlock", 3, 600 }, { "Car1Stage4", "Car1Stage5Unlock", 4, 800 },
        { "Car1Stage5", null, 5, 1000 },
        { "Car2Stage1", "Car2Stage2Unlock", 1, 200 }, { "Car2Stage2", "Car2Stage3Unlock", 2, 400 },
        { "Car2Stage3", "Car2Stage4Unlock", 3, 600 }, { "Car2Stage4", "Car2Stage5Unlock", 4, 800 },
        { "Car2Stage5", null, 5, 1000 },
        { "Car3Stage1", "Car3Stage2Unlock", 1, 200 }, { "Car3Stage2", "Car3Stage3Unlock", 2, 400 },
        { "Car3Stage3", "Car3Stage4Unlock", 3, 600 }, { "Car3Stage4", "Car3Stage5Unlock", 4, 800 },
        { "Car3Stage5", null, 5, 1000 },
        { "Car4Stage1", "Car4Stage2Unlock", 1, 200 }, { "Car4Stage2", "Car4Stage3Unlock", 1, 200 },
        { "Car4Stage3", "Car4Stage4Unlock", 1, 200 }, { "Car4Stage4", "Car4Stage5Unlock", 1, 200 },
        { "Car4Stage5", null, 1, 200 },
        { "Car5Stage1", "Car5Stage2Unlock", 1, 200 }, { "Car5Stage2", "Car5Stage3Unlock", 2, 400 },
        { "Car5Stage3", "Car5Stage4Unlock", 3, 600 }, { "Car5Stage4", "Car5Stage5Unlock", 4, 800 },
        { "Car5Stage5", null, 5, 1000 },
        { "Car6Stage1", "Car6Stage2Unlock", 1, 200 }, { "Car6Stage2", "Car6Stage3Unlock", 2, 400 },
        { "Car6Stage3", "Car6Stage4Unlock", 3, 600 }, { "Car6Stage4", "Car6Stage5Unlock", 4, 800 },
        { "Car6Stage5", null, 5, 1000 },
        { "Car7Stage1", "Car7Stage2Unlock", 1, 200 }, { "Car7Stage2", "Car7Stage3Unlock", 2, 400 },
        { "Car7Stage3", "Car7Stage4Unlock", 3, 600 }, { "Car7Stage4", "Car7Stage5Unlock", 4, 800 },
        { "Car7Stage5", null, 5, 1000 },
        { "Car8Stage1", "Car8Stage2Unlock", 1, 200 }, { "Car8Stage2", "Car8Stage3Unlock", 1, 200 },
        { "Car8Stage3", "Car8Stage4Unlock", 1, 200 }, { "Car8Stage4", "Car8Stage5Unlock", 1, 200 },
        { "Car8Stage5", null, 1, 200 },
    };

    /// <summary>
    /// Every row runs on stage 11, so the collider's tag, not the loaded stage, has to decide the
    /// key, the tier and the coins.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpotTable))]
    public void Spot_OpensItsKeyAtOnce_AndPaysItsTier(string tag, string? key, int tier, int coins)
    {
        // The 50 coins in hand before the load show that the reward is added to the balance and
        // doesn't replace it.
        var h = GameplayHarness.Code(11, before: r => r.Prefs.SetInt("Coins", 50));
        var spot = SpotTagged(tag);
        // ToHashSet fixes the keys as they stand now. Left lazy, the query would run after the
        // spot's key was written and the comparison below would find nothing new.
        var keysBefore = h.Runtime.Prefs.Values.Keys.Where(k => k.EndsWith("Unlock", StringComparison.Ordinal)).ToHashSet();

        h.StayOneStep(spot);
        if (key is not null)
            Assert.Equal(1, h.Runtime.Prefs.GetInt(key));
        // Starts at 1 because the report that opened the key already counts towards the 200.
        for (var i = 1; i < StepsIn4Seconds; i++)
            h.StayOneStep(spot);

        Assert.Equal(tier, h.Parked.StageNum);
        Assert.Equal(50 + coins, h.Runtime.Prefs.GetInt("Coins"));
        // Besides the right key being set, no other may appear: a fifth stage must add none at
        // all.
        var newKeys = h.Runtime.Prefs.Values.Keys.Where(k => k.EndsWith("Unlock", StringComparison.Ordinal) && !keysBefore.Contains(k));
        Assert.Equal(key is null ? [] : [key], newKeys);
        var complete = Assert.Single(h.Events.OfType("complete"));
        // The event carries the stage as a two-digit code. In "Car3Stage4" the characters at 3 and
        // 9 are '3' and '4', giving 10 × 3 + 4 = 34.
        Assert.Equal(10 * (tag[3] - '0') + (tag[9] - '0'), complete.GetProperty("stage").GetInt32());
        Assert.Equal(coins, complete.GetProperty("coins").GetInt32());
    }

    /// <summary>
    /// The hold counts reports, not steps. A car touching with two colliders reports twice a step,
    /// so 100 steps × 2 × 0.02 s make the same 4 s as 200 steps with one.
    /// </summary>
    [Theory]
    [InlineData(1, StepsIn4Seconds)]
    [InlineData(2, StepsIn4Seconds / 2)]
    public void Hold_Completes_After4SecondsOfReports(int colliders, int steps)
    {
        var h = GameplayHarness.Code(21);
        var spot = h.Spot(2, 1);
        // Stops one step short, so the checks on both sides of the next step pin the completion to
        // that very step.
        for (var i = 0; i < steps - 1; i++)
            h.StayOneStep(spot, colliders);

        Assert.True(h.Active(h.Parked.ParkingBar));
        Assert.False(h.Active(h.Parked.CompletePanel));
        h.StayOneStep(spot, colliders);
        Assert.True(h.Active(h.Parked.CompletePanel));
        Assert.False(h.Active(h.Parked.ParkingBar));
        Assert.False(h.Active(h.Parked.ControllerButtons));
        // However many reports the hold takes, "parked" is sent once for the stay.
        Assert.Equal("Car2Stage1", Assert.Single(h.Events.OfType("parked")).GetProperty("tag").GetString());
    }

    [Fact]
    public void Hold_CompletesAtExactlyZero()
    {
        var h = GameplayHarness.Code(11);
        // Leaves just one report's worth of hold. That report brings it to zero, and zero must
        // already count as done; a strict "below zero" test would need one more.
        Parked.Ttime = 0.02f;
        h.StayOneStep(h.Spot(1, 1));

        Assert.True(h.Active(h.Parked.CompletePanel));
    }

    /// <summary>
    /// 150 reports use up 3 of the 4 seconds. Had leaving kept them, 50 more would complete;
    /// instead 199 more must still fall short. The two "parked" events show that coming back counts
    /// as a new arrival.
    /// </summary>
    [Fact]
    public void Leave_ResetsHoldAndHidesBar()
    {
        var h = GameplayHarness.Code(11);
        var spot = h.Spot(1, 1);
        for (var i = 0; i < 150; i++)
            h.StayOneStep(spot);
        h.Leave();

        Assert.Equal(Parked.HoldSeconds, Parked.Ttime);
        Assert.False(h.Active(h.Parked.ParkingBar));
        for (var i = 0; i < StepsIn4Seconds - 1; i++)
            h.StayOneStep(spot);
        Assert.False(h.Active(h.Parked.CompletePanel));
        Assert.Equal(2, h.Events.OfType("parked").Count);
    }

    [Fact]
    public void Reward_IsPaidOncePerLoad_AndAgainAfterReplay()
    {
        var h = GameplayHarness.Code(12);
        var spot = h.Spot(1, 2);
        // The 50 reports past the end stand for a car that stays in the bay. They must not pay
        // again.
        for (var i = 0; i < StepsIn4Seconds + 50; i++)
            h.StayOneStep(spot);
        // With the panel hidden, one more report brings it back, but the coins stay at 400 (tier
        // 2) and no second "complete" is sent.
        h.Controller.CompletePanel!.SetActive(false);
        h.StayOneStep(spot);

        Assert.True(h.Active(h.Parked.CompletePanel));
        Assert.Equal(400, h.Runtime.Prefs.GetInt("Coins"));
        Assert.Single(h.Events.OfType("complete"));

        // Replay loads the stage anew and so allows a second payment: 400 + 400 = 800. The spot is
        // asked for again after the load instead of reusing the earlier collider.
        h.Click("Replay");
        h.Host.Step(4);
        spot = h.Spot(1, 2);
        for (var i = 0; i < StepsIn4Seconds; i++)
            h.StayOneStep(spot);
        Assert.Equal(800, h.Runtime.Prefs.GetInt("Coins"));
    }

    /// <summary>
    /// A lower-case first letter, a ninth car, a cut-off tag and an empty one. None may touch the
    /// hold, the bar or the coins, even after more reports than a hold needs, and the short ones
    /// must not throw.
    /// </summary>
    [Theory]
    [InlineData("car1Stage1")]
    [InlineData("Car9Stage1")]
    [InlineData("Car")]
    [InlineData("")]
    public void Stay_IgnoresTagsOutsideTheTable(string tag)
    {
        var h = GameplayHarness.Code(11);
        var spot = SpotTagged(tag);
        for (var i = 0; i < StepsIn4Seconds + 10; i++)
            h.StayOneStep(spot);

        Assert.Equal(Parked.HoldSeconds, Parked.Ttime);
        Assert.False(h.Active(h.Parked.ParkingBar));
        Assert.Equal(0, h.Runtime.Prefs.GetInt("Coins"));
    }

    [Fact]
    public void Completion_StopsTheCountdown_AndKeepsItsSeconds()
    {
        var h = GameplayHarness.Code(41);
        // After 24.6 s the two-minute stage has lost 20 of its 120 seconds, so the opening four or
        // so don't count.
        h.Host.Run(4.1 + 20.5);
        var spot = h.Spot(4, 1);
        for (var i = 0; i < StepsIn4Seconds; i++)
            h.StayOneStep(spot);
        var left = Game.Gameplay.GamePlayScript.Timert;
        // Five more seconds of running would lower a live countdown to about 95; it must stay at
        // 100.
        h.Host.Run(5);

        Assert.Equal(120 - 20, left);
        Assert.Equal(left, Game.Gameplay.GamePlayScript.Timert);
    }

    [Fact]
    public void ParkingBar_FillsWithTheHold()
    {
        var bar = new Engine.Ui.ProgressBar();
        var owner = GameplayHarness.Obj("Bar");
        owner.AddComponent(bar);
        var fill = new Game.Gameplay.ParkingBarFill { Bar = bar };
        var h = GameplayHarness.Code(11);
        h.Controller.SceneObject.AddComponent(fill);
        var spot = h.Spot(1, 1);
        for (var i = 0; i < 100; i++)
            h.StayOneStep(spot);
        // The fill reads the hold in a frame of its own, so the bar is right only after this step:
        // 100 of 200 reports give 0.5.
        h.Host.Step();

        Assert.Equal(0.5f, bar.Value, 3);
    }

    /// <summary>
    /// The 200 coins are added without wrapping round to a negative balance. From 100 below the
    /// limit the balance stops at int.MaxValue, from 200 below it lands there exactly, from 201
    /// below it ends one short, and a negative balance simply rises, -500 to -300.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 100, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 200, int.MaxValue)]
    [InlineData(int.MaxValue - 201, int.MaxValue - 1)]
    [InlineData(-500, -300)]
    public void Reward_StopsAtTheTop_WhenTheBalanceIsNearTheLimit(int before, int after)
    {
        var h = GameplayHarness.Code(11, before: r => r.Prefs.SetInt("Coins", before));
        var spot = SpotTagged("Car1Stage1");
        for (var i = 0; i < StepsIn4Seconds; i++)
            h.StayOneStep(spot);

        Assert.Equal(after, h.Runtime.Prefs.GetInt("Coins"));
        // The event names the full reward even when the balance had no room for all of it.
        Assert.Equal(200, Assert.Single(h.Events.OfType("complete")).GetProperty("coins").GetInt32());
    }
}
