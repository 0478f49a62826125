/*
 * Checks how contacts lead to a failed stage: each one is counted and flashes a red image, and the
 * third starts a one-second delay before the fail panel opens and time stops. The tests drive a
 * GameplayHarness built for a stage code, report contacts with Crash and run the host between
 * them, so the exact moments matter.
 */
using Curbside.Game.Outcome;
using Curbside.Game.Tests.Gameplay;

namespace Curbside.Game.Tests.Outcome;

public class LevelFailTests
{
    [Fact]
    public void ThirdContact_FailsOneSecondLater()
    {
        var h = GameplayHarness.Code(21);
        h.Crash();
        // An untagged object counts as a contact as well.
        h.Crash(GameplayHarness.Obj("Cone", tag: "Untagged"));
        h.Host.Run(0.5);
        h.Crash();
        // The delay starts at the third contact: after 0.95 seconds the panel is still closed, and
        // 0.1 later, at 1.05, it is open.
        h.Host.Run(0.95);

        Assert.False(h.Active(h.LevelFail.LevelFailPanel));
        h.Host.Run(0.1);
        Assert.True(h.Active(h.LevelFail.LevelFailPanel));
        Assert.Equal(0f, h.Runtime.Clock.TimeScale);
        Assert.False(h.Active(h.LevelFail.ContollerButton));
        Assert.Equal([1, 2, 3], h.Events.OfType("crash").Select(e => e.GetProperty("count").GetInt32()));
        Assert.Equal("crashes", Assert.Single(h.Events.OfType("fail")).GetProperty("reason").GetString());
        Assert.Equal("3", h.LevelFail.NoOfCrashes!.Text);
    }

    [Fact]
    public void Contact_FlashesRedFor04Seconds_WithoutLengthening()
    {
        var h = GameplayHarness.Code(11);
        h.Crash();
        Assert.True(h.Active(h.LevelFail.RedImage));
        h.Host.Run(0.2);
        h.Crash();
        // Now 0.45 seconds after the first contact and 0.25 after the second. Had the second one
        // restarted the flash, the image would stay on until 0.6.
        h.Host.Run(0.25);

        Assert.False(h.Active(h.LevelFail.RedImage));
        Assert.Equal("2", h.LevelFail.NoOfCrashes!.Text);
    }

    [Fact]
    public void FurtherContacts_CountButNeverFailTwice()
    {
        var h = GameplayHarness.Code(11);
        for (var i = 0; i < 5; i++)
            h.Crash();

        Assert.Equal(5, h.LevelFail.Crashes);
        // Contacts four and five raise the count without queuing another failure.
        Assert.Equal(1, h.Runtime.DelayedCalls.CountPending(h.LevelFail, "LevelFailDelay"));
    }

    [Fact]
    public void Counter_ShowsEveryContact_TheOnesBeforeThePanelToo()
    {
        var h = GameplayHarness.Code(13);
        for (var i = 0; i < 5; i++)
        {
            h.Crash();
            // The third contact falls at 0.3 seconds, so failure is due at 1.3; the loop ends at
            // 0.75, with all five counted before the panel opens.
            h.Host.Run(0.15);
        }

        Assert.Equal(5, h.LevelFail.Crashes);
        Assert.Equal("5", h.LevelFail.NoOfCrashes!.Text);
        Assert.Equal([1, 2, 3, 4, 5], h.Events.OfType("crash").Select(e => e.GetProperty("count").GetInt32()));
    }

    [Fact]
    public void ContactAfterCompletion_StillFails()
    {
        var h = GameplayHarness.Code(11);
        var spot = h.Spot(1, 1);
        // Two hundred steps inside the spot are enough to complete the parking before the contacts
        // begin.
        for (var i = 0; i < 200; i++)
            h.StayOneStep(spot);
        for (var i = 0; i < 3; i++)
            h.Crash();
        h.Host.Run(1.05);

        Assert.True(h.Active(h.LevelFail.LevelFailPanel));
        // Failing does not take the completion panel down, so both are open.
        Assert.True(h.Active(h.Parked.CompletePanel));
    }

    [Fact]
    public void Instance_IsTheActivatedCarsComponent_AndCrashesStartAtZero()
    {
        var h = GameplayHarness.Code(31);

        // The static instance must belong to the car this stage activated, since other code
        // reaches the counter through it.
        Assert.Same(h.ActiveCar.GetComponent<LevelFail>(), LevelFail.Instance);
        Assert.Equal(0, LevelFail.Instance!.Crashes);
    }
}
