/*
 * Checks that a scene file's switched-off prefab objects stay unbuilt until needed, and what they
 * turn into when their file is broken. The constructor writes a scene with one good and one
 * unparsable stage into a ContentFolder; a test may overwrite or delete a file, then builds the
 * scene in a running TestGame or straight into a bare Scene. SetActive or BuildDeferred then
 * triggers the stage. Results are read from the stage's components, the scene's ContentProblems,
 * the platform log and FileProbe.CreatedTotal, a static counter shared between tests.
 */
using System.Numerics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Scenes.Files;
using Curbside.Engine.Tests.TestKit;

namespace Curbside.Engine.Tests.Scenes.Files;

/// <summary>Stages that start switched off are read and built only when they are first needed.</summary>
// Builds FileProbes, whose creation count other classes here assert: never side by side with them.
[Collection("FileProbe")]
public sealed class DeferredContentTests : IDisposable
{
    private const string SceneFile = """
        { "objects": [
          { "name": "Hud" },
          { "name": "Stages", "children": [
            { "name": "Stage1", "prefab": "stages/one", "active": false, "position": [0, 0, -200] },
            { "name": "Stage2", "prefab": "stages/two", "active": false, "position": [0, 0, -400] }
          ] }
        ] }
        """;

    /// <summary>
    /// The root is called "One" here, but tests find it as Stage1, because the name given in the
    /// scene wins. "/Hud" points out of the stage into the scene, while ".." on Spot leads back to
    /// the stage root.
    /// </summary>
    private const string GoodStage = """
        { "name": "One", "components": [ { "type": "FileProbe", "Label": "stage", "Target": "/Hud" } ],
          "children": [ { "name": "Spot", "tag": "Car1Stage1", "components": [ { "type": "FileProbe", "Peer": ".." } ] } ] }
        """;

    private readonly ContentFolder _folder;

    public DeferredContentTests()
    {
        _folder = new ContentFolder(new Dictionary<string, string>
        {
            ["scene.json"] = SceneFile,
            ["stages/one.json"] = GoodStage,
            ["stages/two.json"] = "{ oops",
        });
        // Lets a broken file under stages/ become a BrokenContent placeholder on its own object
        // instead of failing the scene load.
        _folder.Loader.IsContained = f => f.StartsWith("stages/", StringComparison.Ordinal);
        // The counter is static and xUnit makes a new instance of this class per test case, so
        // each case counts from zero.
        FileProbe.CreatedTotal = 0;
    }

    public void Dispose() => _folder.Dispose();

    private void Write(string file, string text) => File.WriteAllText(Path.Combine(_folder.Root, file), text);

    private TestGame Start()
    {
        var game = new TestGame();
        game.Runtime.Scenes.Register("S", new FileSceneFactory(_folder.Loader, "scene.json"));
        return game.Start("S");
    }

    [Fact]
    public void SwitchedOffStage_IsBuiltWhenSwitchedOn_BoundFromTheScene_AndWakesAsIfLoadedWithIt()
    {
        var game = Start();
        var stage = game.Active.Find("Stages/Stage1")!;

        // Nothing of either stage is read yet, so the broken one says nothing.
        Assert.Empty(game.Platform.LogLines);
        // Position and active state come from the scene file, so they are known while the prefab
        // is still unread.
        Assert.True(stage.HasDeferredContent);
        Assert.Empty(stage.Components);
        Assert.Equal(new Vector3(0, 0, -200), stage.Position);

        stage.SetActive(true);

        Assert.False(stage.HasDeferredContent);
        var probe = stage.GetComponent<FileProbe>()!;
        Assert.Equal("stage", probe.Label);
        Assert.Same(game.Active.Find("Hud"), probe.Target);
        Assert.Same(probe, stage.FindChild("Spot")!.GetComponent<FileProbe>()!.Peer);
        Assert.Equal("Car1Stage1", stage.FindChild("Spot")!.Tag);
        Assert.Equal(new Vector3(0, 0, -200), stage.Position);
        // One probe sits on the stage root and one on Spot.
        Assert.Equal(2, FileProbe.CreatedTotal);
        Assert.Empty(game.Active.ContentProblems);
        // Stage2 is still waiting, which is why its broken file has not shown up in
        // ContentProblems.
        Assert.True(game.Active.Find("Stages/Stage2")!.HasDeferredContent);
    }

