/*
 * Checks calls scheduled by method name through Invoke on a component: when they run, in which
 * order, and what cancels them. Each test puts Probe components into a TestGame, schedules calls
 * and advances the headless host, then reads the probe's counters or the shared HookLog. Delays
 * are measured in game time and the host steps in frames of 1/60 s, so a call runs on the first
 * frame at or past its due time rather than exactly on it.
 */
using Curbside.Engine.Tests.TestKit;

namespace Curbside.Engine.Tests.Timing;

public class DelayedCallTests
{
    /// <summary>
    /// Steps one frame before returning, so tests schedule their calls on a probe that is already
    /// running.
    /// </summary>
    private static (TestGame Game, Probe Probe) OneProbe()
    {
        var probe = new Probe();
        var game = TestGame.With(Make.Obj("A", probe));
        game.Step();
        return (game, probe);
    }

    [Fact]
    public void Invoke_RunsEachPendingCallOnce_UnderOneName()
    {
        var (game, probe) = OneProbe();
        probe.Invoke(nameof(Probe.Fire), 0.1f);
        probe.Invoke(nameof(Probe.Fire), 0.1f);
        probe.Invoke(nameof(Probe.Fire), 0.5f);
        Assert.Equal(3, game.Runtime.DelayedCalls.CountPending(probe, nameof(Probe.Fire)));

        // The two calls of 0.1 s are due by now and the third after 0.5 s in all; the last two
        // seconds show that none of them repeats.
        game.Host.Run(0.1);
        Assert.Equal(2, probe.Fired);
        game.Host.Run(0.4);
        Assert.Equal(3, probe.Fired);
        game.Host.Run(2);
        Assert.Equal(3, probe.Fired);
    }

    [Fact]
    public void Invoke_RunsNoEarlierThanItsDelay()
    {
        var (game, probe) = OneProbe();
        probe.Invoke(nameof(Probe.Fire), 0.5f);
        var start = game.Clock.FrameTime;

        Assert.True(game.Host.RunUntil(() => probe.Fired == 1, 2));

        // The lower bound allows for rounding only, while the upper one allows one frame of 1/60
        // s, since calls are run on frames.
        Assert.InRange(game.Clock.FrameTime - start, 0.5 - 1e-6, 0.5 + 1.0 / 60);
    }

    [Fact]
    public void Invoke_CallsPrivateParameterlessMethods()
    {
        var (game, probe) = OneProbe();
        // The method is private, so nameof cannot reach it from here and the name is written out.
        probe.Invoke("HiddenFire", 0f);
        game.Step();
        Assert.Equal(1, probe.PrivateFired);
    }

    [Theory]
    [InlineData("NoSuchMethod")]
    [InlineData("Steps")]
    public void Invoke_Throws_NamingClassAndMethod_WhenNameIsNotACallableMethod(string name)
    {
        var (game, probe) = OneProbe();

        var e = Assert.Throws<MissingMethodException>(() => probe.Invoke(name, 1f));

        Assert.Contains(nameof(Probe), e.Message, StringComparison.Ordinal);
        Assert.Contains(name, e.Message, StringComparison.Ordinal);
        Assert.Equal(0, game.Runtime.DelayedCalls.PendingCount);
    }

    [Fact]
    public void Invoke_StillRuns_AfterItsObjectWasDeactivated()
    {
        var (game, probe) = OneProbe();
        probe.Invoke(nameof(Probe.Fire), 0.2f);
        probe.SceneObject.SetActive(false);

        game.Host.Run(0.3);

        Assert.Equal(1, probe.Fired);
    }

    [Fact]
    public void Invoke_IsAcceptedAndRuns_WhenScheduledUnderAnInactiveParent()
    {
        var probe = new Probe();
        var parent = Make.Obj("Phase1").With(Make.Obj("A", probe));
        var game = TestGame.With(parent);
        game.Step();
        parent.SetActive(false);

        probe.Invoke(nameof(Probe.Fire), 0.2f);
        game.Host.Run(0.3);

        // The probe's own object was never switched off; it is inactive through its parent alone.
        Assert.False(probe.IsActive);
        Assert.Equal(1, probe.Fired);
    }

    [Fact]
    public void Invoke_Halts_WhileTimeScaleIsZero()
    {
        var (game, probe) = OneProbe();
        probe.Invoke(nameof(Probe.Fire), 0.2f);
        game.Clock.TimeScale = 0;

        // Five seconds pass on the host but no game time does, so the full 0.2 s is still to wait
        // when the scale returns to 1.
        game.Host.Run(5);
        Assert.Equal(0, probe.Fired);

        game.Clock.TimeScale = 1;
        game.Host.Run(0.25);
        Assert.Equal(1, probe.Fired);
    }

    [Fact]
    public void Invoke_EndsWithItsObject_WhenDestroyed()
    {
        var (game, probe) = OneProbe();
        probe.Invoke(nameof(Probe.Fire), 0.2f);
        probe.SceneObject.Destroy();

        game.Host.Run(1);

        Assert.Equal(0, probe.Fired);
        Assert.Equal(0, game.Runtime.DelayedCalls.PendingCount);
    }

