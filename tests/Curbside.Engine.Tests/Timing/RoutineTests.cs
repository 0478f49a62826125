/*
 * Checks routines, which are iterators that yield a Wait and are resumed by the runtime when that
 * wait is over. Most tests start Probe.Steps, which notes a numbered entry before each wait, and
 * count those entries after advancing the game. The first step runs inside StartRoutine itself, so
 * each expected count is one for the start plus one for each wait that has ended. Stopping the
 * routines, or deactivating or destroying their object, ends them for good.
 */
using Curbside.Engine.Tests.TestKit;
using Curbside.Engine.Timing;

namespace Curbside.Engine.Tests.Timing;

public class RoutineTests
{
    private static (TestGame Game, Probe Probe, HookLog Log) OneProbe()
    {
        var log = new HookLog();
        var probe = new Probe { Label = "p", Log = log };
        var game = TestGame.With(Make.Obj("A", probe));
        game.Step();
        return (game, probe, log);
    }

    /// <summary>
    /// Matches by prefix, so "r" counts r0, r1 and so on. A routine's name must not begin a hook's
    /// name as well: "c" would also count "created".
    /// </summary>
    private static int StepsOf(HookLog log, string routine) =>
        log.Entries.Count(e => e.StartsWith("p." + routine, StringComparison.Ordinal));

    [Fact]
    public void StartRoutine_RunsFirstStepInsideTheCall()
    {
        var (_, probe, log) = OneProbe();

        var routine = probe.StartRoutine(probe.Steps("r", Wait.Seconds(1)));

        Assert.Equal(["p.r0@1"], log.Entries.Where(e => e.StartsWith("p.r", StringComparison.Ordinal)));
        Assert.True(routine.IsRunning);
    }

    [Fact]
    public void PreparedRoutine_RunsNothingUntilStarted_ThenItsFirstStepInsideTheStart()
    {
        var (game, probe, log) = OneProbe();

        var routine = probe.PrepareRoutine(probe.Steps("r", Wait.Seconds(1)));
        // Two seconds would have ended the one-second wait had the routine been running, so a
        // count of zero shows that preparing starts nothing.
        game.Host.Run(2);
        Assert.Equal(0, StepsOf(log, "r"));

        Assert.Same(routine, probe.StartRoutine(routine));
        Assert.Equal(1, StepsOf(log, "r"));
        Assert.True(routine.IsRunning);
        game.Host.Run(1.05);
        Assert.Equal(2, StepsOf(log, "r"));
    }

    [Fact]
    public void PreparedRoutine_StartsOnce_AndOnlyOnTheComponentThatMadeIt()
    {
        var (_, probe, log) = OneProbe();
        var other = new Probe { Label = "q", Log = log };
        TestGame.With(Make.Obj("B", other)).Step();
        var routine = probe.PrepareRoutine(probe.Steps("r", Wait.Seconds(1)));

        // The refused start must leave the routine usable, since its own component starts it on
        // the next line. The second start there is refused too, and the count of one shows that
        // neither refusal ran a step.
        Assert.Throws<ArgumentException>(() => other.StartRoutine(routine));
        probe.StartRoutine(routine);
        Assert.Throws<InvalidOperationException>(() => probe.StartRoutine(routine));
        Assert.Equal(1, StepsOf(log, "r"));
    }

    [Fact]
    public void GameTimeWaits_Halt_AtTimeScaleZero_WhileRealTimeWaitsGoOn()
    {
        var (game, probe, log) = OneProbe();
        probe.StartRoutine(probe.Steps("game", Wait.Seconds(1)));
        probe.StartRoutine(probe.Steps("real", Wait.RealSeconds(1)));
        game.Clock.TimeScale = 0;

        game.Host.Run(3);
        Assert.Equal(1, StepsOf(log, "game"));
        // One step at the start and one for each of three real seconds; the game-time routine has
        // only its first step until the scale returns to 1.
        Assert.Equal(4, StepsOf(log, "real"));

        game.Clock.TimeScale = 1;
        game.Host.Run(1);
        Assert.Equal(2, StepsOf(log, "game"));
        Assert.Equal(5, StepsOf(log, "real"));
    }

    [Fact]
    public void GameTimeWait_ResumesOnFirstFrameAtOrPastItsTime()
    {
        var (game, probe, _) = OneProbe();
        var resumedAt = new List<double>();
        IEnumerator<Wait> Timed()
        {
            yield return Wait.Seconds(0.5f);
            // Runs only on resumption, so it records the game time of the frame in which the wait
            // ended.
            resumedAt.Add(probe.Clock.FrameTime);
        }

        var start = game.Clock.FrameTime;
        probe.StartRoutine(Timed());
        game.Host.Run(1);

        var t = Assert.Single(resumedAt);
        Assert.InRange(t - start, 0.5 - 1e-6, 0.5 + 1.0 / 60);
    }

    [Fact]
    public void StopAllRoutines_FromInsideTheFirstStep_PreventsAnyFurtherStep()
    {
        var (game, probe, _) = OneProbe();
        var steps = 0;
        IEnumerator<Wait> StopsItself()
        {
            steps++;
            // The stop arrives while StartRoutine is still running the first step, before the
            // caller has its routine. The code goes on to its yield, but the step after it must
            // never run.
            probe.StopAllRoutines();
            yield return Wait.NextFrame;
            steps++;
        }

        var routine = probe.StartRoutine(StopsItself());
        game.Step(3);

        Assert.Equal(1, steps);
        Assert.False(routine.IsRunning);
        Assert.Equal(0, game.Runtime.Routines.RunningCount);
    }

