/*
 * Checks how GameClock turns real frame time into scaled game time and fixed physics steps. The
 * tests run a TestGame in frames of 1/60 s, or in one long frame through RunFrame, and count the
 * hooks of a Probe. Physics steps last 0.02 s, so they do not line up with frames and the
 * remainder has to be carried over.
 */
using Curbside.Engine.Tests.TestKit;
using Curbside.Engine.Timing;

namespace Curbside.Engine.Tests.Timing;

public class GameClockTests
{
    [Theory]
    [InlineData(1f, 1.0, 50)]
    [InlineData(0.5f, 0.5, 25)]
    [InlineData(0f, 0.0, 0)]
    public void TimeScale_ScalesGameTimeAndPhysics_WhileRealTimeGoesOn(float scale, double gameSeconds, int steps)
    {
        var probe = new Probe();
        var game = TestGame.With(Make.Obj("A", probe));
        game.Clock.TimeScale = scale;

        // Sixty frames make one real second. At scale 0.5 that is 0.5 s of game time and 0.5 /
        // 0.02 = 25 physics steps, while updates still run once per frame, even at scale 0.
        game.Step(60);

        Assert.Equal(gameSeconds, game.Clock.FrameTime, 6);
        Assert.Equal(1.0, game.Clock.RealTime, 6);
        Assert.Equal(steps, probe.PhysicsStepCount);
        Assert.Equal(60, probe.UpdateCount);
        Assert.Equal((float)(gameSeconds / 60), game.Clock.DeltaTime, 6);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void TimeScale_FreezesTheGame_WhenSetToNonsense(float scale)
    {
        var game = TestGame.With(Make.Obj("A"));
        game.Clock.TimeScale = scale;
        game.Step(5);

        // A negative or NaN scale reads back as 0, so time can neither run backwards nor become
        // NaN.
        Assert.Equal(0f, game.Clock.TimeScale);
        Assert.Equal(0.0, game.Clock.FrameTime);
    }

    [Fact]
    public void PhysicsSteps_AreCappedPerFrame_AndTheBacklogIsDropped()
    {
        var probe = new Probe();
        var game = TestGame.With(Make.Obj("A", probe));

        game.Runtime.RunFrame(1.0);
        Assert.Equal(GameClock.MaxStepsPerFrame, probe.PhysicsStepCount);
        Assert.Equal(1.0, game.Clock.FrameTime, 6);
        // Physics time ends within one step of the frame's time although the cap cut the steps
        // short: the backlog is skipped, not owed.
        Assert.InRange(game.Clock.PhysicsTime, 1.0 - GameClock.FixedStep, 1.0 + 1e-6);

        // A normal frame after the stall runs no catch-up burst.
        game.Runtime.RunFrame(1.0 / 60);
        Assert.Equal(GameClock.MaxStepsPerFrame, probe.PhysicsStepCount);
        // The first short frame brings only 0.0167 s, less than a step; the second makes it 0.0333
        // s, enough for exactly one.
        game.Runtime.RunFrame(1.0 / 60);
        Assert.Equal(GameClock.MaxStepsPerFrame + 1, probe.PhysicsStepCount);
    }

    [Fact]
    public void Accumulator_CarriesTheRemainder_FromFrameToFrame()
    {
        var probe = new Probe();
        var game = TestGame.With(Make.Obj("A", probe));
        var perFrame = new List<int>();

        for (var i = 0; i < 6; i++)
        {
            var before = probe.PhysicsStepCount;
            game.Step();
            perFrame.Add(probe.PhysicsStepCount - before);
        }

        // 1/60 s frames against 0.02 s steps: 0, 1, 1, 1, 1, 1 (5 steps in 0.1 s).
        Assert.Equal([0, 1, 1, 1, 1, 1], perFrame);
    }
}
