/*
 * Tests how switching off, destroying or unloading an object affects the tree below it and the
 * work its components have started. Make builds the trees, and TestGame runs them frame by frame
 * through Step. Probe components count updates, fired calls and destruction, while HookLog notes
 * routine steps with their frame. Routines and delayed calls are started after a first Step, when
 * the scene is already running.
 */
using Curbside.Engine.Scenes;
using Curbside.Engine.Tests.TestKit;
using Curbside.Engine.Timing;

namespace Curbside.Engine.Tests.Scenes;

public class ActivationTests
{
    [Fact]
    public void ActiveInHierarchy_FollowsEveryAncestor()
    {
        var grandchild = Make.Obj("C");
        var child = Make.Obj("B").With(grandchild);
        var root = Make.Obj("A").With(child);
        TestGame.With(root);

        Assert.True(grandchild.ActiveInHierarchy);
        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.False(grandchild.ActiveInHierarchy);
        // ActiveSelf is the object's own switch, which an inactive ancestor leaves alone.
        Assert.True(grandchild.ActiveSelf);

        child.SetActive(false);
        // The child's own switch is still off, so switching the root back on must not bring the
        // grandchild back.
        root.SetActive(true);
        Assert.True(root.ActiveInHierarchy);
        Assert.False(grandchild.ActiveInHierarchy);

        child.SetActive(true);
        Assert.True(grandchild.ActiveInHierarchy);
    }

    [Fact]
    public void ActiveInHierarchy_IsFalse_OutsideARunningScene()
    {
        var obj = Make.Obj("Loose");
        // No runtime starts this scene, so the object's own switch is on while it still counts as
        // inactive.
        new Scene("Detached").AddRoot(obj);

        Assert.True(obj.ActiveSelf);
        Assert.False(obj.ActiveInHierarchy);
    }

    /// <summary>
    /// The probe's object is switched off directly in one case and through its grandparent in the
    /// other.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Deactivating_EndsRoutinesOfTheWholeSubtree(bool deactivateRoot)
    {
        var log = new HookLog();
        var probe = new Probe { Label = "c", Log = log };
        var child = Make.Obj("Child", probe);
        var root = Make.Obj("Root").With(Make.Obj("Mid").With(child));
        var game = TestGame.With(root);
        game.Step();
        probe.StartRoutine(probe.Steps("r", Wait.NextFrame));
        game.Step(2);
        // Frame 1 ran before the routine started, and the two steps after that lead to frame 3.
        Assert.Contains("c.r2@3", log.Entries);

        (deactivateRoot ? root : child).SetActive(false);
        game.Step(2);
        (deactivateRoot ? root : child).SetActive(true);
        game.Step(3);

        // Five more frames have run, two inactive and three active again; a routine that went on
        // or resumed would have logged more than these three entries.
        Assert.Equal(3, log.Entries.Count(e => e.StartsWith("c.r", StringComparison.Ordinal)));
        Assert.Equal(0, game.Runtime.Routines.RunningCount);
    }

    [Fact]
    public void Destroy_StopsAtOnce_AndRemovesAtEndOfFrame()
    {
        var victimProbe = new Probe();
        var victim = Make.Obj("Victim", victimProbe);
        var parent = Make.Obj("Parent").With(victim);
        var childrenSeenLater = -1;
        var killer = new Probe { Update = p => { if (p.UpdateCount == 2) victim.Destroy(); } };
        var witness = new Probe { Update = p => { if (p.UpdateCount == 2) childrenSeenLater = parent.ChildCount; } };
        // The order of the roots matters: in frame 2 the killer acts before the victim's update,
        // which leaves UpdateCount at 1, and the witness looks afterwards, when the victim is dead
        // but still its parent's child.
        var game = TestGame.With(Make.Obj("Killer", killer), parent, Make.Obj("Witness", witness));
        game.Step();
        victimProbe.StartRoutine(victimProbe.Steps("r", Wait.NextFrame));
        victimProbe.Invoke(nameof(Probe.Fire), 0.5f);

        game.Step();
        Assert.False(victim.IsAlive);
        Assert.False(victim.ActiveInHierarchy);
        Assert.Equal(1, victimProbe.UpdateCount);
        Assert.Equal(1, victimProbe.DestroyedCount);
        Assert.Equal(1, childrenSeenLater);
        Assert.Equal(0, parent.ChildCount);

        // Gives the routine and the delayed call plenty of frames to show up if destroying had not
        // cancelled them.
        game.Step(60);
        Assert.Equal(1, victimProbe.UpdateCount);
        Assert.Equal(0, victimProbe.Fired);
        Assert.Equal(0, game.Runtime.Routines.RunningCount);
        Assert.Equal(0, game.Runtime.DelayedCalls.PendingCount);
    }

    [Fact]
    public void IsAlive_IsFalse_ForObjectsOfAnUnloadedScene()
    {
        var child = Make.Obj("Child", new Probe());
        var root = Make.Obj("Root").With(child);
        var game = new TestGame().Scene("One", root).Scene("Two", Make.Obj("Other")).Start("One");
        game.Step();

        game.Runtime.Scenes.LoadScene("Two");
        // The scene changes during this step, not in the LoadScene call.
        game.Step();

        Assert.False(root.IsAlive);
        Assert.False(child.IsAlive);
        Assert.Equal(1, child.GetComponent<Probe>()!.DestroyedCount);
    }
}
