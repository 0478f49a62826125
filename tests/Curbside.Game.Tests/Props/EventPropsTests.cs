/*
 * Runs timed props in a minimal headless scene and checks what they do as their object is switched
 * on and off. Start builds a one-object scene, and the tests then advance its clock with Run or
 * Step.
 */
using Curbside.Engine;
using Curbside.Engine.Hosting;
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;
using Curbside.Game.Props;
using Curbside.Game.StageEvents;

namespace Curbside.Game.Tests.Props;

public class EventPropsTests
{
    /// <summary>
    /// The object's active state is set before the scene starts, so a test can begin with a prop
    /// that has never been shown. One step has already run when this returns.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Obj) Start(bool active, params Component[] components)
    {
        var runtime = new GameRuntime();
        var obj = new SceneObject("Prop");
        obj.SetActive(active);
        foreach (var c in components)
            obj.AddComponent(c);
        runtime.Scenes.Register("Stage", s => s.AddRoot(obj));
        Assert.True(runtime.Start("Stage"));
        var host = new HeadlessHost(runtime);
        host.Step();
        return (host, obj);
    }

    [Fact]
    public void TimedHide_SwitchesItsObjectOff_SecondsAfterEachTimeItComesOn()
    {
        var (host, obj) = Start(active: false, new TimedHide { Seconds = 2 });
        // Five seconds hidden, longer than the 2 s limit, must not count; time runs from the
        // moment the object comes on. It is still there at 1.9 s and gone at 2.1 s.
        host.Run(5);
        obj.SetActive(true);
        host.Run(1.9);
        Assert.True(obj.ActiveSelf);
        host.Run(0.2);
        Assert.False(obj.ActiveSelf);

        obj.SetActive(true);
        host.Run(2.1);
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void TimedBarFill_FillsOverItsSeconds_AndStartsAgainEmptyWhenShownAgain()
    {
        var bar = new ProgressBar();
        var (host, obj) = Start(active: false, bar, new TimedBarFill { Bar = bar, Seconds = 5 });
        obj.SetActive(true);
        host.Run(2.5);
        // 2.5 of 5 s is half; the margin allows for frame-sized steps.
        Assert.InRange(bar.Value, 0.45f, 0.55f);
        obj.SetActive(false);
        host.Run(1);
        obj.SetActive(true);
        host.Step();
        Assert.InRange(bar.Value, 0f, 0.02f);
        // Runs past the 5 s to show that the bar stops at 1.
        host.Run(6);
        Assert.Equal(1f, bar.Value);
    }

    [Fact]
    public void HoldBoxBarFill_ShowsHowMuchOfTheHoldIsDone()
    {
        var bar = new ProgressBar();
        var (host, _) = Start(active: true, bar, new HoldBoxBarFill { Bar = bar });
        // With 1 s of the 4 s hold left, (4 - 1) / 4 = 0.75. The later -3 would give 1.75 and must
        // be capped at 1.
        Car4Stage4Trigger.Ttime = 1f;
        host.Step();
        Assert.Equal(0.75f, bar.Value, 3);
        Car4Stage4Trigger.Ttime = -3f;
        host.Step();
        Assert.Equal(1f, bar.Value);
        // The hold is static and outlives this test, so its full value is put back for whatever
        // runs next.
        Car4Stage4Trigger.Ttime = Car4Stage4Trigger.HoldSeconds;
    }
}
