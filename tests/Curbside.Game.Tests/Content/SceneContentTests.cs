/*
 * Checks the gameplay scene's content through GameplayHarness, which starts it for a given stage
 * code. A code holds the car in its tens and the stage in its units, both counted from 1, while
 * child objects are counted from 0. One test walks through the stages within a single scene to
 * check their parking spots, one checks the bindings of the panels, and a theory starts the scene
 * afresh for each code to check what is switched on.
 */
using Curbside.Engine.Physics;
using Curbside.Game.Gameplay;
using Curbside.Game.Outcome;
using Curbside.Game.Progress;
using Curbside.Game.Tests.Gameplay;

namespace Curbside.Game.Tests.Content;

public class SceneContentTests
{
    [Fact]
    public void GameplayScene_HasEveryStageSpotOnceUnderItsOwnStage()
    {
        var h = GameplayHarness.Content(11);
        var g = h.Controller;
        foreach (var code in StageCodes.All)
        {
            // Code 42 gives car 4 and stage 2, which is child 1 under the root of car 4.
            int car = code / 10, stage = code % 10;
            var stageObject = g.StageRoot(car)!.GetChild(stage - 1);
            // Only the stage being played is built with the scene; the rest are built on asking.
            stageObject.BuildDeferred();
            var triggers = new List<BoxCollider>();
            stageObject.GetComponentsInChildren(triggers);
            // Stages may hold other box colliders too, so only those whose tag is a known parking
            // spot are counted.
            var tagged = triggers.Where(t => ParkingSpots.TryGet(t.SceneObject.Tag, out _)).ToList();
            Assert.True(tagged.Count == 1, $"stage {code} has {tagged.Count} spots");
            // A spot copied from another stage would still count as one, so its tag must also name
            // this car and stage.
            Assert.Equal(StageCodes.Name(car, stage), tagged[0].SceneObject.Tag);
            Assert.True(tagged[0].IsTrigger);
        }
    }

    [Fact]
    public void GameplayScene_BindsEveryPanelTheControllersUse()
    {
        var h = GameplayHarness.Content(11);
        var g = h.Controller;

        Assert.All(new object?[]
        {
            g.PausePanel, g.CompletePanel, g.FailPanel, g.LoadingPanel, g.GuidingPanel, g.TimerPanel, g.TimerGuidePanel,
            g.ControllerButton, g.Vehicles, g.Click, g.Timet,
            h.Parked.CompletePanel, h.Parked.ParkingBar, h.Parked.ControllerButtons,
            h.LevelFail.LevelFailPanel, h.LevelFail.RedImage, h.LevelFail.ContollerButton, h.LevelFail.NoOfCrashes,
        }, Assert.NotNull);
        Assert.Equal(8, g.Vehicles!.ChildCount);
        Assert.All(g.Vehicles.Children, c => Assert.NotNull(c.GetComponent<Parked>()));
        // The controller and the outcome components hold their own references; both must lead to
        // the same panel, or one would open a panel the other doesn't know.
        Assert.Same(g.CompletePanel, h.Parked.CompletePanel);
        Assert.Same(g.FailPanel, h.LevelFail.LevelFailPanel);
    }

    public static TheoryData<int> AllCodes() => [.. StageCodes.All];

    [Theory]
    [MemberData(nameof(AllCodes))]
    public void GameplayScene_SetsUpEveryStage(int code)
    {
        var h = GameplayHarness.Content(code);
        int car = code / 10, stage = code % 10;
        var g = h.Controller;
        var stageObject = g.StageRoot(car)!.GetChild(stage - 1);

        Assert.True(stageObject.ActiveInHierarchy);
        // Collects the indexes of the active vehicles. For code 42 the list must be [3], so a
        // second active car fails as surely as a missing one.
        Assert.Equal([car - 1], g.Vehicles!.Children.Select((c, i) => (c, i)).Where(x => x.c.ActiveSelf).Select(x => x.i));
        // Counts active stages over all eight cars, so a stage left on under another car is
        // noticed as well.
        Assert.Equal(1, Enumerable.Range(1, 8).Sum(c => g.StageRoot(c)!.Children.Count(s => s.ActiveSelf)));
        Assert.Equal(stageObject.Position, h.ActiveCar.Position);
        // A timed stage must have exactly one delayed call waiting to open its time panel, and an
        // untimed one none.
        Assert.Equal(StageCodes.IsTimed(code) ? 1 : 0, h.Runtime.DelayedCalls.CountPending(g, "TimePanelON"));
        Assert.Same(h.ActiveCar.GetComponent<LevelFail>(), LevelFail.Instance);
    }
}
