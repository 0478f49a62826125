using Curbside.Engine;
using Curbside.Engine.Scenes.Files;
using Curbside.Game.Gameplay;
using Curbside.Game.Menu;
using Curbside.Game.Tests.Menu;
using Curbside.Game.Tests.TestKit;

namespace Curbside.Game.Tests.Content;

/// <summary>A copy of the real content with one file broken: the player is never stranded by it.</summary>
public sealed class BrokenContentTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "curbside-broken-" + Guid.NewGuid().ToString("N"));

    public BrokenContentTests()
    {
        ContentCopy.Files(ContentCopy.RealContent, _root);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private void Break(string file, string text) => File.WriteAllText(Path.Combine(_root, file), text);

    public static TheoryData<string, string> BrokenStages => new()
    {
        { "{ \"kit\": \"stage\", \"name\": \"Stage23\", ", "not valid JSON" },
        { "{ \"kit\": \"stage\", \"name\": \"Stage23\", \"car\": 2, \"pieces\": [ {\"piece\": \"grund\"} ] }", "unknown piece" },
        { "", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenStages))]
    public void Menu_SaysWhichStageFailedAndStaysUsable_WhenOneStageFileIsBroken(string text, string reason)
    {
        Break("stages/stage23.json", text);
        var menu = MenuHost.StartMenu(MenuHost.EverythingOpen(), contentRoot: _root);
        menu.OpenStage(2, 3);
        menu.Host.Step(10);

        // Back at the menu, with a dialog that names the stage, the file and the loader's reason.
        Assert.Equal("MainMenu", menu.SceneName);
        Assert.Equal("Stage 2-3 could not be loaded", menu.Runtime.ProblemShown);
        Assert.Contains("stages/stage23.json", menu.Runtime.ProblemDetail, StringComparison.Ordinal);
        Assert.Contains(reason, menu.Runtime.ProblemDetail, StringComparison.Ordinal);

        // Esc closes it; the menu is at the car's stages again and every other stage still plays.
        menu.Press(Engine.Input.Key.Escape);
        Assert.Null(menu.Runtime.ProblemShown);
        menu.Click("Select");
        menu.Click("Car2Stage2");
        menu.Host.Step(10);

        Assert.Equal("GamePlay", menu.SceneName);
        var stage = GamePlayScript.Instance!.Car2Stages!.GetChild(1);
        Assert.True(stage.ActiveSelf);
        Assert.Null(stage.GetComponent<BrokenContent>());
        Assert.Equal(stage.Position, GamePlayScript.Instance.Vehicles!.GetChild(1).Position);
    }

    [Fact]
    public void Validation_StillNamesTheBrokenStage_ThoughTheSceneLoadsWithoutIt()
    {
        Break("stages/stage23.json", "{\n  oops");
        var problems = ContentLibrary.Load(_root, [typeof(GameRuntime).Assembly, typeof(GameInfo).Assembly]).ValidateAll();

        // One line number only, counted from 1 as an editor shows it.
        var problem = Assert.Single(problems, p => p.StartsWith("stages/stage23.json: line 2: not valid JSON (", StringComparison.Ordinal));
        Assert.DoesNotContain("LineNumber", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Menu_OffersAWayBack_WhenTheGameplaySceneItselfIsBroken()
    {
        Break("scenes/GamePlay.json", "{ \"objects\": [ { \"name\": 5 } ] }");
        var menu = MenuHost.StartMenu(MenuHost.EverythingOpen(), contentRoot: _root);
        menu.OpenStage(1, 1);
        menu.Host.Step(10);

        Assert.Equal("MainMenu", menu.SceneName);
        Assert.Equal("\"GamePlay\" could not be loaded", menu.Runtime.ProblemShown);
        Assert.Contains("scenes/GamePlay.json", menu.Runtime.ProblemDetail, StringComparison.Ordinal);

        // Back starts the menu afresh: no loading panel is left up and the buttons answer.
        var before = MainMenuScript.Instance;
        menu.Click("ProblemBack");
        menu.Host.Step(2);
        Assert.Null(menu.Runtime.ProblemShown);
        Assert.NotSame(before, MainMenuScript.Instance);
        Assert.True(menu.TryClick("Select", out _) || menu.TryClick("Play", out _));
    }
}
