/*
 * Exercises the runtime's tweens, which report a value between two ends through OnUpdate as frames
 * run. The tests register a tween on a small game, run the headless host for some seconds and look
 * at the values, the times and RunningCount. They also cover pausing by time scale, owners that
 * are destroyed, handles that outlive their tween, and memory use per frame.
 */
using Curbside.Engine.Animation;
using Curbside.Engine.Hosting;
using Curbside.Engine.Tests.TestKit;

namespace Curbside.Engine.Tests.Animation;

public class TweenTests
{
    /// <summary>
    /// The scene's one object carries a component, which the owner test later uses as a tween's
    /// owner.
    /// </summary>
    private static TestGame Game()
    {
        var game = TestGame.With(Make.Obj("A", new Probe()));
        game.Step();
        return game;
    }

    [Fact]
    public void Tween_ReportsEveryFrameFromStartToEnd_ThenStops()
    {
        var game = Game();
        var values = new List<(double T, float V)>();
        var start = game.Clock.FrameTime;
        game.Runtime.Tweens.Value(100f, 200f, 5f).OnUpdate(v => values.Add((game.Clock.FrameTime - start, v)));

        game.Host.Run(7);

        Assert.Equal(100f, values[0].V);
        Assert.Equal(200f, values[^1].V);
        // Time is counted from the first report, not from the call that made the tween.
        Assert.InRange(values[^1].T - values[0].T, 5 - 1e-6, 5 + 1e-6);
        // The start value has a frame of its own. With frames of 1/60 s, 5 s are 300 frames and so
        // 301 values.
        Assert.Equal(HeadlessHost.FramesFor(5) + 1, values.Count);
        Assert.True(values.Zip(values.Skip(1)).All(p => p.Second.V >= p.First.V));
        var t0 = values[0].T;
        // Going from 100 to 200 in 5 s makes 20 a second, so 2 s after the first report the value
        // is 140. Math.Min holds the expectation at the end value.
        Assert.All(values, p => Assert.Equal(100f + 20f * (float)Math.Min(5, p.T - t0), p.V, 2));
        Assert.Equal(0, game.Runtime.Tweens.RunningCount);
    }

    [Fact]
    public void Tween_UsesTheStatedDefaults()
    {
        var game = Game();
        var values = new List<float>();
        game.Runtime.Tweens.Value(0f, 1f, 1f).OnUpdate(values.Add);
        // Three seconds leave time for a second round, which would show as extra values in the
        // count below.
        game.Host.Run(3);

        // Linear, no delay, played once.
        Assert.Equal(Ease.Linear, TweenDefaults.Easing);
        Assert.Equal(0f, values[0]);
        // Index 0 is the start value, so the index equals the number of frames since then, and
        // half a second in the value is 0.5.
        Assert.Equal(0.5f, values[HeadlessHost.FramesFor(0.5)], 3);
        Assert.Equal(HeadlessHost.FramesFor(1) + 1, values.Count);
    }

    [Fact]
    public void Tween_Halts_WhileTimeScaleIsZero()
    {
        var game = Game();
        var last = 0f;
        game.Runtime.Tweens.Value(0f, 10f, 1f).OnUpdate(v => last = v);
        game.Host.Run(0.5);
        game.Clock.TimeScale = 0f;
        var held = last;

        game.Host.Run(5);
        Assert.Equal(held, last);
        // A halted tween still counts as running; it neither ends nor gets dropped.
        Assert.Equal(1, game.Runtime.Tweens.RunningCount);
    }

    [Fact]
    public void Tween_EndsWithItsOwner()
    {
        var game = Game();
        var owner = game.Active.Roots[0].Components[0];
        var calls = 0;
        game.Runtime.Tweens.Value(0f, 1f, 5f, owner).OnUpdate(_ => calls++);
        game.Host.Run(1);
        owner.SceneObject.Destroy();
        // Taken after the owner is destroyed, so the count must not rise in any later frame.
        var before = calls;

        game.Host.Run(1);
        Assert.Equal(before, calls);
        Assert.Equal(0, game.Runtime.Tweens.RunningCount);
    }

    [Fact]
    public void Tween_StaleHandle_DoesNotTouchTheTweenThatReusedItsSlot()
    {
        var game = Game();
        var first = game.Runtime.Tweens.Value(0f, 1f, 0.1f);
        // The first tween lasts 0.1 s, so by now it has ended and its slot is free for the next.
        game.Host.Run(0.5);
        Assert.False(first.IsRunning);

        var calls = 0;
        var second = game.Runtime.Tweens.Value(0f, 1f, 1f).OnUpdate(_ => calls++);
        // Cancelling through the old handle must do nothing; if it went by slot alone, it would
        // stop the second tween.
        first.Cancel();
        game.Host.Run(0.2);

        Assert.True(second.IsRunning);
        Assert.True(calls > 0);
    }

    [Fact]
    public void Tween_AllocatesNothingPerFrame_WhileRunning()
    {
        var game = Game();
        var sum = 0f;
        // The delegate is created once, before measuring, so its own allocation is not counted.
        Action<float> update = v => sum += v;
        for (var i = 0; i < 8; i++)
            game.Runtime.Tweens.Value(0f, 1f, 60f).OnUpdate(update);
        // Running a second first gets one-time costs out of the way. The tweens last 60 s, so none
        // of them ends while memory is measured.
        game.Host.Run(1);

        // The counter belongs to this thread, so tests running in parallel do not disturb it.
        // Update is called directly to leave out the rest of the frame.
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Runtime.Tweens.Update();
        game.Runtime.Tweens.Update();
        var after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(before, after);
        Assert.True(sum > 0f);
    }
}
