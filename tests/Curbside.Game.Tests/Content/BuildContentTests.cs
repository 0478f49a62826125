/*
 * Loads the content folder that lies beside the test binaries, validates it, and starts a runtime
 * from it.
 */
using Curbside.Engine;
using Curbside.Engine.Scenes.Files;

namespace Curbside.Game.Tests.Content;

public class BuildContentTests
{
    private static ContentLibrary Library() =>
        ContentLibrary.Load(Path.Combine(AppContext.BaseDirectory, "content"), [typeof(GameRuntime).Assembly, typeof(GameInfo).Assembly]);

    [Fact]
    public void EveryScene_InTheBuild_BuildsWithoutProblems()
    {
        var library = Library();

        // An empty library would also report no problems, so the scenes are checked to be there
        // first.
        Assert.NotEmpty(library.Scenes);
        Assert.Contains(library.Scenes, s => s.Name == "GamePlay");
        Assert.Empty(library.ValidateAll());
    }

    [Fact]
    public void FirstScene_OfTheBuild_IsTheOneTheGameStartsIn()
    {
        var library = Library();
        var runtime = new GameRuntime { ContentRoot = library.Root };
        library.RegisterScenes(runtime.Scenes);
        TestKit.GameStatics.Reset();

        // Start is given no name, so the choice falls to the order in which the library registered
        // its scenes.
        Assert.True(runtime.Start());

        Assert.Equal(library.Scenes[0].Name, runtime.Scenes.Active!.Name);
        TestKit.GameStatics.Reset();
    }
}
