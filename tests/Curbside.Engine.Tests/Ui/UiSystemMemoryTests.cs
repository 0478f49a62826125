/*
 * Guards against the UI system holding on to elements of scenes or objects that are gone. Both
 * tests build a runtime directly, register a scene builder, run frames and compare TrackedCount,
 * the number of elements the system still holds.
 */
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;

namespace Curbside.Engine.Tests.Ui;

public class UiSystemMemoryTests
{
    [Fact]
    public void TrackedElements_StayFlat_WhenScenesAreLoadedAndNothingDrawsThem()
    {
        var runtime = new GameRuntime();
        runtime.Scenes.Register("Screen", scene =>
        {
            var root = new SceneObject("Canvas");
            root.AddComponent(new Panel());
            for (var i = 0; i < 20; i++)
            {
                var child = new SceneObject("Label" + i);
                child.AddComponent(new TextLabel { Text = "x" });
                root.AddChild(child);
            }

            scene.AddRoot(root);
        });
        runtime.Start("Screen");
        runtime.RunFrame(1 / 60.0);
        var one = runtime.Ui.TrackedCount;

        // Headless, with no pointer: nothing reads the draw list between loads.
        for (var i = 0; i < 100; i++)
        {
            runtime.Scenes.LoadScene("Screen");
            runtime.RunFrame(1 / 60.0);
        }

        // One panel and twenty labels make 21. The number is pinned because a count stuck at zero
        // would also stay flat; if old elements were kept, a hundred reloads would bring it to
        // 2121.
        Assert.Equal(21, one);
        Assert.Equal(one, runtime.Ui.TrackedCount);
    }

    [Fact]
    public void TrackedElements_DropDestroyedObjects_AtTheEndOfTheFrame()
    {
        var runtime = new GameRuntime();
        SceneObject? doomed = null;
        runtime.Scenes.Register("Screen", scene =>
        {
            doomed = new SceneObject("Doomed");
            doomed.AddComponent(new Panel());
            scene.AddRoot(doomed);
            var kept = new SceneObject("Kept");
            kept.AddComponent(new Panel());
            scene.AddRoot(kept);
        });
        runtime.Start("Screen");
        runtime.RunFrame(1 / 60.0);

        doomed!.Destroy();
        // The destroyed panel is dropped by the end of this frame, which leaves the one on Kept.
        runtime.RunFrame(1 / 60.0);

        Assert.Equal(1, runtime.Ui.TrackedCount);
    }
}