    public static TheoryData<string, string> BrokenStages => new()
    {
        { "{ oops", "stages/two.json: line 1: not valid JSON" },
        { """{ "name": "Two", "components": [ { "type": "FileProbe", "Target": "/Hud/Gone" } ] }""", "path \"/Hud/Gone\" resolves to nothing" },
        { """{ "name": "Two", "components": [ { "type": "Rocket" } ] }""", "unknown component type \"Rocket\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenStages))]
    public void BrokenStage_StandsAsAnEmptyPlaceholderWithItsReason_WhenItIsNeeded(string text, string reason)
    {
        Write("stages/two.json", text);
        var game = Start();
        var stage = game.Active.Find("Stages/Stage2")!;

        // Asking twice must not build or report twice: one component and one problem are expected
        // below.
        stage.BuildDeferred();
        stage.SetActive(true);

        var broken = stage.GetComponent<BrokenContent>()!;
        Assert.Equal("stages/two.json", broken.File);
        Assert.Contains(reason, broken.Reason, StringComparison.Ordinal);
        Assert.Single(stage.Components);
        Assert.Empty(stage.Children);
        Assert.Contains(reason, Assert.Single(game.Active.ContentProblems), StringComparison.Ordinal);
        // The second case holds a valid FileProbe type with a bad path, yet no probe may come to
        // life from a stage that fails.
        Assert.Equal(0, FileProbe.CreatedTotal);
        Assert.Equal(new Vector3(0, 0, -400), stage.Position);
    }

    [Fact]
    public void CheckOfAWholeScene_BuildsEveryStage_AndNamesTheBrokenOne()
    {
        var scene = new Scene("S");
        _folder.Loader.Build(scene, "scene.json");

        // No game runs here. The broken Stage2 must neither throw nor keep Stage1 from being
        // built.
        scene.BuildDeferred();

        Assert.NotNull(scene.Find("Stages/Stage1/Spot"));
        Assert.StartsWith("stages/two.json: line 1: not valid JSON", Assert.Single(scene.ContentProblems), StringComparison.Ordinal);
    }

    [Fact]
    public void OutOfRangeValue_InAStageBuiltLate_IsSaidOnce_ThoughTheStageLoadsAgain()
    {
        // 1e12 fits in a float but lies beyond the ±1000000 allowed for a field, so it gives a
        // warning and not a broken stage.
        Write("stages/one.json", """{ "name": "One", "components": [ { "type": "FileProbe", "Speed": 1e12 } ] }""");
        var game = Start();
        game.Active.Find("Stages/Stage1")!.SetActive(true);
        // The switch happens within the next Step, so the Find after it returns a new Stage1 that
        // is built from the file again.
        game.Runtime.Scenes.LoadScene("S");
        game.Step(1);
        game.Active.Find("Stages/Stage1")!.SetActive(true);

        var line = Assert.Single(game.Platform.LogLines);
        Assert.Contains("stages/one.json", line, StringComparison.Ordinal);
        Assert.Contains("out of range", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReadAhead_LeavesAWaitingStageUnread_UnlessItIsNamed(bool named)
    {
        _folder.Loader.ReadAhead(named ? ["scene.json", "stages/one.json"] : ["scene.json"]);
        // With the file gone, the stage can be built only from what ReadAhead kept. Unnamed, it
        // was not read, so it ends as BrokenContent without a Spot.
        File.Delete(Path.Combine(_folder.Root, "stages/one.json"));
        var scene = new Scene("S");
        _folder.Loader.Build(scene, "scene.json");

        scene.Find("Stages/Stage1")!.BuildDeferred();

        Assert.Equal(named, scene.Find("Stages/Stage1/Spot") is not null);
        Assert.Equal(named, scene.Find("Stages/Stage1")!.GetComponent<BrokenContent>() is null);
    }

    [Fact]
    public void StageUsedSwitchedOn_IsBuiltWithItsScene()
    {
        // Relies on the exact spacing in SceneFile: if that text is reformatted, Replace changes
        // nothing, Stage1 stays off and the test fails.
        Write("scene.json", SceneFile.Replace("\"prefab\": \"stages/one\", \"active\": false", "\"prefab\": \"stages/one\"", StringComparison.Ordinal));
        var game = Start();

        Assert.NotNull(game.Active.Find("Stages/Stage1/Spot"));
        Assert.Equal(2, FileProbe.CreatedTotal);
    }
}