    [Fact]
    public void Invoke_EndsWithItsScene_ButSurvivesOnPersistentObjects()
    {
        var stays = new Probe();
        var goes = new Probe();
        var game = new TestGame()
            .Scene("One", Make.Obj("Keep", stays), Make.Obj("Lose", goes))
            .Scene("Two", Make.Obj("Other"))
            .Start("One");
        // The object must be marked before the load, which ends the calls of whatever goes away
        // with scene One. Both calls are still pending then, so only the owner's survival decides
        // which one fires.
        game.Runtime.Scenes.MarkPersistent(stays.SceneObject);
        stays.Invoke(nameof(Probe.Fire), 0.5f);
        goes.Invoke(nameof(Probe.Fire), 0.5f);

        game.Runtime.Scenes.LoadScene("Two");
        game.Host.Run(1);

        Assert.Equal("Two", game.Active.Name);
        Assert.Equal(1, stays.Fired);
        Assert.Equal(0, goes.Fired);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-3f)]
    public void Invoke_RunsOnNextFrame_AndBlocksNoOtherCall_WhenDelayIsNotPositive(float delay)
    {
        var (game, probe) = OneProbe();
        var other = new Probe();
        probe.SceneObject.AddComponent(other);
        probe.Invoke(nameof(Probe.Fire), delay);
        // NaN compares false with every number and could upset an ordering by due time; this
        // ordinary call behind it shows that later calls still get their turn.
        other.Invoke(nameof(Probe.Fire), 0.1f);

        game.Step();
        Assert.Equal(1, probe.Fired);
        game.Host.Run(0.1);
        Assert.Equal(1, other.Fired);
    }

    [Fact]
    public void Invoke_FromPhysicsStep_CountsFromTheFramesGameTime()
    {
        var (game, probe) = OneProbe();
        double scheduledAt = -1;
        probe.PhysicsStep = p =>
        {
            // Physics steps go on after the first, so the negative start value serves as a
            // not-yet-scheduled mark and keeps this to one call.
            if (scheduledAt >= 0)
                return;
            scheduledAt = p.Clock.FrameTime;
            p.Invoke(nameof(Probe.Fire), 0.1f);
        };

        Assert.True(game.Host.RunUntil(() => probe.Fired == 1, 1));

        // FrameTime as read inside the physics step is the base of the delay, so the call may not
        // run before that value plus 0.1 s.
        Assert.True(game.Clock.FrameTime + 1e-6 >= scheduledAt + 0.1);
    }

    [Fact]
    public void DueCalls_RunInDueOrder_AndInSchedulingOrderWhenDueTogether_AlsoAfterOthersWereDropped()
    {
        var log = new HookLog();
        var probes = Enumerable.Range(0, 60).Select(i => new Probe { Label = "p" + i, Log = log }).ToList();
        var game = TestGame.With([.. probes.Select((p, i) => Make.Obj("O" + i, p))]);
        game.Step();
        var expected = new List<(double Due, int Order, string Label)>();
        for (var i = 0; i < probes.Count; i++)
        {
            // Delays repeat every seven calls, so many fall due together.
            var delay = 0.05f * ((i * 5) % 7);
            // The factor (i * 5) % 7 runs 0, 5, 3, 1, 6, 4, 2 and then repeats, so scheduling
            // order differs from due order and probes seven apart tie.
            probes[i].Invoke(nameof(Probe.Fire), delay);
            if (i % 4 != 0)
                expected.Add((delay, i, probes[i].Label));
        }

        // Every fourth probe is destroyed after scheduling, which takes 15 of the 60 calls out
        // from among the others. The remaining ones must keep their order: of the zero delays p0,
        // p28 and p56 are gone, so the log begins p7, p14, p21.
        for (var i = 0; i < probes.Count; i += 4)
            probes[i].SceneObject.Destroy();
        game.Step();
        game.Host.Run(1);

        var fired = log.Entries.Where(e => e.Contains(".fire@", StringComparison.Ordinal)).Select(e => e[..e.IndexOf('.')]).ToList();
        // Ties in due time are settled by the index, which is the scheduling order.
        Assert.Equal(expected.OrderBy(e => e.Due).ThenBy(e => e.Order).Select(e => e.Label), fired);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(7.95f)]
    [InlineData(8.2f)]
    [InlineData(30f)]
    [InlineData(300f)]
    public void Invoke_RunsOnTime_HoweverFarAhead(float delay)
    {
        var (game, probe) = OneProbe();
        var start = game.Clock.FrameTime;
        probe.Invoke(nameof(Probe.Fire), delay);

        Assert.True(game.Host.RunUntil(() => probe.Fired == 1, delay + 1));

        // The rounding allowance is wider than for a single short delay, because 300 s adds up
        // some 18,000 frame times.
        Assert.InRange(game.Clock.FrameTime - start, delay - 1e-5, delay + 1.0 / 60 + 1e-5);
        Assert.Equal(0, game.Runtime.DelayedCalls.PendingCount);
    }

    [Fact]
    public void LongFrame_RunsEveryCallItPassed_InDueOrder_AndKeepsTheRest()
    {
        var log = new HookLog();
        var probes = Enumerable.Range(0, 6).Select(i => new Probe { Label = "p" + i, Log = log }).ToList();
        var game = TestGame.With([.. probes.Select((p, i) => Make.Obj("O" + i, p))]);
        float[] delays = [40f, 0.5f, 12f, 3f, 60f, 25f];
        for (var i = 0; i < probes.Count; i++)
            probes[i].Invoke(nameof(Probe.Fire), delays[i]);

        List<string> Fired() => [.. log.Entries.Where(e => e.Contains(".fire@", StringComparison.Ordinal)).Select(e => e[..e.IndexOf('.')])];

        // One frame of 30 s passes the delays 0.5, 3, 12 and 25, which must run in that order and
        // not as scheduled. The delays 40 and 60 stay pending until the next 31 s bring the clock
        // to 61.
        game.Runtime.RunFrame(30);

        Assert.Equal(["p1", "p3", "p2", "p5"], Fired());
        game.Host.Run(31);
        Assert.Equal(["p1", "p3", "p2", "p5", "p0", "p4"], Fired());
    }
}
