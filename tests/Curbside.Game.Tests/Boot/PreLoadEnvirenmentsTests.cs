/*
 * Checks that a PreLoadEnvirenments component carries its root object across scene loads and that
 * only one holder survives. Scenes are registered as factories, so a load builds fresh objects.
 * The runtime starts in the first of them, and the host's steps let loads and destructions take
 * effect before the asserts. The surviving component is read from the static _instance, which is
 * shared between tests and therefore has to be reset before a runtime starts.
 */
using Curbside.Engine;
using Curbside.Engine.Hosting;
using Curbside.Engine.Scenes;
using Curbside.Game.Boot;
using Curbside.Game.Tests.TestKit;

namespace Curbside.Game.Tests.Boot;

public class PreLoadEnvirenmentsTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so the static holder is cleared before any
    /// scene is built.
    /// </summary>
    public PreLoadEnvirenmentsTests() => GameStatics.Reset();

    /// <summary>
    /// The child, named for example "KeepChild", shows whether what hangs under the holder shares
    /// its fate.
    /// </summary>
    private static SceneObject Holder(string name) =>
        new SceneObject(name).With(new SceneObject(name + "Child"), new PreLoadEnvirenments());

    private static (GameRuntime Runtime, HeadlessHost Host) Game(params (string Name, Func<SceneObject[]> Roots)[] scenes)
    {
        var runtime = new GameRuntime();
        foreach (var (name, roots) in scenes)
        {
            // The factory runs again on a load, so a test that builds its objects inside the
            // lambda gets new ones, while one that captures them gets the same ones.
            runtime.Scenes.Register(name, s =>
            {
                foreach (var r in roots())
                    s.AddRoot(r);
            });
        }

        Assert.True(runtime.Start());
        return (runtime, new HeadlessHost(runtime));
    }

    [Fact]
    public void FirstHolder_PersistsAcrossLoads_AndALaterCopyRemovesItsOwnObject()
    {
        var copies = new List<SceneObject>();
        var (runtime, host) = Game(
            ("Boot", () => [Holder("Keep")]),
            ("Menu", () =>
            {
                var copy = Holder("Keep");
                copies.Add(copy);
                return [copy, new SceneObject("Menu")];
            }));
        var first = PreLoadEnvirenments._instance!;

        // Two loads rather than one show that the first holder still wins after it has already
        // turned a copy away.
        for (var i = 0; i < 2; i++)
        {
            runtime.Scenes.LoadScene("Menu");
            host.Step(2);
        }

        Assert.Same(first, PreLoadEnvirenments._instance);
        Assert.True(first.SceneObject.IsAlive);
        Assert.True(first.SceneObject.FindChild("KeepChild")!.ActiveInHierarchy);
        Assert.Same(runtime.Scenes.Persistent, first.SceneObject.Scene);
        Assert.Equal(2, copies.Count);
        Assert.All(copies, c => Assert.False(c.IsAlive));
        Assert.All(copies, c => Assert.False(c.GetChild(0).IsAlive));
        Assert.Single(runtime.Scenes.Persistent.Roots);
        Assert.Equal(["Menu"], runtime.Scenes.Active!.Roots.Select(r => r.Name));
    }

    [Fact]
    public void TwoHoldersInOneLoad_TheFirstCreatedPersists()
    {
        var a = Holder("A");
        var b = Holder("B");
        var (runtime, host) = Game(("Boot", () => [a, b]));
        host.Step();

        Assert.Same(a.GetComponent<PreLoadEnvirenments>(), PreLoadEnvirenments._instance);
        Assert.True(a.IsAlive);
        Assert.False(b.IsAlive);
        // A has moved to the persistent scene and B is destroyed, so the scene that created both
        // ends up with no roots.
        Assert.Empty(runtime.Scenes.Active!.Roots);
    }

    [Fact]
    public void HolderWhoseObjectWasDestroyed_CountsAsEmpty()
    {
        var (runtime, host) = Game(("Boot", () => [Holder("Old")]), ("Next", () => [Holder("New")]));
        var old = PreLoadEnvirenments._instance!;
        // The component reference in the static field is not null after this; the next holder has
        // to go by the state of its object.
        old.SceneObject.Destroy();
        host.Step();

        runtime.Scenes.LoadScene("Next");
        host.Step();

        var now = PreLoadEnvirenments._instance!;
        Assert.NotSame(old, now);
        Assert.Equal("New", now.SceneObject.Name);
        Assert.True(now.SceneObject.IsAlive);
        Assert.Same(runtime.Scenes.Persistent, now.SceneObject.Scene);
    }

    [Fact]
    public void HolderOnAChild_TakesItsWholeRootAlong()
    {
        // The component sits one level below the root, so moving just its own object would leave
        // Root behind in the scene that is unloaded.
        var child = new SceneObject("Services").With(new PreLoadEnvirenments());
        var root = new SceneObject("Root").With(child);
        var (runtime, host) = Game(("Boot", () => [root]), ("Next", () => [new SceneObject("Other")]));

        runtime.Scenes.LoadScene("Next");
        host.Step();

        Assert.True(child.ActiveInHierarchy);
        Assert.Same(runtime.Scenes.Persistent, root.Scene);
    }
}
