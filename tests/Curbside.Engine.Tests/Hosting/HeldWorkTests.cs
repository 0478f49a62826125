using Curbside.Engine.Hosting;
using Curbside.Engine.Tests.TestKit;

namespace Curbside.Engine.Tests.Hosting;

public class HeldWorkTests
{
    // Work started on the second physics step of the first long frame, run when the test says.
    private sealed class Rig
    {
        public readonly List<Action> Pending = [];
        public readonly List<string> Log = [];
        public readonly HeldJob Job = new();
        public readonly TestGame Game;

        public Rig(bool held, Action? work = null)
        {
            var probe = new Probe
            {
                PhysicsStep = p =>
                {
                    Log.Add($"step {p.Clock.Time:F2}");
                    if (p.PhysicsStepCount == 2)
                        Game!.Runtime.Held.Start(Job, work ?? (() => Log.Add("work")));
                },
                Update = p => Log.Add($"update {p.Clock.Time:F2}"),
            };
            Game = TestGame.With(Make.Obj("A", probe));
            if (held)
                Game.Runtime.Held.Runner = Pending.Add;
        }

        // Frames of 0.06 s: three physics steps each.
        public void Frame() => Game.Runtime.RunFrame(0.06);
    }

    [Fact]
    public void HeldWork_HoldsTheGameBetweenSteps_AndTheFrameGoesOnWhereItStopped()
    {
        var inline = new Rig(held: false);
        for (var i = 0; i < 3; i++)
            inline.Frame();

        var held = new Rig(held: true);
        held.Frame();
        // Stopped before the third step: no update yet, and the held frames pass no time at all.
        Assert.Equal(["step 0.02", "step 0.04"], held.Log);
        var (time, real) = (held.Game.Clock.FrameTime, held.Game.Clock.RealTime);
        for (var i = 0; i < 5; i++)
            held.Frame();
        Assert.Equal(2, held.Log.Count);
        Assert.Equal((time, real), (held.Game.Clock.FrameTime, held.Game.Clock.RealTime));
        Assert.True(held.Game.Runtime.Held.Busy);

        held.Pending[0]();
        held.Pending.Clear();
        Assert.False(held.Game.Runtime.Held.Busy);
        held.Frame();
        held.Frame();
        held.Frame();

        Assert.True(held.Job.Done);
        // The same steps and updates at the same game times; only the work's place differs.
        Assert.Equal(inline.Log.Where(l => l != "work"), held.Log.Where(l => l != "work"));
        Assert.Equal(inline.Game.Clock.FrameTime, held.Game.Clock.FrameTime, 9);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HeldWork_KeepsAFault_OnTheJobWithoutThrowing(bool held)
    {
        var rig = new Rig(held, () => throw new InvalidOperationException("no map"));
        rig.Frame();
        foreach (var work in rig.Pending)
            work();
        rig.Frame();

        Assert.True(rig.Job.Done);
        Assert.Equal("no map", rig.Job.Fault?.Message);
        Assert.False(rig.Game.Runtime.Held.Busy);
        Assert.Contains("update 0.06", rig.Log);
    }
}