    [Fact]
    public void StopAllRoutines_StopsEveryRoutineOfThatComponentOnly()
    {
        var (game, probe, log) = OneProbe();
        var other = new Probe { Label = "q", Log = log };
        probe.SceneObject.AddComponent(other);
        game.Step();
        probe.StartRoutine(probe.Steps("a", Wait.NextFrame));
        // This one waits in real time, so stopping covers both kinds of wait.
        probe.StartRoutine(probe.Steps("b", Wait.RealSeconds(0.1f)));
        other.StartRoutine(other.Steps("x", Wait.NextFrame));
        game.Step(2);

        probe.StopAllRoutines();
        var a = StepsOf(log, "a");
        var b = StepsOf(log, "b");
        game.Step(10);

        Assert.Equal(a, StepsOf(log, "a"));
        Assert.Equal(b, StepsOf(log, "b"));
        // One step at the start, two before the stop and ten after it: the other component on the
        // same object loses none.
        Assert.Equal(13, log.Entries.Count(e => e.StartsWith("q.x", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Routines_End_WhenTheirObjectIsDeactivatedOrDestroyed(bool destroy)
    {
        var (game, probe, log) = OneProbe();
        var routine = probe.StartRoutine(probe.Steps("r", Wait.NextFrame));
        game.Step();

        if (destroy)
            probe.SceneObject.Destroy();
        else
            probe.SceneObject.SetActive(false);
        game.Step(5);
        if (!destroy)
            probe.SceneObject.SetActive(true);
        // Activating the object again must not revive the routine, so the count stays at two: the
        // start and the one frame before the change.
        game.Step(5);

        Assert.False(routine.IsRunning);
        Assert.Equal(2, StepsOf(log, "r"));
    }

    [Fact]
    public void StartRoutine_DoesNotRun_OnAnInactiveObject()
    {
        var (_, probe, log) = OneProbe();
        probe.SceneObject.SetActive(false);

        var routine = probe.StartRoutine(probe.Steps("r", Wait.NextFrame));

        Assert.False(routine.IsRunning);
        Assert.Equal(0, StepsOf(log, "r"));
    }

    [Fact]
    public void Wait_OfNaNSeconds_ResumesOnNextFrame()
    {
        var (game, probe, log) = OneProbe();
        probe.StartRoutine(probe.Steps("r", Wait.Seconds(float.NaN), 3));

        game.Step(2);

        // One step inside the start and one in each of two frames, the same as for a wait until
        // the next frame.
        Assert.Equal(3, StepsOf(log, "r"));
    }

    [Fact]
    public void RoutinesDueInOneFrame_StepInTheOrderTheyWereStarted()
    {
        var (game, probe, log) = OneProbe();
        probe.StartRoutine(probe.Steps("a", Wait.Seconds(0.5f), 2));
        probe.StartRoutine(probe.Steps("b", Wait.RealSeconds(0.05f), 2));
        probe.StartRoutine(probe.Steps("d", Wait.Seconds(0.01f), 2));
        probe.StartRoutine(probe.Steps("c", Wait.NextFrame, 2));

        game.Step();

        // After 1/60 s only the 0.01 s wait and the next-frame wait are over, and d was started
        // before c. The length test keeps entries such as "p.d1" and drops hook entries such as
        // "p.update".
        Assert.Equal(["p.d1", "p.c1"], log.InFrame(2).Where(e => e.Length == 4));
        game.Host.Run(1);
        // Cutting to four characters removes the frame suffix, so the test does not depend on the
        // exact frame.
        Assert.Equal(["p.a1"], log.Entries.Where(e => e.StartsWith("p.a1", StringComparison.Ordinal)).Select(e => e[..4]));
        Assert.Equal(0, game.Runtime.Routines.RunningCount);
    }

    [Fact]
    public void ManyStoppedLongWaits_LeaveTheRestRunningOnTime()
    {
        var (game, probe, log) = OneProbe();
        var keeper = new Probe { Label = "k", Log = log };
        probe.SceneObject.AddComponent(keeper);
        game.Step();
        keeper.StartRoutine(keeper.Steps("tick", Wait.Seconds(0.1f)));
        for (var round = 0; round < 5; round++)
        {
            for (var i = 0; i < 100; i++)
                probe.StartRoutine(probe.Steps("long", Wait.Seconds(1000 + i)));
            // The hundred waits of this round plus the keeper; waits left over from earlier rounds
            // would raise the number.
            Assert.Equal(101, game.Runtime.Routines.RunningCount);
            probe.StopAllRoutines();
            Assert.Equal(1, game.Runtime.Routines.RunningCount);
            game.Host.Run(0.2);
        }

        // Five rounds of 0.2 s make one second, which gives ten ticks of 0.1 s on top of the one
        // at the start.
        Assert.Equal(11, log.Entries.Count(e => e.StartsWith("k.tick", StringComparison.Ordinal)));
    }
}
