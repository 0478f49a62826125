/*
 * Tests what the runtime does when the first scene should lead on to another but something goes
 * wrong. Game registers a Boot scene that never asks for the next one and a Menu scene that can be
 * made to fail. Either the runtime loads Menu itself after a time limit, or it quits with the load
 * error as its fatal error.
 */
using Curbside.Engine.Scenes;

namespace Curbside.Engine.Tests.Hosting;

/// <summary>A boot scene only hands over: if it never does, or what it hands over to cannot load, the game does not sit there.</summary>
public class FirstSceneTests
{
    private static (GameRuntime Runtime, List<string> Lines) Game(bool menuBroken)
    {
        var platform = new Engine.Platform.NullPlatform();
        var runtime = new GameRuntime(platform) { FirstSceneHandsOver = true };
        runtime.Scenes.Register("Boot", s => s.AddRoot(new SceneObject("Splash")));
        // The exception is thrown when the scene is built, not when it is registered, so Boot
        // still starts normally.
        if (menuBroken)
            runtime.Scenes.Register("Menu", _ => throw new SceneLoadException("scenes/Menu.json: objects[0]: bad"));
        else
            runtime.Scenes.Register("Menu", s => s.AddRoot(new SceneObject("Menu")));
        Assert.True(runtime.Start("Boot"));
        return (runtime, platform.LogLines);
    }

    [Fact]
    public void FirstScene_HandsOverAnyway_WhenItsOwnHandOffNeverComes()
    {
        var (runtime, lines) = Game(menuBroken: false);

        // One second past the limit leaves time for the change of scene to finish.
        new Engine.Hosting.HeadlessHost(runtime).Run(GameRuntime.FirstSceneTimeout + 1);

        Assert.Equal("Menu", runtime.Scenes.Active?.Name);
        Assert.Equal("scene \"Boot\" did not hand over within 15 s; loading \"Menu\"", Assert.Single(lines));
        Assert.Null(runtime.FatalError);
    }

    [Fact]
    public void Game_EndsWithTheReason_WhenTheSceneAfterTheFirstCannotLoad()
    {
        var (runtime, lines) = Game(menuBroken: true);

        runtime.Scenes.LoadSceneAsync("Menu");
        new Engine.Hosting.HeadlessHost(runtime).Run(1);

        Assert.True(runtime.QuitRequested);
        Assert.Equal("scenes/Menu.json: objects[0]: bad", runtime.FatalError);
        // The reason is logged once, with the consequence added, while FatalError holds the bare
        // reason.
        Assert.Equal("scenes/Menu.json: objects[0]: bad; the game cannot go on without it", Assert.Single(lines));
    }
}
